using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>Ray casts and overlap queries.</summary>
public sealed partial class PhysicsWorld
{
    private const float MaxRayLength = 100_000f;

    // Query parameters read by the cached filter delegates (no closure per call).
    private int _qMask;
    private bool _qTriggers;
    private List<RaycastHit>? _qAll;
    private int _queryStamp;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost, _rayCollect;

    /// <summary>Nearest hit along a ray within maxDistance on the layers of mask; triggers are skipped unless asked for.</summary>
    /// <remarks>A collider that contains the ray's origin is not hit, so a ray from inside the player's capsule ignores it.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        bool found = false;
        float best = maxDistance;
        Collider? collider = null;
        Vector3 normal = default;
        if (_world != null)
        {
            SetQuery(layerMask, hitTriggers);
            _rayPre ??= RayPre;
            _rayPost ??= RayPost;
            if (_world.DynamicTree.RayCast(origin, direction, best, _rayPre, _rayPost, out var proxy, out var n, out var lambda)
                && proxy is IColliderShape os)
            {
                found = true; best = lambda; collider = os.Owner; normal = n;
            }
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!Accepts(t, layerMask, hitTriggers)) continue;
            if (t.HeightField!.RayCast(origin, direction, best, out float d, out var tn) && (!found || d < best))
            {
                found = true; best = d; collider = t; normal = tn;
            }
        }
        if (!found) return false;
        hit = new RaycastHit { Collider = collider!, Point = origin + direction * best, Normal = normal, Distance = best };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.MaxValue, int layerMask = LayerMask.Everything, bool hitTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.MaxValue, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return 0;
        if (_world != null)
        {
            SetQuery(layerMask, hitTriggers);
            _qAll = results;
            _rayPre ??= RayPre;
            _rayCollect ??= RayCollect;
            _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
            _qAll = null;
            for (int i = 0; i < results.Count; i++)
            {
                var r = results[i];
                r.Point = origin + direction * r.Distance;
                results[i] = r;
            }
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!Accepts(t, layerMask, hitTriggers)) continue;
            if (t.HeightField!.RayCast(origin, direction, maxDistance, out float d, out var tn))
                results.Add(new RaycastHit { Collider = t, Point = origin + direction * d, Normal = tn, Distance = d });
        }
        // Insertion sort: a handful of hits, and List.Sort would allocate a comparison delegate.
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > x.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
        return results.Count;
    }

    /// <summary>
    /// Colliders on the layers of mask that touch a sphere, each once, into <paramref name="results"/>
    /// (cleared first); returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        OverlapBodies(new SphereSupport(radius), center, JQuaternion.Identity, new Vector3(radius), layerMask, hitTriggers, results);
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            var hf = t.HeightField!;
            if (!Accepts(t, layerMask, hitTriggers) || !hf.Contains(center.X, center.Z)) continue;
            if (center.Y - radius <= hf.SampleHeight(center.X, center.Z)) results.Add(t);
        }
        return results.Count;
    }

    /// <summary>
    /// Colliders on the layers of mask that touch an oriented box (centre, half sizes, rotation),
    /// each once, into <paramref name="results"/> (cleared first); returns the count. The terrain
    /// counts when any bottom corner or the bottom centre of the box is at or below the ground.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !float.IsFinite(halfExtents.X + halfExtents.Y + halfExtents.Z)) return 0;
        halfExtents = Vector3.Abs(halfExtents);
        rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        OverlapBodies(new BoxSupport(halfExtents), center, new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W), reach, layerMask, hitTriggers, results);
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            if (!Accepts(t, layerMask, hitTriggers)) continue;
            if (BoxTouchesGround(t.HeightField!, center, halfExtents, rotation)) results.Add(t);
        }
        return results.Count;
    }

    /// <summary>
    /// Adds each body collider (not the terrain) on the layers of mask that a convex query shape
    /// touches, once: the tree is asked for what lies within <paramref name="reach"/> of the centre,
    /// then the narrow phase decides. Generic over the shape so the query makes no garbage.
    /// </summary>
    private void OverlapBodies<TShape>(in TShape shape, Vector3 center, JQuaternion orientation, Vector3 reach, int layerMask, bool hitTriggers, List<Collider> results)
        where TShape : struct, ISupportMappable
    {
        if (_world == null) return;
        int stamp = ++_queryStamp;
        _hits.Clear();
        _world.DynamicTree.Query(_hits, new JBoundingBox(center - reach, center + reach));
        JVector c = center;
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i] is not IColliderShape os) continue;
            var o = os.Owner;
            if (o is TerrainCollider || !o.IsRegistered || !Accepts(o, layerMask, hitTriggers)) continue;
            var slot = o._slot!;
            if (slot.Stamp == stamp || slot.Body == null) continue;
            var other = (RigidBodyShape)_hits[i];
            var body = slot.Body.Body;
            JQuaternion qb = body.Orientation; JVector pb = body.Position;
            if (!NarrowPhase.Overlap(shape, other, orientation, qb, c, pb)) continue;
            slot.Stamp = stamp;
            results.Add(o);
        }
        _hits.Clear();
    }

    private static bool BoxTouchesGround(HeightField hf, Vector3 center, Vector3 half, Quaternion rotation)
    {
        for (int k = 0; k < 5; k++)
        {
            var local = k == 4 ? new Vector3(0, -half.Y, 0) : new Vector3((k & 1) == 0 ? -half.X : half.X, -half.Y, (k & 2) == 0 ? -half.Z : half.Z);
            var p = center + Vector3.Transform(local, rotation);
            if (hf.Contains(p.X, p.Z) && p.Y <= hf.SampleHeight(p.X, p.Z)) return true;
        }
        return false;
    }

    /// <summary>True when anything on the layers of mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        _checkList ??= new List<Collider>();
        return OverlapSphere(center, radius, layerMask, _checkList, hitTriggers) > 0;
    }
    private List<Collider>? _checkList;

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-8f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        maxDistance = MathF.Min(maxDistance, MaxRayLength);
        return true;
    }

    private void SetQuery(int mask, bool triggers) { _qMask = mask; _qTriggers = triggers; }

    private static bool Accepts(Collider c, int mask, bool triggers)
        => (!c.IsTrigger || triggers) && (mask & (1 << c.SceneObject.Layer)) != 0;

    // The terrain is answered from its height field, not its triangles: exact and cheaper.
    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IColliderShape os && os.Owner is not TerrainCollider && os.Owner.IsRegistered && Accepts(os.Owner, _qMask, _qTriggers);

    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0;

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0 && result.Entity is IColliderShape os)
            _qAll!.Add(new RaycastHit { Collider = os.Owner, Normal = result.Normal, Distance = result.Lambda });
        return false;
    }

    /// <summary>A box for the narrow phase, without a shape object.</summary>
    private readonly struct BoxSupport(Vector3 half) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
            => result = new JVector(MathF.CopySign(half.X, direction.X), MathF.CopySign(half.Y, direction.Y), MathF.CopySign(half.Z, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>A sphere for the narrow phase, without a shape object.</summary>
    private readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
