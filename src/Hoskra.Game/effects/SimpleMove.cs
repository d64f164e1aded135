using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A panel that slides to <see cref="finalPosition"/> when shown and pauses the game 2 s of game
/// time later; hidden, it goes back where it started. The slide runs in real time.
/// </summary>
public sealed class SimpleMove : Component
{
    public const float PauseAfter = 2f;

    public Vector2 finalPosition;
    public float time = 1f;
    public EaseType easeType = EaseType.OutQuad;

    /// <summary>The panel's own rectangle, remembered when created.</summary>
    public UIRect? Panel;
    private Vector2 _start;
    private TweenHandle _tween;
    private Routine? _pause;

    public override void Awake()
    {
        Panel = GetComponent<UIRect>();
        if (Panel != null) _start = Panel.AnchoredPosition;
    }

    public override void OnEnable()
    {
        Time.TimeScale = 1;
        if (Panel != null)
        {
            Panel.AnchoredPosition = _start;
            _tween = TweenRunner.Of(Engine).Move(Panel, finalPosition, time).SetDelay(time).SetEase(easeType).SetUnscaled();
        }
        _pause = StartRoutine(PauseLater());
    }

    public override void OnDisable()
    {
        _tween.Cancel();
        StopRoutine(_pause);
        _pause = null;
        if (Panel != null) Panel.AnchoredPosition = _start;
    }

    public void ChangeTimeScale() => Time.TimeScale = 0;

    private IEnumerator PauseLater()
    {
        yield return new WaitForSeconds(PauseAfter);
        _pause = null;
        ChangeTimeScale();
    }
}
