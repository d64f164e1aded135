using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hoskra.Platform;

/// <summary>
/// The ground of a scene built in the background goes into the world a share a frame, before the
/// scene is woken, and the ground of a scene that is left goes out of it a share a frame: the
/// terrain's ~100,000 triangles cost a single frame a quarter of a second to insert and more than
/// a tenth to take out. The forest's ~1,300 static colliders (trunks, walls, rocks) go the same
/// way, a batch a frame: each costs its body's place in the collision tree, some 30 ms for all of
/// them in the frame that wakes the forest and 20 ms in the one that leaves it. While its collider
/// is not registered such a body takes no part in anything: no contacts (the contact filter passes
/// only registered colliders), no queries and no triggers (both skip unregistered colliders).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Terrain triangles put into or taken out of the world per frame (3-10 ms of a frame, up to 20 while the new tree grows).</summary>
    public const int TerrainTrianglesPerFrame = 2500;
    /// <summary>Static collider bodies put into or taken out of the world per frame (about 4 ms of a frame).</summary>
    public const int StaticBodiesPerFrame = 200;

    private sealed class PreparedStatic
    {
        public required RigidBody Body;
        public required RigidBodyShape Shape;
        public required Vector3 Scale;
        public required Vector3 Position;
        public required Quaternion Rotation;
    }

    private readonly Dictionary<Collider, PreparedStatic> _preparedStatics = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _retiringStatics = new();

    /// <summary>Static collider bodies waiting for their collider to wake (tests).</summary>
    internal int PreparedStaticBodies => _preparedStatics.Count;

    /// <summary>Static collider bodies still on their way out of the world (tests).</summary>
    internal int RetiringStaticBodies => _retiringStatics.Count;

    /// <summary>While set (a scene being unloaded), static bodies of disabled colliders leave the world over the next frames instead of at once.</summary>
    internal bool RetireStatics { get; set; }

    /// <summary>
    /// Puts the bodies of up to <paramref name="budget"/> more colliders of a scene not yet woken
    /// into the world, from <paramref name="next"/> on; returns the index to go on from. Only
    /// colliders that will wake as static bodies are taken (no rigid body above them, no capsule,
    /// no terrain); a collider whose object moves before it wakes gets a fresh body then.
    /// </summary>
    internal int PrepareStatics(IReadOnlyList<Collider> colliders, int next, int budget)
    {
        while (next < colliders.Count && budget > 0)
        {
            var c = colliders[next++];
            if (c is CharacterController or TerrainCollider || c.IsDestroyed || c.IsRegistered || _preparedStatics.ContainsKey(c)) continue;
            if (c.GetComponentInParent<Rigidbody>() != null) continue;
            var tr = c.Transform;
            var scale = tr.LossyScale;
            var shape = c.BuildShape(scale);
            if (shape == null) continue;
            var body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            var position = tr.TransformPoint(c.ShapeCenter);
            var rotation = tr.Rotation;
            body.Position = position;
            body.Orientation = rotation;
            _preparedStatics[c] = new PreparedStatic { Body = body, Shape = shape, Scale = scale, Position = position, Rotation = rotation };
            _pendingStaticShapes++;
            budget--;
        }
        return next;
    }

    /// <summary>The prepared body of a waking static collider when it still fits where the collider is; null otherwise.</summary>
    private PreparedStatic? ClaimPreparedStatic(Collider c, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        if (!_preparedStatics.Remove(c, out var p)) return null;
        if (p.Scale == scale && p.Position == position && p.Rotation == rotation) return p;
        World.Remove(p.Body);
        return null;
    }

    private sealed class PreparedTerrain
    {
        public required HeightField Field;
        public required float[] Heights;
        public required TriangleMesh Mesh;
        public required RigidBody Body;
        // Sized once: grown by doubling, its large arrays would each count towards a full collection.
        public required List<RigidBodyShape> Shapes;
        public int Count => Mesh.Indices.Length;
        public bool Complete => Shapes.Count == Count;

        /// <summary>The field is still the one the triangles were made from.</summary>
        public bool Matches(HeightField f)
            => ReferenceEquals(f, Field) && f.Resolution == Field.Resolution && f.Heights.AsSpan().SequenceEqual(Heights);
    }

    private readonly Dictionary<TerrainCollider, PreparedTerrain> _prepared = new();

    /// <summary>Shapes in the broad phase now, of every body (tests).</summary>
    internal int ProxyCount => _world?.DynamicTree.Proxies.Count ?? 0;

    /// <summary>Terrain triangles waiting for their collider to wake (tests).</summary>
    internal int PreparedTriangles { get { int n = 0; foreach (var p in _prepared.Values) n += p.Shapes.Count; return n; } }

    /// <summary>
    /// Puts up to <paramref name="budget"/> more triangles of these not yet woken terrains into the
    /// world; returns the share of all their triangles that are in (1 when there are none).
    /// </summary>
    internal float PrepareTerrains(IReadOnlyList<TerrainCollider> terrains, int budget)
    {
        long total = 0, done = 0;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            var hf = t.HeightField;
            if (t.IsDestroyed || t.IsRegistered || hf == null || hf.Resolution < 1) continue;
            if (!_prepared.TryGetValue(t, out var p))
            {
                if (budget <= 0) { total += 2L * hf.Resolution * hf.Resolution; continue; }
                var mesh = TerrainMesh(t, hf);
                var body = World.CreateRigidBody();
                body.MotionType = MotionType.Static;
                p = new PreparedTerrain { Field = hf, Heights = (float[])hf.Heights.Clone(), Mesh = mesh, Body = body, Shapes = new List<RigidBodyShape>(mesh.Indices.Length) };
                _prepared[t] = p;
                // Taking the mesh, making the body (the first one makes the physics world, some
                // 15 ms) and keeping the heights are a frame's work already: no triangles go in with them.
                budget = 0;
            }
            int n = Math.Min(budget, p.Count - p.Shapes.Count);
            if (n > 0)
            {
                var batch = new List<RigidBodyShape>(n);
                for (int k = p.Shapes.Count, end = k + n; k < end; k++) batch.Add(new ColliderTriangleShape(t, p.Mesh, k));
                p.Body.AddShapes(batch, MassInertiaUpdateMode.Preserve);
                p.Shapes.AddRange(batch);
                budget -= n;
            }
            total += p.Count;
            done += p.Shapes.Count;
        }
        return total == 0 ? 1f : (float)((double)done / total);
    }

    /// <summary>The prepared body of a waking terrain, completed; null when there is none or it no longer fits the field.</summary>
    private PreparedTerrain? ClaimPrepared(TerrainCollider t, HeightField hf)
    {
        if (!_prepared.Remove(t, out var p)) return null;
        if (!p.Matches(hf))
        {
            World.Remove(p.Body);
            return null;
        }
        if (!p.Complete)
        {
            var rest = new List<RigidBodyShape>(p.Count - p.Shapes.Count);
            for (int k = p.Shapes.Count; k < p.Count; k++) rest.Add(new ColliderTriangleShape(t, p.Mesh, k));
            p.Body.AddShapes(rest, MassInertiaUpdateMode.Preserve);
            p.Shapes.AddRange(rest);
        }
        return p;
    }

    private sealed class RetiringTerrain
    {
        public required RigidBody Body;
        public required List<RigidBodyShape> Shapes;
    }

    private readonly List<RetiringTerrain> _retiring = new();

    /// <summary>Terrain triangles still on their way out of the world (tests).</summary>
    internal int RetiringTriangles { get { int n = 0; foreach (var r in _retiring) n += r.Shapes.Count; return n; } }

    private void Retire(BodyRecord rec, List<RigidBodyShape> shapes)
        => _retiring.Add(new RetiringTerrain { Body = rec.Body, Shapes = new List<RigidBodyShape>(shapes) });

    private bool IsRetiring(RigidBody body)
    {
        for (int i = 0; i < _retiring.Count; i++)
            if (ReferenceEquals(_retiring[i].Body, body)) return true;
        return false;
    }

    /// <summary>
    /// Takes a batch of left static bodies out of the world, or once they are all out up to
    /// <paramref name="budget"/> triangles of left terrains; a terrain body with no triangles left
    /// goes too. Called once a frame.
    /// </summary>
    internal void PumpRetiring(int budget)
    {
        if (_retiringStatics.Count > 0)
        {
            for (int n = Math.Min(StaticBodiesPerFrame, _retiringStatics.Count); n > 0; n--)
            {
                World.Remove(_retiringStatics[^1]);
                _retiringStatics.RemoveAt(_retiringStatics.Count - 1);
            }
            return;
        }
        while (budget > 0 && _retiring.Count > 0)
        {
            var r = _retiring[^1];
            int n = Math.Min(budget, r.Shapes.Count);
            if (n < r.Shapes.Count)
            {
                var batch = r.Shapes.GetRange(r.Shapes.Count - n, n);
                r.Body.RemoveShapes(batch, MassInertiaUpdateMode.Preserve);
                r.Shapes.RemoveRange(r.Shapes.Count - n, n);
            }
            else
            {
                World.Remove(r.Body);
                _retiring.RemoveAt(_retiring.Count - 1);
            }
            budget -= n;
        }
    }

    /// <summary>Takes out every prepared body that no collider claimed (a load given up, a collider that never woke).</summary>
    internal void DropPrepared()
    {
        foreach (var p in _prepared.Values) World.Remove(p.Body);
        _prepared.Clear();
        foreach (var p in _preparedStatics.Values) World.Remove(p.Body);
        _preparedStatics.Clear();
    }
}
