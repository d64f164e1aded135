using System.Numerics;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>How a force call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,
    /// <summary>A momentum change, at once.</summary>
    Impulse,
    /// <summary>A velocity change, at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// A simulated body; its object follows the simulation. The colliders of its object and of its
/// children (down to the next rigid body) form one body. Kinematic bodies move only when told, by
/// moving their transform: the world moves them there by velocity over the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>Sweeps fast small bodies (grenades, shells) so they do not pass through thin walls; costs more.</summary>
    public bool ContinuousCollision;

    // Copies of an object copy this field too; the owner check tells a copy it is not registered.
    internal BodyRecord? _record;
    internal BodyRecord? Record => _record != null && ReferenceEquals(_record.Rigid, this) && _record.Alive ? _record : null;

    private Vector3 _velocity, _angularVelocity;
    /// <summary>Velocity kept while the body is out of the world; it starts with it when it joins.</summary>
    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    public Vector3 Velocity
    {
        get => Record is { } r ? (Vector3)r.Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Record is { } r && r.Body.MotionType != Jitter2.Dynamics.MotionType.Static) { r.Body.Velocity = value; Engine.Physics.RequestStep(); }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Record is { } r ? (Vector3)r.Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Record is { } r && r.Body.MotionType != Jitter2.Dynamics.MotionType.Static) { r.Body.AngularVelocity = value; Engine.Physics.RequestStep(); }
        }
    }

    /// <summary>The body is at rest and no longer simulated until something touches it.</summary>
    public bool IsSleeping => Record is { } r && !r.Body.IsActive;

    public void WakeUp() { if (Record is { } r) { r.Body.SetActivationState(true); Engine.Physics.RequestStep(); } }

    public override void OnEnable() => Engine.Physics.AddRigidbody(this);
    public override void OnDisable() => Engine.Physics.RemoveRigidbody(this);

    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (Record is not { } r || IsKinematic || !IsFinite(force)) return;
        var body = r.Body;
        float mass = MathF.Max(Mass, 1e-4f);
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; body.AddForce(f); break; }
            case ForceMode.Acceleration: { JVector f = force * mass; body.AddForce(f); break; }
            case ForceMode.Impulse: body.Velocity += (JVector)(force / mass); break;
            default: body.Velocity += (JVector)force; break;
        }
        Engine.Physics.RequestStep();
    }

    /// <summary>A force applied at a world point (a shot's hit point): it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position) => AddForceAtPosition(force, position, ForceMode.Force);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode)
    {
        if (Record is not { } r || IsKinematic || !IsFinite(force) || !IsFinite(position)) return;
        var body = r.Body;
        float mass = MathF.Max(Mass, 1e-4f);
        JVector f = mode switch
        {
            ForceMode.Force => force,
            ForceMode.Acceleration => force * mass,
            // Jitter turns forces into velocity over one step; an impulse is that force over one step.
            ForceMode.Impulse => force / StepSeconds,
            _ => force * (mass / StepSeconds),
        };
        JVector p = position;
        body.AddForce(f, p);
        Engine.Physics.RequestStep();
    }

    private float StepSeconds => MathF.Max(Time.FixedDeltaTime, 1e-4f);

    /// <summary>Force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce) => AddRelativeForce(localForce, ForceMode.Force);

    public void AddRelativeForce(Vector3 localForce, ForceMode mode)
    {
        if (Record is not { } r) return;
        JVector local = localForce;
        var q = r.Body.Orientation;
        AddForce(JVector.Transform(local, q), mode);
    }

    public void AddTorque(Vector3 torque)
    {
        if (Record is not { } r || IsKinematic || !IsFinite(torque)) return;
        r.Body.Torque += (JVector)torque;
        r.Body.SetActivationState(true);
        Engine.Physics.RequestStep();
    }

    /// <summary>Torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque)
    {
        if (Record is not { } r) return;
        JVector local = localTorque;
        var q = r.Body.Orientation;
        AddTorque(JVector.Transform(local, q));
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: full <paramref name="force"/> at the
    /// centre, falling off linearly to nothing at <paramref name="radius"/>.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius) => AddExplosionForce(force, position, radius, ForceMode.Force);

    public void AddExplosionForce(float force, Vector3 position, float radius, ForceMode mode)
    {
        if (Record is not { } r || radius <= 0) return;
        Vector3 d = (Vector3)r.Body.Position - position;
        float dist = d.Length();
        if (dist > radius) return;
        Vector3 dir = dist > 1e-4f ? d / dist : Vector3.UnitY;
        AddForce(dir * (force * (1 - dist / radius)), mode);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
