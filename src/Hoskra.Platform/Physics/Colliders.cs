using System.Numerics;

namespace Hoskra.Platform;

/// <summary>A box collider centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
}

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>A cylinder along the local Y axis (tree trunks).</summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>The ground: a height field in world space (its object's transform is ignored).</summary>
public sealed class TerrainCollider : Collider
{
    public HeightField? HeightField;
}
