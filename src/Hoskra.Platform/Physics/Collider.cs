using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoskra.Platform;

/// <summary>
/// Base of every collider shape. A trigger reports contacts and blocks nothing. A collider joins
/// the physics world while it is enabled: as a static body of its own, or as part of the nearest
/// <see cref="Rigidbody"/> on its object or a parent.
/// </summary>
/// <remarks>
/// Trigger contacts need something that moves on one side: a <see cref="Rigidbody"/> (kinematic is
/// fine) or a <see cref="CharacterController"/>. Two static colliders never report each other, even
/// when the game moves one of them by its transform; the terrain takes no part in triggers.
/// </remarks>
public abstract class Collider : Component
{
    public bool IsTrigger;

    // Copies of an object copy this field too; the owner check tells a copy it is not registered.
    internal ColliderSlot? _slot;
    internal ColliderSlot? Slot => _slot != null && ReferenceEquals(_slot.Owner, this) ? _slot : null;

    /// <summary>True while this collider takes part in the simulation and in queries.</summary>
    public bool IsRegistered => Slot?.Registered == true;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Slot is { Registered: true } s ? s.Body?.Rigid : null;

    /// <summary>World-space box around the collider (empty at its position while not registered).</summary>
    public Bounds Bounds
    {
        get
        {
            var s = Slot;
            if (s is not { Registered: true }) return new Bounds(Transform.Position, Transform.Position);
            if (s.Shape != null) return ToBounds(s.Shape);
            if (s.Shapes is { Count: > 0 } list)
            {
                var b = ToBounds(list[0]);
                for (int i = 1; i < list.Count; i++) { var o = ToBounds(list[i]); b.Encapsulate(o.Min); b.Encapsulate(o.Max); }
                return b;
            }
            return new Bounds(Transform.Position, Transform.Position);
        }
    }

    private static Bounds ToBounds(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        return new Bounds(box.Min, box.Max);
    }

    /// <summary>
    /// Rebuilds the collider after its size, centre or radius changed (moves and scale changes are
    /// followed by themselves). Contacts under way carry on.
    /// </summary>
    public void Refresh()
    {
        if (!IsRegistered) return;
        Engine.Physics.RemoveCollider(this);
        Engine.Physics.AddCollider(this);
    }

    public override void OnEnable()
    {
        Engine.Physics.AddCollider(this);
        Engine.Navigation.ColliderSwitched(this);
    }

    public override void OnDisable()
    {
        Engine.Physics.RemoveCollider(this);
        Engine.Navigation.ColliderSwitched(this);
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    internal abstract Vector3 ShapeCenter { get; }

    /// <summary>The shape at the local origin, sized by the object's scale; null when it has none.</summary>
    internal abstract RigidBodyShape? BuildShape(Vector3 scale);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-3f);
}

/// <summary>What a collision-enter call receives.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    public System.Numerics.Vector3 RelativeVelocity;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>A collider's registration: its body, its shape and the state the world keeps for it.</summary>
internal sealed class ColliderSlot
{
    public readonly Collider Owner;
    public readonly int Id;
    public bool Registered;
    public BodyRecord? Body;
    public RigidBodyShape? Shape;
    public List<RigidBodyShape>? Shapes;
    public int TransformVersion = -1;
    public Vector3 Scale;
    public int Stamp;

    public ColliderSlot(Collider owner, int id) { Owner = owner; Id = id; }
}
