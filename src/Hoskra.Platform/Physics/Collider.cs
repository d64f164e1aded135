namespace Hoskra.Platform;

/// <summary>Base of every collider shape. A trigger reports contacts and blocks nothing.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}

/// <summary>What a collision-enter call receives.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    public System.Numerics.Vector3 RelativeVelocity;
    public SceneObject SceneObject => Collider.SceneObject;
}
