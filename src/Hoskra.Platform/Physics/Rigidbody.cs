using System.Numerics;

namespace Hoskra.Platform;

/// <summary>A simulated body; its object follows the simulation. Kinematic bodies move only when told.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Drag;
    public float AngularDrag = 0.05f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force) { }
    /// <summary>Force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce) { }
    public void AddTorque(Vector3 torque) { }
    /// <summary>Torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque) { }
    public void AddExplosionForce(float force, Vector3 position, float radius) { }
}
