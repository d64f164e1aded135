using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoskra.Platform;

/// <summary>A box collider centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override Vector3 ShapeCenter => Center;
    internal override RigidBodyShape BuildShape(Vector3 scale)
        => new ColliderBoxShape(this, new(Positive(Size.X * scale.X), Positive(Size.Y * scale.Y), Positive(Size.Z * scale.Z)));
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override Vector3 ShapeCenter => Center;
    internal override RigidBodyShape BuildShape(Vector3 scale)
        => new ColliderSphereShape(this, Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))));
}

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override Vector3 ShapeCenter => Center;
    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        float r = Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = MathF.Abs(Height * scale.Y);
        return new ColliderCapsuleShape(this, r, MathF.Max(0, h - 2 * r));
    }
}

/// <summary>A cylinder along the local Y axis (tree trunks).</summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override Vector3 ShapeCenter => Center;
    internal override RigidBodyShape BuildShape(Vector3 scale)
        => new ColliderCylinderShape(this, Positive(Height * scale.Y), Positive(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));
}

/// <summary>The ground: a height field in world space (its object's transform is ignored).</summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _heightField;
    internal TerrainMeshJob? _meshJob;

    public HeightField? HeightField
    {
        get => _heightField;
        set { _heightField = value; _meshJob = TerrainMeshJob.Start(value); }
    }

    internal override Vector3 ShapeCenter => Vector3.Zero;
    internal override RigidBodyShape? BuildShape(Vector3 scale) => null;
}
