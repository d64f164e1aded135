/*
 * Caches the resting position in Awake, rewinds the clock in OnEnable, and has Update derive
 * offset and alpha from elapsed time until it deactivates the object.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>The coin payout pop: each time it is switched on it rises a little and fades out.</summary>
public sealed class PayoutPop : Component
{
    public float seconds = 1.4f;
    public float rise = 36f;
    private UIRect? _rect;
    private UIText? _text;
    private Vector2 _home;
    private float _t;

    public override void Awake()
    {
        _rect = GetComponent<UIRect>();
        _text = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<UIText>() : null;
        // Read once, so repeated showings don't drift upward from where the last ended.
        if (_rect != null) _home = _rect.AnchoredPosition;
    }

    public override void OnEnable() => _t = 0;

    public override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float k = GameMath.Clamp01(_t / seconds);
        if (_rect != null) _rect.AnchoredPosition = _home + new Vector2(0, rise * k);
        // Squaring delays the fade: at k = 0.5 alpha is still 0.75.
        if (_text != null) _text.Color = _text.Color.WithAlpha(1f - k * k);
        if (k >= 1) SceneObject.SetActive(false);
    }
}
