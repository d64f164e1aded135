namespace Hoskra.Packages;

/// <summary>Drives the engine's tween runner once a frame; lives on an object that survives scene changes.</summary>
internal sealed class TweenHost : Component
{
    public TweenRunner Runner = null!;

    public override void Update() => Runner.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
}
