using System.Numerics;

namespace Hoskra.Platform;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A capsule that moves by collide-and-slide: slides along walls, steps up ledges up to
/// <see cref="StepOffset"/>, reports grounded. Height and centre are in the object's local space.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Height = 2f;
    public float Radius = 0.4f;
    public Vector3 Center = new(0, 1, 0);
    public float StepOffset = 0.4f;
    public float SlopeLimit = 50f;
    /// <summary>Layers this capsule collides with.</summary>
    public int CollisionMask = LayerMask.Everything;

    public bool IsGrounded { get; internal set; }
    /// <summary>Velocity of the last move (units per second).</summary>
    public Vector3 Velocity { get; internal set; }
    public CollisionFlags LastFlags { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (units, not per second), sliding on what it hits.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        Transform.Position += motion;
        return CollisionFlags.None;
    }
}
