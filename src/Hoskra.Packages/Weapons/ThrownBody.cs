using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// A small thing thrown or dropped in a fight (a spent case, a stick of dynamite): it falls,
/// tumbles, bounces off what it meets (one ray per frame along its path against
/// <see cref="layerMask"/>) and comes to rest. No simulated body, so the cases and sticks of a long
/// fight cost the physics no bodies, contacts or pairs. Each time it comes out of its pool it
/// starts still; <see cref="Launch"/> throws it.
/// </summary>
public sealed class ThrownBody : Component
{
    public float gravity = 9.81f;
    /// <summary>Share of the speed across the surface kept at a bounce.</summary>
    public float bounce = 0.35f;
    /// <summary>Share of the speed along the surface kept at a bounce.</summary>
    public float slide = 0.6f;
    public float radius = 0.012f;
    public float restSpeed = 0.3f;
    /// <summary>Kilograms, for <see cref="Push"/>.</summary>
    public float mass = 1f;
    public int layerMask = LayerMask.Everything;

    private Vector3 _velocity;
    private Vector3 _spin;
    private bool _resting;

    public Vector3 Velocity => _velocity;
    public bool Resting => _resting;

    public override void OnEnable()
    {
        _velocity = Vector3.Zero;
        _spin = Vector3.Zero;
        _resting = false;
    }

    /// <summary>Throws the case with a velocity and a spin (radians a second about its own axes).</summary>
    public void Launch(Vector3 velocity, Vector3 spin)
    {
        _velocity = velocity;
        _spin = spin;
        _resting = false;
    }

    /// <summary>
    /// A force in its own axes for one physics step, as a thrower gives a simulated body: the
    /// velocity it adds is the force times the step over the mass.
    /// </summary>
    public void Push(Vector3 localForce, Vector3 spin = default)
    {
        if (spin != Vector3.Zero) _spin = spin;
        var dv = Vector3.Transform(localForce, Transform.Rotation) * (Time.FixedDeltaTime / MathF.Max(mass, 1e-4f));
        if (!float.IsFinite(dv.X) || !float.IsFinite(dv.Y) || !float.IsFinite(dv.Z)) return;
        _velocity += dv;
        _resting = false;
    }

    public override void Update()
    {
        if (_resting) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _velocity.Y -= gravity * dt;
        var t = Transform;
        var from = t.Position;
        var step = _velocity * dt;
        float length = step.Length();
        if (length > 1e-6f && Engine.Physics.Raycast(from, step / length, out var hit, length + radius, layerMask))
        {
            var n = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
            float across = Vector3.Dot(_velocity, n);
            var along = _velocity - across * n;
            _velocity = along * slide - across * bounce * n;
            _spin *= 0.5f;
            t.Position = hit.Point + n * radius;
            if (_velocity.Length() < restSpeed && n.Y > 0.5f)
            {
                _resting = true;
                // Lying on its side: its long axis along the ground, pointing the way it last pointed.
                var fwd = t.Forward;
                var flat = fwd - Vector3.Dot(fwd, n) * n;
                if (flat.LengthSquared() < 1e-6f) flat = t.Right - Vector3.Dot(t.Right, n) * n;
                if (flat.LengthSquared() > 1e-6f) t.Rotation = GameMath.LookRotation(Vector3.Normalize(flat), n);
                return;
            }
        }
        else t.Position = from + step;
        if (_spin.LengthSquared() > 1e-8f)
            t.Rotation = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromYawPitchRoll(_spin.Y * dt, _spin.X * dt, _spin.Z * dt));
    }
}
