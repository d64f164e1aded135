namespace Hoskra.Game;

/// <summary>
/// Fades its on-screen rectangle from one opacity to another when shown, in real time. On an object
/// with a <see cref="UIGroup"/> the whole group fades; otherwise its own image or text does.
/// </summary>
public sealed class SimpleFade : Component
{
    public float alphaSizeFrom = 0f;
    public float alphaSizeTo = 1f;
    public float time = 2f;
    public EaseType easeType = EaseType.Linear;

    private TweenHandle _tween;
    private UIGroup? _group;
    private Action<float>? _setGroupAlpha;

    public override void Awake()
    {
        _group = GetComponent<UIGroup>();
        if (_group != null) { var g = _group; _setGroupAlpha = a => g.Alpha = a; }
    }

    public override void OnEnable()
    {
        var tweens = TweenRunner.Of(Engine);
        if (_group != null) _tween = tweens.Value(alphaSizeFrom, alphaSizeTo, time, _setGroupAlpha!).SetEase(easeType).SetUnscaled();
        else if (GetComponent<UIRect>() is { } rect) _tween = tweens.Alpha(rect, alphaSizeTo, time).SetFrom(alphaSizeFrom).SetEase(easeType).SetUnscaled();
    }

    public override void OnDisable() => _tween.Cancel();
}
