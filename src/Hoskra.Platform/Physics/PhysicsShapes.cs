using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>
/// Jitter shapes that know the collider they stand for, so a proxy found by a query or a pair
/// handed to the contact filter leads straight back to the game's collider without a lookup table.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

// Jitter takes a cylinder's height first and its radius second, the other way round from the capsule.
internal sealed class ColliderCylinderShape(Collider owner, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A collider's shape placed inside a rigid body made of several colliders.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector offset, JMatrix rotation)
    : TransformedShape(inner, offset, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
