namespace Hoskra.Game;

/// <summary>
/// Says what a solid thing off the ground sounds like underfoot, where it is not boards: a rock
/// rings like packed earth, a bush rustles like the litter. Things without one are wooden (the
/// house, the porch and its step, the tower, logs and stumps).
/// </summary>
public sealed class StepSound : Component
{
    public FootstepSurface.Kind kind = FootstepSurface.Kind.Dirt;
}
