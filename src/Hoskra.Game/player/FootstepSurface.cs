using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Picks the player's footstep sounds by what is underfoot: leaf litter in the forest, bare earth
/// on the worn paths, boards in the house, on the porch and its step, and on the tower; what a rock
/// or a bush sounds like comes from its <see cref="StepSound"/>. It swaps the controller's walk, run
/// and crouch loops, and the loop playing now, without a gap in the stride.
/// </summary>
public sealed class FootstepSurface : Component
{
    public enum Kind { Leaves, Dirt, Wood }

    /// <summary>Walk, run and crouch loops per kind, in <see cref="Kind"/> order.</summary>
    public AudioClip?[][] loops = Array.Empty<AudioClip?[]>();
    /// <summary>Seconds between looks at the ground.</summary>
    public float interval = 0.15f;

    private playercontroller? _controller;
    private float _next;

    public Kind Current { get; private set; } = Kind.Leaves;

    public override void Start() => _controller = GetComponent<playercontroller>();

    /// <summary>What a foot at <paramref name="feet"/> stands on, as the physics world sees it.</summary>
    public static Kind Under(Engine engine, Vector3 feet)
    {
        int mask = LayerMask.Everything & ~(1 << Layers.Player) & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.NPC);
        if (!engine.Physics.Raycast(feet + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 1.6f, mask)) return Kind.Leaves;
        if (hit.SceneObject.Layer == Layers.Ground)
            return TerrainBuilder.Worn(hit.Point.X, hit.Point.Z) > 0.5f ? Kind.Dirt : Kind.Leaves;
        // A collider may sit on a child of the thing that says how it sounds, or the other way round.
        var said = hit.SceneObject.GetComponent<StepSound>() ?? hit.SceneObject.Transform.Parent?.SceneObject.GetComponent<StepSound>();
        return said?.kind ?? Kind.Wood;
    }

    public override void Update()
    {
        if (_controller == null || Time.TimeF < _next) return;
        _next = Time.TimeF + interval;
        var kind = Under(Engine, Transform.Position);
        if (kind == Current || (int)kind >= loops.Length) return;
        var from = (int)Current < loops.Length ? loops[(int)Current] : null;
        var to = loops[(int)kind];
        Current = kind;
        var source = _controller.myAudioSource;
        var playing = source?.Clip;
        _controller.walkloop = to[0];
        _controller.runloop = to[1];
        _controller.crouchloop = to[2];
        if (source != null && from != null)
            for (int i = 0; i < 3; i++)
                if (playing != null && ReferenceEquals(playing, from[i]))
                {
                    bool was = source.IsPlaying;
                    source.Clip = to[i];
                    if (was) source.Play();
                }
    }
}
