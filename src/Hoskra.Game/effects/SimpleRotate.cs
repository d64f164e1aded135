using System.Numerics;

namespace Hoskra.Game;

/// <summary>Turns its object about the world up axis by <see cref="angle"/> and back, without end.</summary>
public sealed class SimpleRotate : Component
{
    public float time = 2f;
    public float angle = 360f;
    public EaseType easeType = EaseType.OutElastic;

    private TweenHandle _tween;

    public override void OnEnable() =>
        _tween = TweenRunner.Of(Engine).RotateAround(Transform, Vector3.UnitY, angle, time).SetEase(easeType).SetLoop(TweenLoop.PingPong);

    public override void OnDisable() => _tween.Cancel();
}
