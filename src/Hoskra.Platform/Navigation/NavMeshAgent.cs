using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// Walks its object along navigation paths: give it a destination and it plans, accelerates to
/// <see cref="Speed"/>, follows the walk surface's height, turns towards where it goes and brakes
/// to stop within <see cref="StoppingDistance"/>. It moves in scaled game time, so it stands still
/// at time scale 0. Re-plans when the destination has moved more than <see cref="ReplanDistance"/>,
/// at most once per <see cref="ReplanInterval"/>; smaller moves just shift the path's end.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    /// <summary>Turning speed towards the travel direction, degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    /// <summary>Height of the object's origin above the walk surface.</summary>
    public float BaseOffset;
    public float Radius = 0.4f;
    public bool UpdateRotation = true;
    /// <summary>Slow down on the approach so the agent stops at the end instead of overshooting.</summary>
    public bool AutoBraking = true;
    public float ReplanDistance = 1f;
    public float ReplanInterval = 0.25f;
    /// <summary>How strongly overlapping agents push each other apart (0 turns it off).</summary>
    public float Separation = 0.5f;
    /// <summary>How far <see cref="Warp"/> looks for the walk surface.</summary>
    public float WarpSearchDistance = 5f;

    private readonly List<Vector3> _corners = new(32);
    private int _next;
    private bool _hasPath, _hasDestination, _replanPending, _isStopped, _isPartial;
    private Vector3 _destination, _plannedTarget, _lastSetPosition, _velocity;
    private float _speed;
    private double _lastPlanTime = double.NegativeInfinity;

    // Read-outs -------------------------------------------------------------------------------

    public Vector3 Destination { get => _destination; set => SetDestination(value); }
    public bool HasPath => _hasPath;
    /// <summary>Plans are made at once, so none is ever waiting; kept for callers that check.</summary>
    public bool PathPending => false;
    /// <summary>The path ends at the nearest reachable point, not at the destination.</summary>
    public bool IsPathPartial => _hasPath && _isPartial;
    public Vector3 Velocity => _velocity;
    public IReadOnlyList<Vector3> Corners => _corners;
    /// <summary>The corner the agent walks towards now (its own position when it has none).</summary>
    public Vector3 SteeringTarget => _hasPath && _next < _corners.Count ? _corners[_next] : Transform.Position;

    public bool IsStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (value) { _speed = 0; _velocity = Vector3.Zero; } }
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    /// <summary>
    /// Path length still to walk (along the ground, ignoring height): it falls as the agent walks
    /// and is at most <see cref="StoppingDistance"/> once it has arrived (0 with no stopping
    /// distance). Infinite while the agent has no path.
    /// </summary>
    public float RemainingDistance => _hasPath ? RemainingFrom(Transform.Position) : float.PositiveInfinity;

    public bool IsOnNavMesh => Engine.Navigation.SamplePosition(Transform.Position - new Vector3(0, BaseOffset, 0), out _, 1f);

    // Commands --------------------------------------------------------------------------------

    /// <summary>Sets where to go; false when no path can be found (the agent then stays put).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.LogWarning($"{Name}: navigation destination is not a number; ignored");
            return false;
        }
        _destination = target;
        _hasDestination = true;
        if (_hasPath && FlatDistanceSquared(target, _plannedTarget) <= ReplanDistance * ReplanDistance)
        {
            if (!_isPartial && TryShiftEnd(target)) return true;
            if (FlatDistanceSquared(target, _plannedTarget) < 0.0025f) return true;
        }
        if (Time.Time - _lastPlanTime >= ReplanInterval) Plan();
        else _replanPending = true;
        return _hasPath || _replanPending;
    }

    /// <summary>Forgets the path and the destination.</summary>
    public void ResetPath()
    {
        _hasPath = false; _hasDestination = false; _replanPending = false; _isPartial = false;
        _corners.Clear(); _next = 0; _speed = 0; _velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once onto the walk surface near <paramref name="position"/> (for spawning); false when there is none there.</summary>
    public bool Warp(Vector3 position)
    {
        bool found = Engine.Navigation.SamplePosition(position, out var p, WarpSearchDistance);
        var placed = found ? p + new Vector3(0, BaseOffset, 0) : position;
        Transform.Position = placed;
        _lastSetPosition = placed;
        _hasPath = false; _corners.Clear(); _next = 0; _speed = 0; _velocity = Vector3.Zero;
        if (_hasDestination) { _replanPending = true; _lastPlanTime = double.NegativeInfinity; }
        return found;
    }

    // Lifecycle -------------------------------------------------------------------------------

    public override void Awake()
    {
        if (_corners.Capacity < 32) _corners.Capacity = 32;
    }

    public override void OnEnable()
    {
        // Membership, not a flag: a copy of a live agent must register on its own.
        var agents = Engine.Navigation.Agents;
        if (!agents.Contains(this)) agents.Add(this);
    }

    public override void OnDisable()
    {
        Engine.Navigation.Agents.Remove(this);
        ResetPath();
    }

    public override void Update()
    {
        var pos = Transform.Position;
        if (_hasPath && FlatDistanceSquared(pos, _lastSetPosition) > 0.25f)
        {
            // Moved by someone else (a teleport): the old path no longer starts here.
            _hasPath = false; _corners.Clear(); _next = 0;
            _replanPending = _hasDestination;
            _lastPlanTime = double.NegativeInfinity;
        }
        if (_replanPending && Time.Time - _lastPlanTime >= ReplanInterval) Plan();

        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (!_hasPath || _isStopped)
        {
            _speed = 0; _velocity = Vector3.Zero;
            Separate(pos, dt);
            return;
        }

        float remaining = RemainingFrom(pos);
        float stopping = MathF.Max(0, StoppingDistance);
        // Aim a little inside the stopping distance, so "remaining below stopping distance" holds on arrival.
        float stopAt = MathF.Max(0, stopping - 0.05f);
        if (remaining <= stopping && (stopping > 0 || remaining <= 1e-4f))
        {
            _speed = 0; _velocity = Vector3.Zero;
            Separate(pos, dt);
            return;
        }

        float target = Speed;
        float toGo = remaining - stopAt;
        if (AutoBraking && Acceleration > 0) target = MathF.Min(target, MathF.Sqrt(2 * Acceleration * MathF.Max(0, toGo)));
        _speed = target < _speed || Acceleration <= 0 ? target : MathF.Min(target, _speed + Acceleration * dt);
        float move = MathF.Min(_speed * dt, MathF.Max(0, toGo));

        float px = pos.X, pz = pos.Z;
        while (move > 1e-6f && _next < _corners.Count)
        {
            var c = _corners[_next];
            float dx = c.X - px, dz = c.Z - pz;
            float seg = MathF.Sqrt(dx * dx + dz * dz);
            if (seg <= move) { px = c.X; pz = c.Z; move -= seg; _next++; }
            else { px += dx / seg * move; pz += dz / seg * move; move = 0; }
        }
        if (_next < _corners.Count)
        {
            // Skip corners already reached exactly.
            var c = _corners[_next];
            if (MathF.Abs(c.X - px) < 1e-5f && MathF.Abs(c.Z - pz) < 1e-5f) _next++;
        }
        float y = Engine.Navigation.TryGetHeight(px, pz, out float h) ? h + BaseOffset : pos.Y;
        var np = new Vector3(px, y, pz);
        Transform.Position = np;
        _lastSetPosition = np;
        _velocity = (np - pos) / dt;

        if (UpdateRotation)
        {
            var flat = new Vector3(_velocity.X, 0, _velocity.Z);
            if (flat.LengthSquared() > 1e-6f)
                Transform.Rotation = GameMath.RotateTowards(Transform.Rotation, GameMath.LookRotation(flat), AngularSpeed * dt);
        }
        Separate(np, dt);
    }

    // Inside ------------------------------------------------------------------------------------

    private void Plan()
    {
        _lastPlanTime = Time.Time;
        _replanPending = false;
        if (!_hasDestination) return;
        var from = Transform.Position - new Vector3(0, BaseOffset, 0);
        _hasPath = Engine.Navigation.FindPath(from, _destination, _corners, partial: true, out _isPartial);
        _plannedTarget = _destination;
        _next = _corners.Count > 1 ? 1 : _corners.Count;
        _lastSetPosition = Transform.Position;
        if (!_hasPath) { _corners.Clear(); _next = 0; }
    }

    /// <summary>Moves the path's end to a nearby new destination when the last leg stays walkable.</summary>
    private bool TryShiftEnd(Vector3 target)
    {
        int n = _corners.Count;
        if (n < 2) return false;
        var nav = Engine.Navigation;
        if (!nav.TryGetHeight(target.X, target.Z, out float h)) return false;
        var from = _next >= n - 1 ? Transform.Position : _corners[n - 2];
        if (nav.Raycast(from, target, out _)) return false;
        _corners[n - 1] = new Vector3(target.X, h, target.Z);
        if (_next >= n) _next = n - 1;
        return true;
    }

    private float RemainingFrom(Vector3 pos)
    {
        int n = _corners.Count;
        if (_next >= n) return 0;
        var c = _corners[_next];
        float sum = FlatDistance(pos, c);
        for (int k = _next + 1; k < n; k++) sum += FlatDistance(_corners[k - 1], _corners[k]);
        return sum;
    }

    /// <summary>A light push away from other agents it overlaps, kept on walkable ground.</summary>
    private void Separate(Vector3 pos, float dt)
    {
        if (Separation <= 0) return;
        var agents = Engine.Navigation.Agents;
        float pushX = 0, pushZ = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var o = agents[i];
            if (o == this) continue;
            var op = o.Transform.Position;
            float dx = pos.X - op.X, dz = pos.Z - op.Z;
            float min = Radius + o.Radius;
            float d2 = dx * dx + dz * dz;
            if (d2 >= min * min) continue;
            float d = MathF.Sqrt(d2);
            // Exactly on top of each other: split them along x, one each way.
            if (d < 1e-4f) { dx = i < agents.IndexOf(this) ? 1 : -1; dz = 0; d = 1; }
            float overlap = min - MathF.Sqrt(d2);
            pushX += dx / d * overlap; pushZ += dz / d * overlap;
        }
        if (pushX == 0 && pushZ == 0) return;
        float k = MathF.Min(1, Separation * 10 * dt);
        float nx = pos.X + pushX * k, nz = pos.Z + pushZ * k;
        var nav = Engine.Navigation;
        if (!nav.TryGetHeight(nx, nz, out float h)) return;
        var np = new Vector3(nx, h + BaseOffset, nz);
        Transform.Position = np;
        _lastSetPosition = np;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
