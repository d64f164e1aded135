using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>The character controller's movement: collide-and-slide with capsule sweeps.</summary>
public sealed partial class PhysicsWorld
{
    private const int SlideIterations = 4;
    private const float GroundTolerance = 0.02f;
    private const float EpaThreshold = 0.01f;
    /// <summary>How much thinner the capsule is made to find the direction of a shape it touches.</summary>
    private const float TouchMargin = 0.01f;

    // The capsule being moved, read by the cached sweep filters.
    private CharacterController? _mover;
    private int _moverMask, _moverLayer;
    private float _moverRadius, _moverHalfLength;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private DynamicTree.RayCastFilterPre? _groundPre;

    /// <summary>
    /// Moves a controller: horizontal slide (with a step up when blocked), vertical slide, then
    /// ground: the terrain from its height function, other ground by one ray. Terrain is never a
    /// sweep target, so the capsule cannot sink through it at any speed or after a teleport.
    /// </summary>
    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        var tr = cc.Transform;
        Vector3 startOrigin = tr.Position;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            _engine.Log.LogWarning($"CharacterController.Move on {cc.SceneObject.Name}: motion is not a number; ignored");
            return CollisionFlags.None;
        }
        float r = cc.UsedRadius, height = cc.UsedHeight;
        float halfHeight = height / 2, halfLen = halfHeight - r;
        float skin = Math.Clamp(cc.SkinWidth, 0.001f, r * 0.5f);
        float cosSlope = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0, 89.9f) * (MathF.PI / 180));
        float stepOffset = MathF.Max(0, cc.StepOffset);
        Vector3 centerOffset = Vector3.Transform(cc.Center, tr.Rotation);
        Vector3 c = startOrigin + centerOffset;
        bool wasGrounded = cc.IsGrounded;

        _mover = cc;
        _moverMask = cc.CollisionMask;
        _moverLayer = cc.SceneObject.Layer;
        _moverRadius = r; _moverHalfLength = halfLen;
        bool canSweep = _world != null && cc.IsActiveAndEnabled;
        if (canSweep) Depenetrate(ref c, skin);

        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0, motion.Z);

        // Horizontal, with a step up over a low ledge when the plain slide is blocked.
        Vector3 c0 = c;
        if (canSweep) Slide(ref c, horizontal, true, cosSlope, skin, ref flags);
        else c += horizontal;
        if (canSweep && (flags & CollisionFlags.Sides) != 0 && wasGrounded && stepOffset > 0 && horizontal.LengthSquared() > 1e-8f
            && IsStep(c0.Y - halfHeight, stepOffset, skin, cosSlope))
        {
            float plain = Horizontal(c - c0);
            var up = c0;
            float rise = Sweep(up, new Vector3(0, stepOffset, 0), out float d, out _) ? MathF.Max(0, d - skin) : stepOffset;
            up.Y += rise;
            var stepFlags = CollisionFlags.None;
            var stepped = up;
            Slide(ref stepped, horizontal, true, cosSlope, skin, ref stepFlags);
            if (rise > skin && Horizontal(stepped - c0) > plain + 1e-3f)
            {
                float drop = rise + 2 * skin;
                if (Sweep(stepped, new Vector3(0, -drop, 0), out d, out var n))
                {
                    // Landing on the ledge's edge counts: the next steps carry the capsule onto it.
                    if (n.Y > 0.05f) { stepped.Y -= MathF.Max(0, d - skin); c = stepped; flags = (flags & ~CollisionFlags.Sides) | (stepFlags & CollisionFlags.Sides) | CollisionFlags.Below; }
                }
                else
                {
                    stepped.Y -= drop;
                    c = stepped;
                    flags = (flags & ~CollisionFlags.Sides) | (stepFlags & CollisionFlags.Sides);
                }
            }
        }
        // Terrain steeper than the slope limit is a wall when walking up it.
        if (_terrains.Count > 0 && horizontal.LengthSquared() > 1e-8f && TerrainFloor(cc, c.X, c.Z, r, out float f1, out var tn)
            && tn.Y < cosSlope && f1 > c.Y - halfHeight + 1e-4f)
        {
            var downhill = new Vector3(tn.X, 0, tn.Z);
            float dl = downhill.Length();
            var moved = new Vector3(c.X - c0.X, 0, c.Z - c0.Z);
            float along = dl > 1e-5f ? Vector3.Dot(moved, downhill / dl) : 0;
            if (along < 0)
            {
                var keep = moved - downhill / dl * along;
                c = c0;
                if (canSweep) Slide(ref c, keep, true, cosSlope, skin, ref flags); else c += keep;
                flags |= CollisionFlags.Sides;
            }
        }
        ClampToTerrain(cc, ref c, r, halfHeight, ref flags);

        // Vertical. Pressing down while already resting on the ground is answered by the ground
        // ray alone: a capsule sweep that ends on a surface costs ~10 us, the ray under 1 us.
        float gap = float.NaN;
        if (motion.Y < 0)
        {
            float rest = GroundGap(cc, c, r, halfHeight, halfLen, stepOffset + 4 * skin, cosSlope, canSweep);
            if (rest <= skin + GroundTolerance)
            {
                // Settle to a skin's width: down as far as the ray saw room, never more than asked.
                float down = Math.Clamp(rest - skin, 0, -motion.Y);
                c.Y -= down;
                gap = rest - down;
                flags |= CollisionFlags.Below;
            }
        }
        if (motion.Y != 0 && float.IsNaN(gap))
        {
            if (canSweep) Slide(ref c, new Vector3(0, motion.Y, 0), false, cosSlope, skin, ref flags);
            else c.Y += motion.Y;
            ClampToTerrain(cc, ref c, r, halfHeight, ref flags);
        }

        // Ground: touching it now, or snapping down to it when walking off a step or down a slope.
        if (float.IsNaN(gap)) gap = GroundGap(cc, c, r, halfHeight, halfLen, stepOffset + 4 * skin, cosSlope, canSweep);
        bool grounded = (flags & CollisionFlags.Below) != 0 || gap <= skin + GroundTolerance;
        if (gap <= skin + GroundTolerance)
        {
            flags |= CollisionFlags.Below;
            // Rest a skin's width above the ground, so standing still does not bob by the fall of one frame.
            if (gap < skin && gap > -r) c.Y += skin - gap;
        }
        if (!grounded && wasGrounded && motion.Y <= 0 && gap <= stepOffset + skin)
        {
            float drop = MathF.Max(0, gap - skin);
            if (canSweep && Sweep(c, new Vector3(0, -drop - skin, 0), out float d, out _)) drop = MathF.Min(drop, MathF.Max(0, d - skin));
            c.Y -= drop;
            ClampToTerrain(cc, ref c, r, halfHeight, ref flags);
            grounded = true;
            flags |= CollisionFlags.Below;
        }
        _mover = null;

        Vector3 end = c - centerOffset;
        tr.Position = end;
        float dt = _engine.Time.DeltaTime;
        cc.Velocity = dt > 0 ? (end - startOrigin) / dt : Vector3.Zero;
        cc.IsGrounded = grounded;
        cc.LastFlags = flags;
        return flags;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private void Slide(ref Vector3 c, Vector3 delta, bool horizontal, float cosSlope, float skin, ref CollisionFlags flags)
    {
        var remaining = delta;
        for (int i = 0; i < SlideIterations; i++)
        {
            float len = remaining.Length();
            if (len < 1e-5f) break;
            if (!Sweep(c, remaining, out float dist, out var n)) { c += remaining; break; }
            var dir = remaining / len;
            // Stop a skin's width short of the surface, measured along its normal.
            float into = MathF.Max(-Vector3.Dot(dir, n), 0.05f);
            // May back off a little when already closer than the skin, so contacts stay clean.
            float travel = Math.Clamp(dist - skin / into, -skin, len);
            c += dir * travel;
            // Coming down, anything under the bottom sphere (an edge too) is ground; sideways only walkable slopes are.
            bool ground = horizontal ? n.Y >= cosSlope : delta.Y < 0 && n.Y > 0.05f;
            if (ground) flags |= CollisionFlags.Below;
            else if (n.Y <= -0.7f) flags |= CollisionFlags.Above;
            else { flags |= CollisionFlags.Sides; _sideHit = _lastHitPoint; _sideNormal = n; }
            if (!horizontal && (ground || delta.Y > 0 && n.Y < -0.05f)) break; // landed, or head hit
            remaining = dir * MathF.Max(0, len - travel);
            if (horizontal && n.Y < cosSlope)
            {
                // Walls push sideways only, so sliding along one never lifts the capsule up it.
                var flat = new Vector3(n.X, 0, n.Z);
                float fl = flat.Length();
                if (fl > 1e-4f) n = flat / fl;
            }
            float along = Vector3.Dot(remaining, n);
            if (along < 0) remaining -= n * along;
        }
    }

    /// <summary>Sweeps the moving capsule; on a hit gives the distance and the surface normal facing the capsule.</summary>
    private bool Sweep(Vector3 center, Vector3 delta, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        float len = delta.Length();
        if (len < 1e-6f || _world == null) return false;
        _sweepPre ??= SweepPre;
        _sweepPost ??= SweepPost;
        JQuaternion q = JQuaternion.Identity;
        JVector pos = center, dir = delta;
        _sweepFrom = center; _sweepDelta = delta; _touchProxy = null;
        if (!_world.DynamicTree.SweepCastCapsule(_moverRadius, _moverHalfLength, q, pos, dir, 1f, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var n, out float lambda))
            return false;
        _lastHitPoint = pointB;
        distance = lambda * len;
        Vector3 nn = lambda <= 0 && ReferenceEquals(proxy, _touchProxy) ? _touchNormal : (Vector3)n;
        float nl = nn.Length();
        normal = nl > 1e-6f ? -nn / nl : -delta / len;
        return true;
    }

    private Vector3 _lastHitPoint, _sideHit, _sideNormal;
    private bool _probeInside;
    private DynamicTree.RayCastFilterPost? _probePost;

    /// <summary>
    /// Whether the wall that blocked the last slide is a step: looking down just behind its face from
    /// step height finds its top within reach (and not the inside of something taller).
    /// </summary>
    private bool IsStep(float bottom, float stepOffset, float skin, float cosSlope)
    {
        var flat = new Vector3(_sideNormal.X, 0, _sideNormal.Z);
        float fl = flat.Length();
        if (fl < 1e-4f) return false;
        flat /= fl;
        JVector origin = new Vector3(_sideHit.X - flat.X * 0.02f, bottom + stepOffset + skin, _sideHit.Z - flat.Z * 0.02f);
        JVector down = -JVector.UnitY;
        _groundPre ??= GroundPre;
        _probePost ??= ProbePost;
        _probeInside = false;
        bool hit = _world!.DynamicTree.RayCast(origin, down, stepOffset + skin, _groundPre, _probePost, out _, out var n, out float lambda);
        if (_probeInside) return false;
        // Nothing under the probe: the wall is thin, or only its bottom edge was touched. Let the step try.
        if (!hit) return true;
        return ((Vector3)n).Y >= cosSlope;
    }

    private bool ProbePost(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0) return true;
        _probeInside = true;
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape os && Blocks(os.Owner);

    // Jitter reports a sweep that starts touching (closer than about a millimetre) as lambda 0 with
    // no normal. Such a contact blocks only motion into the obstacle, found by the narrow phase.
    private Vector3 _sweepFrom, _sweepDelta, _touchNormal;
    private IDynamicTreeProxy? _touchProxy;

    private bool SweepPost(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0) return true;
        if (result.Entity is not RigidBodyShape shape || !TouchNormal(shape, _sweepFrom, out var toward)) return false;
        if (Vector3.Dot(toward, _sweepDelta) <= 0) return false;
        _touchNormal = toward; _touchProxy = result.Entity;
        return true;
    }

    /// <summary>Direction from the moving capsule at <paramref name="center"/> toward a shape it touches or overlaps.</summary>
    private bool TouchNormal(RigidBodyShape shape, Vector3 center, out Vector3 toward)
    {
        toward = default;
        var body = shape.RigidBody;
        if (body == null) return false;
        JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
        JVector pa = center, pb = body.Position;
        JVector n;
        // Exactly touching is where both tests iterate to their limits (6-8 ms against a bush's
        // cylinder, and then find nothing). A capsule thinner by a margin around the same segment is
        // clear of the shape, and its closest-point direction is the contact's own.
        float margin = MathF.Min(TouchMargin, _moverRadius * 0.5f);
        var thinner = new CapsuleSupport(_moverRadius - margin, _moverHalfLength);
        if (!NarrowPhase.Distance(thinner, shape, qa, qb, pa, pb, out _, out _, out n, out float gap) || !(gap > 0))
        {
            var capsule = new CapsuleSupport(_moverRadius, _moverHalfLength);
            if (!NarrowPhase.MprEpa(capsule, shape, qa, qb, pa, pb, out _, out _, out n, out _, EpaThreshold))
                return false;
        }
        Vector3 v = n;
        float l = v.Length();
        if (!(l > 1e-6f)) return false;
        toward = v / l;
        return true;
    }

    /// <summary>Pushes the capsule out of blocking shapes it overlaps (something moved into it, or it grew).</summary>
    private void Depenetrate(ref Vector3 c, float skin)
    {
        var tree = _world!.DynamicTree;
        var ext = new Vector3(_moverRadius, _moverHalfLength + _moverRadius, _moverRadius);
        var box = new JBoundingBox(c - ext, c + ext);
        _ctrlHits.Clear();
        tree.Query(_ctrlHits, box);
        var capsule = new CapsuleSupport(_moverRadius, _moverHalfLength);
        for (int i = 0; i < _ctrlHits.Count; i++)
        {
            if (_ctrlHits[i] is not IColliderShape os || !Blocks(os.Owner) || _ctrlHits[i] is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
            JVector pa = c, pb = body.Position;
            if (!NarrowPhase.MprEpa(capsule, shape, qa, qb, pa, pb, out _, out _, out var n, out float depth, EpaThreshold)) continue;
            Vector3 nn = n;
            if (!(depth > 0) || !(nn.LengthSquared() > 1e-12f)) continue;
            c -= Vector3.Normalize(nn) * MathF.Min(depth + skin, _moverRadius + _moverHalfLength);
        }
        _ctrlHits.Clear();
    }

    // Room for the triangles of a building around the capsule: a list grown in play leaves garbage.
    private readonly List<IDynamicTreeProxy> _ctrlHits = new(256);

    /// <summary>An upright capsule for the narrow phase, without a shape object.</summary>
    private readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : JVector.Zero;
            result.Y += direction.Y >= 0 ? halfLength : -halfLength;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
    private bool GroundPre(IDynamicTreeProxy proxy) => proxy is IColliderShape os && Blocks(os.Owner);

    private bool Blocks(Collider o)
    {
        if (ReferenceEquals(o, _mover) || o.IsTrigger || o is TerrainCollider || !o.IsRegistered) return false;
        int layer = o.SceneObject.Layer;
        if ((_moverMask & (1 << layer)) == 0 || Ignores(_moverLayer, layer)) return false;
        // What the character carries (weapons, hit boxes) moves with it and never blocks it.
        return !o.Transform.IsChildOf(_mover!.Transform);
    }

    private bool TerrainBlocks(CharacterController cc, TerrainCollider t)
    {
        if (t.IsTrigger) return false;
        int layer = t.SceneObject.Layer;
        return (cc.CollisionMask & (1 << layer)) != 0 && !Ignores(cc.SceneObject.Layer, layer);
    }

    /// <summary>
    /// Lowest height the capsule's bottom may have over the terrain at (x, z): the ground height,
    /// raised where the slope makes the bottom sphere touch it off-centre.
    /// </summary>
    private bool TerrainFloor(CharacterController cc, float x, float z, float r, out float floor) => TerrainFloor(cc, x, z, r, out floor, out _);

    private bool TerrainFloor(CharacterController cc, float x, float z, float r, out float floor, out Vector3 normal)
    {
        floor = float.MinValue;
        normal = Vector3.UnitY;
        bool any = false;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var t = _terrains[i];
            var hf = t.HeightField!;
            if (!hf.Contains(x, z) || !TerrainBlocks(cc, t)) continue;
            float h = hf.SampleHeight(x, z);
            var n = hf.SampleNormal(x, z);
            float f = h + r * (1 / MathF.Max(n.Y, 0.2f) - 1);
            if (!any || f > floor) { floor = f; normal = n; }
            any = true;
        }
        return any;
    }

    private void ClampToTerrain(CharacterController cc, ref Vector3 c, float r, float halfHeight, ref CollisionFlags flags)
    {
        if (_terrains.Count == 0 || !TerrainFloor(cc, c.X, c.Z, r, out float floor)) return;
        float bottom = c.Y - halfHeight;
        if (bottom < floor) { c.Y += floor - bottom; flags |= CollisionFlags.Below; }
    }

    /// <summary>Height of the capsule's bottom above walkable ground below it (terrain or the first thing under its centre).</summary>
    private float GroundGap(CharacterController cc, Vector3 c, float r, float halfHeight, float halfLen, float reach, float cosSlope, bool canRay)
    {
        float gap = float.MaxValue;
        if (_terrains.Count > 0 && TerrainFloor(cc, c.X, c.Z, r, out float floor)) gap = c.Y - halfHeight - floor;
        if (canRay && _world != null)
        {
            _groundPre ??= GroundPre;
            _rayPost ??= RayPost;
            JVector origin = c - new Vector3(0, halfLen, 0);
            JVector down = -JVector.UnitY;
            if (_world.DynamicTree.RayCast(origin, down, r + reach, _groundPre, _rayPost, out _, out var n, out float lambda))
            {
                float ny = ((Vector3)n).Y;
                if (ny >= cosSlope) gap = MathF.Min(gap, lambda - r / MathF.Max(ny, 0.2f));
            }
        }
        return gap;
    }
}
