using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoskra.Platform;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A capsule that moves by collide-and-slide: slides along walls, steps up ledges up to
/// <see cref="StepOffset"/>, reports grounded. Height and centre are in the object's local space
/// and may change at any time (crouching). The capsule always stands upright. Setting the
/// transform's position moves it at once (teleport); the next <see cref="Move"/> starts there.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Height = 2f;
    public float Radius = 0.4f;
    public Vector3 Center = new(0, 1, 0);
    public float StepOffset = 0.4f;
    public float SlopeLimit = 50f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.01f;
    /// <summary>Layers this capsule collides with.</summary>
    public int CollisionMask = LayerMask.Everything;

    public bool IsGrounded { get; internal set; }
    /// <summary>Velocity of the last move (units per second).</summary>
    public Vector3 Velocity { get; internal set; }
    public CollisionFlags LastFlags { get; internal set; }

    private float _builtRadius = float.NaN, _builtHeight = float.NaN;

    /// <summary>Moves by <paramref name="motion"/> (units, not per second), sliding on what it hits.</summary>
    public CollisionFlags Move(Vector3 motion) => Engine.Physics.MoveController(this, motion);

    /// <summary>Moves by <paramref name="velocity"/> times the frame time, with gravity when airborne.</summary>
    public bool SimpleMove(Vector3 velocity)
    {
        var g = IsGrounded ? Vector3.Zero : Engine.Physics.Gravity * Time.DeltaTime;
        _fallSpeed = IsGrounded ? 0 : _fallSpeed + g.Y;
        Move(new Vector3(velocity.X, _fallSpeed, velocity.Z) * Time.DeltaTime);
        return IsGrounded;
    }
    private float _fallSpeed;

    /// <summary>Capsule radius and full height actually used (never thinner than 1 cm, never shorter than its width).</summary>
    internal float UsedRadius => MathF.Max(Radius, 0.01f);
    internal float UsedHeight => MathF.Max(Height, 2 * UsedRadius);
    internal bool ShapeChanged => UsedRadius != _builtRadius || UsedHeight != _builtHeight;
    internal Vector3 WorldCenter => Transform.Position + Vector3.Transform(Center, Transform.Rotation);

    internal RigidBodyShape BuildCapsule(out float halfLength)
    {
        _builtRadius = UsedRadius; _builtHeight = UsedHeight;
        halfLength = _builtHeight / 2 - _builtRadius;
        return new ColliderCapsuleShape(this, _builtRadius, _builtHeight - 2 * _builtRadius);
    }

    internal override Vector3 ShapeCenter => Center;
    internal override RigidBodyShape BuildShape(Vector3 scale) => BuildCapsule(out _);
}
