using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Layer masks: bit n set means layer n is included.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public static int Of(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

internal enum BodyKind { Static, Terrain, Rigid, Controller }

/// <summary>One Jitter body and the colliders it carries.</summary>
internal sealed class BodyRecord
{
    public readonly RigidBody Body;
    public readonly BodyKind Kind;
    public readonly Rigidbody? Rigid;
    public readonly int Id;
    public readonly List<Collider> Colliders = new(1);
    public readonly Transform Transform;
    public bool Alive = true;
    /// <summary>Transform version after the world last wrote or followed it; another value means the game moved it.</summary>
    public int SeenVersion = -1;
    public bool DrivenLastStep;
    public float AppliedMass = float.NaN, AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN, AppliedDt;
    public Action<Arbiter>? OnBegin, OnEnd;

    public BodyRecord(RigidBody body, BodyKind kind, Rigidbody? rigid, Transform transform, int id)
    {
        Body = body; Kind = kind; Rigid = rigid; Transform = transform; Id = id;
        body.Tag = this;
    }
}

/// <summary>
/// The physics world (Jitter2 underneath). Colliders and rigid bodies register themselves while
/// enabled; <see cref="Step"/> advances the simulation and delivers trigger enter / stay / exit and
/// collision enter to the components of both objects.
/// </summary>
/// <remarks>
/// One step, in order: static colliders follow transforms that moved; kinematic bodies and
/// character capsules get the velocity that carries them to their transforms; Jitter steps
/// (single-threaded: measured faster than its thread pool for a world this size), or, when no
/// simulated body is awake or about to be touched, the step is skipped and kinematic bodies are
/// placed directly; dynamic bodies write their poses back; triggers are matched and reported
/// (exits, then enters, then stays); collision enters are reported.
/// Triggers and collision calls reach every enabled component of the collider's object and of the
/// object carrying its rigid body.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body or capsule moved further than this between steps jumps instead of sweeping there.</summary>
    public const float TeleportDistance = 2f;

    private readonly Engine _engine;
    private World? _world;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private readonly int[] _ignoreMask = new int[32];
    private int _nextId;
    private int _pendingStaticShapes;

    // Transforms of static colliders with the version last seen, packed for the per-step scan.
    private struct StaticEntry { public Transform Transform; public int Version; public int MovedAt; public BodyRecord Record; }
    private int _followStamp;
    private readonly List<StaticEntry> _staticEntries = new();
    private readonly List<BodyRecord> _movers = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<Collider> _tmpColliders = new();

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world != null) _world.Gravity = value; _stepRequested = true; }
    }

    /// <summary>Number of Jitter bodies (static, terrain, rigid and capsules) in the world.</summary>
    public int BodyCount => _staticEntries.Count + _movers.Count + _terrains.Count;

    internal World World => _world ??= CreateWorld();
    internal IReadOnlyList<TerrainCollider> Terrains => _terrains;

    private World CreateWorld()
    {
        var w = new World { Gravity = _gravity };
        w.BroadPhaseFilter = new ContactFilter(this);
        return w;
    }

    // Layers ------------------------------------------------------------------------------

    /// <summary>Layers a and b no longer touch or trigger each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) { _engine.Log.LogWarning($"IgnoreLayerCollision: layers must be 0-31, got {a} and {b}"); return; }
        if (ignore) { _ignoreMask[a] |= 1 << b; _ignoreMask[b] |= 1 << a; }
        else { _ignoreMask[a] &= ~(1 << b); _ignoreMask[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a <= 31 && (uint)b <= 31 && (_ignoreMask[a] & (1 << b)) != 0;

    internal bool Ignores(int a, int b) => (_ignoreMask[a] & (1 << b)) != 0;

    /// <summary>Re-balances the broad phase now; the scene loader may call it when a level is built.</summary>
    /// <remarks>
    /// Only the static shapes added since the last re-balance are paid for: the terrain goes in in
    /// Z order, which already makes a balanced tree (reinserting its ~100,000 triangles cost a
    /// scene load ~200 ms and made ray casts and steps no faster), so a bounded number of leaves is
    /// reinserted rather than every one.
    /// </remarks>
    public void OptimizeBroadPhase()
    {
        int pending = _pendingStaticShapes;
        _pendingStaticShapes = 0;
        if (_world == null || pending == 0 || _world.DynamicTree.Proxies.Count < 2) return;
        int proxies = _world.DynamicTree.Proxies.Count;
        if (proxies <= pending * ReinsertPerNewShape) _world.DynamicTree.Optimize(1, 1f, false);
        else _world.DynamicTree.Optimize(1, (float)pending * ReinsertPerNewShape / proxies, true);
    }

    private const int ReinsertPerNewShape = 4;

    // Registration ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        var o = c.SceneObject;
        if (o.IsTemplate || o.IsDestroyed) return;
        var slot = c.Slot;
        if (slot is { Registered: true }) return;
        if (slot == null) { slot = new ColliderSlot(c, ++_nextId); c._slot = slot; }
        try
        {
            switch (c)
            {
                case CharacterController cc: AddController(cc, slot); break;
                case TerrainCollider t: if (!AddTerrain(t, slot)) return; break;
                default:
                    var rb = FindRigidbody(c);
                    if (rb?.Record is { } rec) AttachToRigid(slot, rec); else AddStatic(slot);
                    break;
            }
            slot.Registered = true;
        }
        catch (Exception e)
        {
            _engine.Log.LogFault($"physics: cannot add {c}: {e.GetType().Name}: {e.Message}");
        }
    }

    internal void RemoveCollider(Collider c)
    {
        var slot = c.Slot;
        if (slot is not { Registered: true }) return;
        Detach(slot);
        slot.Registered = false;
    }

    /// <summary>The nearest rigid body on the collider's object or its parents, if it is registered.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb.Record != null ? rb : null;
        }
        return null;
    }

    private void AddStatic(ColliderSlot slot)
    {
        var c = slot.Owner;
        var tr = c.Transform;
        var scale = tr.LossyScale;
        var position = tr.TransformPoint(c.ShapeCenter);
        var rotation = tr.Rotation;
        RigidBody body;
        RigidBodyShape shape;
        if (ClaimPreparedStatic(c, scale, position, rotation) is { } prepared)
        {
            // Put in while the scene was built in the background.
            body = prepared.Body;
            shape = prepared.Shape;
        }
        else
        {
            shape = c.BuildShape(scale)!;
            body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = position;
            body.Orientation = rotation;
            _pendingStaticShapes++;
        }
        var rec = new BodyRecord(body, BodyKind.Static, null, tr, ++_nextId);
        rec.Colliders.Add(c);
        slot.Body = rec; slot.Shape = shape; slot.Scale = scale; slot.TransformVersion = tr.Version;
        _staticEntries.Add(new StaticEntry { Transform = tr, Version = tr.Version, Record = rec });
    }

    private bool AddTerrain(TerrainCollider t, ColliderSlot slot)
    {
        var hf = t.HeightField;
        if (hf == null || hf.Resolution < 1)
        {
            _engine.Log.LogWarning($"physics: TerrainCollider on {t.SceneObject.Name} has no height field; it is left out");
            return false;
        }
        RigidBody body;
        List<RigidBodyShape> shapes;
        var prepared = ClaimPrepared(t, hf);
        if (prepared != null)
        {
            // Put in while the scene was built in the background.
            body = prepared.Body;
            shapes = prepared.Shapes;
        }
        else
        {
            var mesh = TerrainMesh(t, hf);
            shapes = new List<RigidBodyShape>(mesh.Indices.Length);
            for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new ColliderTriangleShape(t, mesh, i));
            body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        var rec = new BodyRecord(body, BodyKind.Terrain, null, t.Transform, ++_nextId);
        rec.Colliders.Add(t);
        slot.Body = rec; slot.Shapes = shapes;
        _terrains.Add(t);
        return true;
    }

    /// <summary>The terrain's triangles, usually made on a worker while the rest of the scene was built.</summary>
    private static TriangleMesh TerrainMesh(TerrainCollider t, HeightField hf)
    {
        var mesh = t._meshJob?.Take(hf) ?? BuildTerrainMesh(hf.Origin, hf.CellSize, hf.Resolution, hf.Heights);
        t._meshJob = null;
        return mesh;
    }

    /// <summary>The terrain's triangles from a grid of heights (pure: it may run on a worker thread).</summary>
    internal static TriangleMesh BuildTerrainMesh(Vector2 origin, float cellSize, int n, float[] heights)
    {
        int row = n + 1;
        var verts = new JVector[row * row];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                verts[j * row + i] = new JVector(origin.X + i * cellSize, heights[j * row + i], origin.Y + j * cellSize);
        // Cells go in in Z order, so neighbours in the mesh are neighbours in the broad-phase tree;
        // row order builds a tree that makes ray casts about twice as slow.
        var cells = new long[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                cells[j * n + i] = ((long)Interleave((uint)i) | ((long)Interleave((uint)j) << 1)) << 24 | (uint)(j * n + i);
        Array.Sort(cells);
        var idx = new int[n * n * 6];
        int k = 0;
        foreach (var key in cells)
        {
            int cell = (int)(key & 0xffffff), i = cell % n, j = cell / n;
            int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
            // The same diagonal split as HeightField.SampleHeight, wound so the faces look up.
            idx[k++] = a; idx[k++] = d; idx[k++] = b;
            idx[k++] = a; idx[k++] = c; idx[k++] = d;
        }
        return new TriangleMesh(verts, idx, true);
    }

    private static uint Interleave(uint x)
    {
        x &= 0xffff;
        x = (x | (x << 8)) & 0x00ff00ff;
        x = (x | (x << 4)) & 0x0f0f0f0f;
        x = (x | (x << 2)) & 0x33333333;
        x = (x | (x << 1)) & 0x55555555;
        return x;
    }

    private void AttachToRigid(ColliderSlot slot, BodyRecord rec)
    {
        var c = slot.Owner;
        var tr = c.Transform;
        var rbt = rec.Transform;
        var inv = Quaternion.Inverse(rbt.Rotation);
        var scale = tr.LossyScale;
        var inner = c.BuildShape(scale)!;
        Vector3 offset = Vector3.Transform(tr.TransformPoint(c.ShapeCenter) - rbt.Position, inv);
        Quaternion rel = Quaternion.Normalize(inv * tr.Rotation);
        RigidBodyShape shape = inner;
        bool aligned = MathF.Abs(rel.W) > 0.99999f;
        if (offset.LengthSquared() > 1e-10f || !aligned)
            shape = new ColliderOffsetShape(c, inner, offset, JMatrix.CreateFromQuaternion(rel));
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rec.Colliders.Add(c);
        slot.Body = rec; slot.Shape = shape; slot.Scale = scale; slot.TransformVersion = tr.Version;
        UpdateMass(rec);
    }

    private void Detach(ColliderSlot slot)
    {
        var rec = slot.Body;
        if (rec == null) return;
        if (rec.Kind == BodyKind.Rigid)
        {
            if (rec.Alive && slot.Shape != null) rec.Body.RemoveShape(slot.Shape, MassInertiaUpdateMode.Preserve);
            rec.Colliders.Remove(slot.Owner);
            if (rec.Alive) UpdateMass(rec);
        }
        else
        {
            if (rec.Kind == BodyKind.Terrain)
            {
                _terrains.Remove((TerrainCollider)slot.Owner);
                // Its triangles leave the world over the next frames, not all in this one.
                if (rec.Alive && slot.Shapes is { Count: > TerrainTrianglesPerFrame } shapes) Retire(rec, shapes);
            }
            RemoveRecord(rec);
        }
        slot.Body = null; slot.Shape = null; slot.Shapes = null;
    }

    private void RemoveRecord(BodyRecord rec)
    {
        if (!rec.Alive) return;
        rec.Alive = false;
        if (rec.OnBegin != null) rec.Body.BeginCollide -= rec.OnBegin;
        if (rec.OnEnd != null) rec.Body.EndCollide -= rec.OnEnd;
        ForgetContacts(rec);
        if (RetireStatics && rec.Kind == BodyKind.Static) _retiringStatics.Add(rec.Body);
        else if (!IsRetiring(rec.Body)) World.Remove(rec.Body);
        switch (rec.Kind)
        {
            case BodyKind.Static:
                for (int i = 0; i < _staticEntries.Count; i++)
                    if (_staticEntries[i].Record == rec) { _staticEntries.RemoveAt(i); break; }
                break;
            case BodyKind.Rigid: case BodyKind.Controller: _movers.Remove(rec); break;
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        var o = rb.SceneObject;
        if (o.IsTemplate || o.IsDestroyed || rb.Record != null) return;
        var tr = rb.Transform;
        var body = World.CreateRigidBody();
        body.Position = tr.Position;
        body.Orientation = tr.Rotation;
        var rec = new BodyRecord(body, BodyKind.Rigid, rb, tr, ++_nextId);
        rb._record = rec;
        // Kinematic bodies moved by the game must not doze off between moves.
        if (rb.IsKinematic) body.DeactivationTime = TimeSpan.MaxValue;
        ApplySettings(rec, _engine.Time.FixedDeltaTime);

        _tmpColliders.Clear();
        o.CollectInChildren(_tmpColliders, false);
        foreach (var c in _tmpColliders)
        {
            if (c is CharacterController) continue;
            var slot = c.Slot;
            if (slot is not { Registered: true } || slot.Body == rec || FindRigidbody(c) != rb) continue;
            Detach(slot);
            AttachToRigid(slot, rec);
        }
        _tmpColliders.Clear();
        UpdateMass(rec);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        rec.OnBegin = a => OnBeginCollide(rec, a);
        rec.OnEnd = a => OnEndCollide(rec, a);
        body.BeginCollide += rec.OnBegin;
        body.EndCollide += rec.OnEnd;
        rec.SeenVersion = tr.Version;
        _movers.Add(rec);
        _stepRequested = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var rec = rb.Record;
        if (rec == null) return;
        _tmpColliders.Clear();
        _tmpColliders.AddRange(rec.Colliders);
        rb.StoredVelocity = rec.Body.Velocity;
        rb.StoredAngularVelocity = rec.Body.AngularVelocity;
        RemoveRecord(rec);
        foreach (var c in _tmpColliders)
        {
            if (c.Slot is not { } slot) continue;
            slot.Body = null; slot.Shape = null;
            slot.Registered = false;
        }
        rb._record = null;
        // Colliders that stay enabled fall back to a parent body or become static.
        for (int i = 0; i < _tmpColliders.Count; i++)
            if (_tmpColliders[i].IsActiveAndEnabled) AddCollider(_tmpColliders[i]);
        _tmpColliders.Clear();
    }

    private void AddController(CharacterController cc, ColliderSlot slot)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.Damping = (0, 0);
        // A capsule that stands still must keep being checked, or its trigger contacts would end.
        body.DeactivationTime = TimeSpan.MaxValue;
        var shape = cc.BuildCapsule(out _);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = cc.WorldCenter;
        var rec = new BodyRecord(body, BodyKind.Controller, null, cc.Transform, ++_nextId);
        rec.Colliders.Add(cc);
        slot.Body = rec; slot.Shape = shape;
        rec.SeenVersion = -1;
        _movers.Add(rec);
    }

    /// <summary>Swaps the capsule of a controller after its height or radius changed.</summary>
    internal void RebuildController(CharacterController cc)
    {
        if (cc.Slot is not { Registered: true, Body: { } rec } slot) return;
        var shape = cc.BuildCapsule(out _);
        if (slot.Shape != null) rec.Body.RemoveShape(slot.Shape, MassInertiaUpdateMode.Preserve);
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        slot.Shape = shape;
        rec.SeenVersion = -1;
    }

    private static void UpdateMass(BodyRecord rec)
    {
        var rb = rec.Rigid!;
        float mass = MathF.Max(rb.Mass, 1e-4f);
        rec.AppliedMass = rb.Mass;
        rec.Body.SetMassInertia(mass);
    }

    private static void ApplySettings(BodyRecord rec, float dt)
    {
        var rb = rec.Rigid!;
        var body = rec.Body;
        var want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != want)
        {
            rec.Rigid!.Engine.Physics._stepRequested = true;
            body.MotionType = want;
            if (want == MotionType.Kinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; body.DeactivationTime = TimeSpan.MaxValue; }
            else body.DeactivationTime = TimeSpan.FromSeconds(1);
            rec.AppliedDrag = float.NaN;
        }
        if (body.AffectedByGravity != rb.UseGravity) body.AffectedByGravity = rb.UseGravity;
        if (body.EnableCcd != rb.ContinuousCollision) body.EnableCcd = rb.ContinuousCollision;
        if (rb.Drag != rec.AppliedDrag || rb.AngularDrag != rec.AppliedAngularDrag || dt != rec.AppliedDt)
        {
            rec.AppliedDrag = rb.Drag; rec.AppliedAngularDrag = rb.AngularDrag; rec.AppliedDt = dt;
            if (want == MotionType.Kinematic) body.Damping = (0, 0);
            else body.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
        }
        if (rb.Mass != rec.AppliedMass) UpdateMass(rec);
    }

    // Drag slows a body by v' = v / (1 + drag dt) each step; Jitter wants the fraction lost.
    private static float DampingFactor(float drag, float dt)
    {
        if (!(drag > 0)) return 0;
        float x = drag * dt;
        return Math.Clamp(x / (1 + x), 0, 1);
    }

    // The step --------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_world == null || dt <= 0) return;
        bool staticMoved = FollowStatics();
        bool awake = DriveMovers(dt, out bool driven);
        // Jitter costs ~20 us a step even with nothing to do. When no simulated body is awake or
        // about to be woken, kinematic bodies and capsules are placed directly and the step is skipped.
        if (awake || _stepRequested || (staticMoved || driven) && DynamicCount() > 0 && (staticMoved && MovedStaticNearDynamic() || driven && DrivenNearDynamic(dt)))
        {
            _world.Step(dt, false);
            WriteBack();
        }
        else PlaceDriven(dt);
        _stepRequested = false;
        _pendingStaticShapes = 0;
        UpdateTriggers();
        DeliverCollisions();
    }

    private bool _stepRequested;

    /// <summary>Something asked a body to move (a force, a velocity, a wake-up): the next step must simulate.</summary>
    internal void RequestStep() => _stepRequested = true;

    private int DynamicCount()
    {
        int n = 0;
        for (int i = 0; i < _movers.Count; i++)
            if (_movers[i].Kind == BodyKind.Rigid && _movers[i].Body.MotionType == MotionType.Dynamic) n++;
        return n;
    }

    /// <summary>Whether a kinematic body or capsule moving this step comes near a sleeping simulated body.</summary>
    private bool DrivenNearDynamic(float dt)
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.DrivenLastStep) continue;
            var mb = Box(m);
            JVector move = m.Body.Velocity * dt;
            var swept = new JBoundingBox(JVector.Min(mb.Min, mb.Min + move), JVector.Max(mb.Max, mb.Max + move));
            for (int j = 0; j < _movers.Count; j++)
            {
                var d = _movers[j];
                if (d.Kind != BodyKind.Rigid || d.Body.MotionType != MotionType.Dynamic) continue;
                if (Near(swept, Box(d))) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Wakes sleeping simulated bodies that a static collider moved this step now touches (Jitter
    /// does not look at pairs of a sleeping body and a static one); true when there were any.
    /// </summary>
    private bool MovedStaticNearDynamic()
    {
        bool any = false;
        var span = CollectionsMarshal.AsSpan(_staticEntries);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].MovedAt != _followStamp) continue;
            var sb = Box(span[i].Record);
            for (int j = 0; j < _movers.Count; j++)
            {
                var d = _movers[j];
                if (d.Kind != BodyKind.Rigid || d.Body.MotionType != MotionType.Dynamic || !Near(sb, Box(d))) continue;
                if (!d.Body.IsActive) d.Body.SetActivationState(true);
                any = true;
            }
        }
        return any;
    }

    private static bool Near(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X + 0.1f && a.Max.X >= b.Min.X - 0.1f
        && a.Min.Y <= b.Max.Y + 0.1f && a.Max.Y >= b.Min.Y - 0.1f
        && a.Min.Z <= b.Max.Z + 0.1f && a.Max.Z >= b.Min.Z - 0.1f;

    private static JBoundingBox Box(BodyRecord rec)
    {
        var shapes = rec.Body.Shapes;
        if (shapes.Count == 0) { JVector p = rec.Body.Position; return new JBoundingBox(p, p); }
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            var b = shapes[i].WorldBoundingBox;
            box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
        }
        return box;
    }

    /// <summary>A skipped step: kinematic bodies and capsules go straight to where they were heading.</summary>
    private void PlaceDriven(float dt)
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var rec = _movers[i];
            if (!rec.DrivenLastStep) continue;
            var body = rec.Body;
            body.Position = body.Position + body.Velocity * dt;
            if (rec.Kind == BodyKind.Rigid) body.Orientation = rec.Transform.Rotation;
            body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
            rec.DrivenLastStep = false;
        }
    }

    /// <summary>Static colliders follow their transforms; only moved ones cost more than a compare.</summary>
    private bool FollowStatics()
    {
        bool moved = false;
        int stamp = ++_followStamp;
        var span = CollectionsMarshal.AsSpan(_staticEntries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var entry = ref span[i];
            int v = entry.Transform.Version;
            if (v == entry.Version) continue;
            entry.Version = v;
            entry.MovedAt = stamp;
            moved = true;
            var rec = entry.Record;
            var c = rec.Colliders[0];
            var slot = c._slot!;
            var tr = entry.Transform;
            var scale = tr.LossyScale;
            if (scale != slot.Scale)
            {
                var shape = c.BuildShape(scale)!;
                rec.Body.RemoveShape(slot.Shape!, MassInertiaUpdateMode.Preserve);
                rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                slot.Shape = shape; slot.Scale = scale;
            }
            rec.Body.Position = tr.TransformPoint(c.ShapeCenter);
            rec.Body.Orientation = tr.Rotation;
        }
        return moved;
    }

    /// <summary>Drives kinematic bodies and capsules toward their transforms; true when a simulated body is awake.</summary>
    private bool DriveMovers(float dt, out bool driven)
    {
        bool awake = false;
        driven = false;
        for (int i = 0; i < _movers.Count; i++)
        {
            var rec = _movers[i];
            var body = rec.Body;
            if (rec.Kind == BodyKind.Controller)
            {
                var cc = (CharacterController)rec.Colliders[0];
                if (cc.ShapeChanged) RebuildController(cc);
                driven |= DriveKinematic(rec, cc.WorldCenter, Quaternion.Identity, dt, true);
                continue;
            }
            ApplySettings(rec, dt);
            var tr = rec.Transform;
            if (body.MotionType == MotionType.Kinematic)
            {
                driven |= DriveKinematic(rec, tr.Position, tr.Rotation, dt, false);
                continue;
            }
            if (tr.Version != rec.SeenVersion)
            {
                // The game moved a simulated body: it jumps there and keeps its velocity.
                body.Position = tr.Position;
                body.Orientation = tr.Rotation;
                rec.SeenVersion = tr.Version;
                awake = true;
            }
            awake |= body.IsActive;
        }
        return awake;
    }

    private static bool DriveKinematic(BodyRecord rec, Vector3 target, Quaternion targetRot, float dt, bool keepUpright)
    {
        var body = rec.Body;
        int version = rec.Transform.Version;
        if (version == rec.SeenVersion)
        {
            if (rec.DrivenLastStep)
            {
                body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
                rec.DrivenLastStep = false;
            }
            return false;
        }
        rec.SeenVersion = version;
        Vector3 pos = body.Position;
        Vector3 delta = target - pos;
        if (delta.Length() > TeleportDistance)
        {
            body.Position = target;
            if (!keepUpright) body.Orientation = targetRot;
            body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
            rec.DrivenLastStep = false;
            return false;
        }
        body.Velocity = delta / dt;
        if (!keepUpright)
        {
            Quaternion cur = body.Orientation;
            var dq = targetRot * Quaternion.Inverse(cur);
            if (dq.W < 0) dq = -dq;
            float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            Vector3 w = Vector3.Zero;
            if (sinHalf > 1e-6f)
            {
                float angle = 2 * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
            }
            body.AngularVelocity = w;
        }
        rec.DrivenLastStep = true;
        return true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var rec = _movers[i];
            if (rec.Kind != BodyKind.Rigid) continue;
            var body = rec.Body;
            var tr = rec.Transform;
            if (body.MotionType == MotionType.Dynamic && body.IsActive)
            {
                tr.Position = body.Position;
                tr.Rotation = body.Orientation;
            }
            rec.SeenVersion = tr.Version;
        }
    }

    /// <summary>Keeps triggers and ignored layer pairs out of Jitter's contact generation.</summary>
    private sealed class ContactFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            // Static-static pairs (a new box on the terrain) are asked about often: answer first.
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (sa is not IColliderShape ca || sb is not IColliderShape cb) return true;
            var a = ca.Owner; var b = cb.Owner;
            if (a.IsTrigger || b.IsTrigger) return false;
            // A terrain put in ahead of its scene's wake, or on its way out, touches nothing while its collider is not registered.
            if (!a.IsRegistered || !b.IsRegistered) return false;
            return !owner.Ignores(a.SceneObject.Layer, b.SceneObject.Layer);
        }
    }
}
