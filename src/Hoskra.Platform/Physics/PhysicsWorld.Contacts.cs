/*
 * Turns overlaps and physics contacts into component callbacks. For triggers, UpdateTriggers
 * queries the tree around each awake mover, keeps the overlapping collider pairs in _pairs, and
 * compares their stamps with the current step to derive enter, stay and exit. Collisions take
 * another path: OnBeginCollide and OnEndCollide count contacts per body pair in _touching, a first
 * contact queues an event, and DeliverCollisions later empties the queue. Both key their pairs
 * through PairKey, but triggers use collider slot ids and collisions use body record ids, so the
 * two tables must not be mixed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>Trigger and collision reporting.</summary>
public sealed partial class PhysicsWorld
{
    private enum ContactKind { Enter, Stay, Exit }

    private struct TriggerPair
    {
        /// <summary>
        /// A is the collider whose query found the pair first, not the one with the lower id.
        /// </summary>
        public Collider A, B;
        // The objects carrying the rigid bodies of A and B when the contact began, told too.
        public SceneObject? BodyA, BodyB;
        /// <summary>
        /// Step that last confirmed the pair or carried it over; a pair still behind the current
        /// step after the carry-over has ended.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Set once Enter is queued: later steps then report Stay, and an ended pair reports Exit
        /// only if this is set.
        /// </summary>
        public bool Entered;
    }

    private struct TriggerEvent
    {
        public ContactKind Kind;
        public TriggerPair Pair;
    }

    private struct CollisionEvent
    {
        public BodyRecord A, B;
        /// <summary>
        /// Normal and velocity are stored as seen from A; B is told the negated values.
        /// </summary>
        public Vector3 Point, Normal, RelativeVelocity;
    }

    private readonly Dictionary<long, TriggerPair> _pairs = new();
    /// <summary>
    /// Scratch keys to remove once an enumeration is over. UpdateTriggers and ForgetContacts share
    /// it with different kinds of id, so each clears it before filling it.
    /// </summary>
    private readonly List<long> _endedPairs = new();
    private readonly List<TriggerEvent> _triggerEvents = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    /// <summary>
    /// Number of open contacts per body pair; a pair with none has no entry.
    /// </summary>
    private readonly Dictionary<long, int> _touching = new();
    private readonly List<CollisionEvent> _collisionEvents = new();
    private readonly List<CollisionEvent> _deliveringCollisions = new();
    private int _stepStamp;

    /// <summary>
    /// The smaller id goes in the high half, so (7, 3) and (3, 7) both give 3 above 7. The uint
    /// cast stops a negative low id from sign-extending over the high half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Matches triggers against everything that moves (rigid bodies and character capsules,
    /// sleeping or not, so a body at rest inside a volume stays inside), then reports the changes.
    /// Static-static pairs never count, and the terrain takes no part in triggers.
    /// </summary>
    private void UpdateTriggers()
    {
        // Raising the stamp makes every stored pair stale until this step confirms it.
        int stamp = ++_stepStamp;
        var tree = _world!.DynamicTree;
        for (int m = 0; m < _movers.Count; m++)
        {
            var rec = _movers[m];
            // A sleeping body has not moved: its contacts carry over (below) without a query.
            if (IsAsleep(rec)) continue;
            var cols = rec.Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                var slot = c._slot!;
                var shape = slot.Shape;
                if (shape == null) continue;
                int layer = c.SceneObject.Layer;
                var box = shape.WorldBoundingBox;
                _hits.Clear();
                tree.Query(_hits, box);
                for (int h = 0; h < _hits.Count; h++)
                {
                    if (_hits[h] is not IColliderShape os) continue;
                    var o = os.Owner;
                    if (!c.IsTrigger && !o.IsTrigger) continue;
                    if (o is TerrainCollider || ReferenceEquals(o, c)) continue;
                    var oslot = o._slot;
                    // Colliders of the same body never trigger each other.
                    if (oslot is not { Registered: true } || oslot.Body == rec || oslot.Body == null) continue;
                    if (Ignores(layer, o.SceneObject.Layer)) continue;
                    long key = PairKey(slot.Id, oslot.Id);
                    // A ref into the dictionary's storage, so it must not be used after an
                    // insertion; the add below comes after its last use.
                    ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                    bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                    // Two awake movers find the same pair from both sides; the second find skips
                    // the narrow phase.
                    if (known && pair.Stamp == stamp) continue;
                    var ob = oslot.Body.Body;
                    var oshape = (RigidBodyShape)_hits[h];
                    JQuaternion qa = rec.Body.Orientation, qb = ob.Orientation;
                    JVector pa = rec.Body.Position, pb = ob.Position;
                    // The tree query only compares bounding boxes, so the real shapes decide here.
                    if (!NarrowPhase.Overlap(shape, oshape, qa, qb, pa, pb)) continue;
                    if (known) { pair.Stamp = stamp; continue; }
                    _pairs[key] = new TriggerPair
                    {
                        A = c, B = o, Stamp = stamp,
                        BodyA = rec.Rigid?.SceneObject, BodyB = oslot.Body.Rigid?.SceneObject,
                    };
                }
            }
        }
        _hits.Clear();

        _triggerEvents.Clear();
        _endedPairs.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            // Sleep does not hold a pair whose collider was unregistered or whose layers now
            // ignore each other: that pair ends.
            if (p.Stamp != stamp && p.A.IsRegistered && p.B.IsRegistered && (IsAsleep(p.A._slot!.Body) || IsAsleep(p.B._slot!.Body))
                && !Ignores(p.A.SceneObject.Layer, p.B.SceneObject.Layer))
            {
                // p is a copy, so the stamp is written through a ref into the dictionary, which
                // leaves the enumeration valid; the copy is updated too for the test below.
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, kv.Key).Stamp = stamp;
                p.Stamp = stamp;
            }
            if (p.Stamp == stamp)
            {
                _triggerEvents.Add(new TriggerEvent { Kind = p.Entered ? ContactKind.Stay : ContactKind.Enter, Pair = p });
                if (!p.Entered) CollectionsMarshal.GetValueRefOrNullRef(_pairs, kv.Key).Entered = true;
            }
            else _endedPairs.Add(kv.Key);
        }
        for (int i = 0; i < _endedPairs.Count; i++)
        {
            _pairs.Remove(_endedPairs[i], out var p);
            if (p.Entered) _triggerEvents.Add(new TriggerEvent { Kind = ContactKind.Exit, Pair = p });
        }
        if (_triggerEvents.Count == 0) return;
        // Exits first, so leaving one volume for the next reads in that order; then enters, then stays.
        for (int pass = 0; pass < 3; pass++)
        {
            var kind = pass == 0 ? ContactKind.Exit : pass == 1 ? ContactKind.Enter : ContactKind.Stay;
            for (int i = 0; i < _triggerEvents.Count; i++)
            {
                var e = _triggerEvents[i];
                if (e.Kind != kind) continue;
                var p = e.Pair;
                // An earlier callback may have unregistered a collider, which cancels Enter and
                // Stay. Exit still goes out, since unregistering is itself a way for a pair to
                // end.
                if (kind != ContactKind.Exit && (!p.A.IsRegistered || !p.B.IsRegistered)) continue;
                Tell(kind, p.A, p.BodyA, p.B);
                Tell(kind, p.B, p.BodyB, p.A);
            }
        }
        _triggerEvents.Clear();
    }

    /// <summary>
    /// Null, dead, non-rigid and non-dynamic bodies count as awake.
    /// </summary>
    private static bool IsAsleep(BodyRecord? rec)
        => rec is { Kind: BodyKind.Rigid, Alive: true } && rec.Body.MotionType == MotionType.Dynamic && !rec.Body.IsActive;

    /// <summary>
    /// Tells the collider's own object first, then the object with the rigid body if that is a
    /// different one, so a collider on a child object reaches both and a single object hears only
    /// once.
    /// </summary>
    private void Tell(ContactKind kind, Collider self, SceneObject? bodyObject, Collider other)
    {
        if (self.IsDestroyed) return;
        var obj = self.SceneObject;
        TellObject(kind, obj, other);
        if (bodyObject != null && !ReferenceEquals(bodyObject, obj)) TellObject(kind, bodyObject, other);
    }

    private void TellObject(ContactKind kind, SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            // Each callback has its own try, so one that throws is logged and the remaining
            // components are still told.
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: comp.OnTriggerEnter(other); break;
                    case ContactKind.Stay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _engine.Log.LogFault($"OnTrigger{kind} of {comp}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    // Collisions --------------------------------------------------------------------------

    private void OnBeginCollide(BodyRecord rec, Arbiter arbiter)
    {
        // The record may be either body of the arbiter, so the other one is found by comparison.
        var otherBody = ReferenceEquals(arbiter.Body1, rec.Body) ? arbiter.Body2 : arbiter.Body1;
        if (otherBody.Tag is not BodyRecord other) return;
        // Two rigid bodies both hear of the contact: count it once, from the first body.
        if (other.Kind == BodyKind.Rigid && !ReferenceEquals(arbiter.Body1, rec.Body)) return;
        long key = PairKey(rec.Id, other.Id);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out _);
        count++;
        // Only the rise from zero is reported: a body touching two shapes of another counts 1,
        // then 2, and queues one event.
        if (count != 1) return;
        ref var data = ref arbiter.Handle.Data;
        // The contact offset is relative to Body1, so Body1's position is used even when the
        // record is Body2.
        Vector3 point = (Vector3)arbiter.Body1.Position + (Vector3)data.Contact0.RelativePosition1;
        Vector3 normal = data.Contact0.Normal;
        // Flipped when the record is Body2, so the stored normal has the same sense relative to A
        // in every event.
        if (!ReferenceEquals(arbiter.Body1, rec.Body)) normal = -normal;
        _collisionEvents.Add(new CollisionEvent
        {
            A = rec, B = other, Point = point, Normal = normal,
            RelativeVelocity = (Vector3)rec.Body.Velocity - (Vector3)otherBody.Velocity,
        });
    }

    private void OnEndCollide(BodyRecord rec, Arbiter arbiter)
    {
        var otherBody = ReferenceEquals(arbiter.Body1, rec.Body) ? arbiter.Body2 : arbiter.Body1;
        if (otherBody.Tag is not BodyRecord other) return;
        // Must match the test in OnBeginCollide, or the count would fall for contacts that never
        // raised it.
        if (other.Kind == BodyKind.Rigid && !ReferenceEquals(arbiter.Body1, rec.Body)) return;
        long key = PairKey(rec.Id, other.Id);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_touching, key);
        // The entry may already be gone through ForgetContacts.
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        // Dropping the entry at zero lets the next contact start again at 1 and be reported.
        if (--count <= 0) _touching.Remove(key);
    }

    /// <summary>Removing a body raises no end-of-contact; forget its contacts by hand.</summary>
    private void ForgetContacts(BodyRecord rec)
    {
        if (_touching.Count == 0) return;
        _endedPairs.Clear();
        foreach (var kv in _touching)
        {
            long k = kv.Key;
            // Undoes PairKey: the high half is one body id, the low half the other.
            if ((int)(k >> 32) == rec.Id || (int)(k & 0xffffffff) == rec.Id) _endedPairs.Add(k);
        }
        foreach (var k in _endedPairs) _touching.Remove(k);
        _endedPairs.Clear();
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _collisionEvents.Count - 1; i >= 0; i--)
            if (_collisionEvents[i].A == rec || _collisionEvents[i].B == rec) _collisionEvents.RemoveAt(i);
    }

    private void DeliverCollisions()
    {
        if (_collisionEvents.Count == 0) return;
        // Callbacks may add or remove bodies; walk this step's events in a second list.
        _deliveringCollisions.Clear();
        _deliveringCollisions.AddRange(_collisionEvents);
        _collisionEvents.Clear();
        foreach (var e in _deliveringCollisions)
        {
            // An earlier callback in this loop may have removed a body or its colliders.
            if (!e.A.Alive || !e.B.Alive || e.A.Colliders.Count == 0 || e.B.Colliders.Count == 0) continue;
            // The first collider stands for the whole body, whichever of its shapes touched.
            var ca = e.A.Colliders[0]; var cb = e.B.Colliders[0];
            TellCollision(e.A, new Collision { Collider = cb, Point = e.Point, Normal = e.Normal, RelativeVelocity = e.RelativeVelocity });
            TellCollision(e.B, new Collision { Collider = ca, Point = e.Point, Normal = -e.Normal, RelativeVelocity = -e.RelativeVelocity });
        }
        _deliveringCollisions.Clear();
    }

    private void TellCollision(BodyRecord rec, Collision collision)
    {
        // Without a rigid body, the object of the first collider is told instead.
        var obj = rec.Rigid?.SceneObject ?? rec.Colliders[0].SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            try { comp.OnCollisionEnter(collision); }
            catch (Exception ex) { _engine.Log.LogFault($"OnCollisionEnter of {comp}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }
}
