using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoskra.Platform;

/// <summary>Compiling the narrow phase at the load.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs each narrow-phase test the queries, the controller and the triggers use once, on a shape
    /// of the level, so that their code (generic over our support shapes, which no ahead-of-time
    /// warm-up can reach) is compiled at the scene load and not on the first zombie or the first
    /// wall touched. Reads only: the level, the contact records and the queries' state are as before.
    /// </summary>
    internal void WarmUpQueries()
    {
        for (int step = 0; !WarmUpQueriesStep(step); step++) { }
    }

    private readonly List<RigidBodyShape> _warmUpKinds = new();

    /// <summary>
    /// <see cref="WarmUpQueries"/> a frame's share at a time, for a scene staged in the background:
    /// step 0 sizes the lists and finds one shape of each kind in the level, each step after it
    /// runs the tests against one kind (the first kind's compiling alone is some 15 ms). True when
    /// all is done; a new run starts again at step 0.
    /// </summary>
    internal bool WarmUpQueriesStep(int step)
    {
        if (_world == null) return true;
        if (step == 0)
        {
            _warmUpKinds.Clear();
            // Room for every proxy of the level and some to spare: a query or a trigger box that takes
            // in a wide part of the forest would otherwise grow the list by some 100 KB in play.
            int proxies = _world.DynamicTree.Proxies.Count;
            _hits.EnsureCapacity(proxies + proxies / 4 + 64);
            // Each kind of shape of the level once: the tests are generic over the shape, and the first
            // test against a kind (a building's triangles, a bush's cylinder) is paid for where it runs.
            var kinds = new HashSet<Type>();
            foreach (var proxy in _world.DynamicTree.Proxies)
                if (proxy is RigidBodyShape { RigidBody: not null } s && proxy is IColliderShape && kinds.Add(s.GetType())) _warmUpKinds.Add(s);
            // The contact records' first entry and first growth.
            const long unused = long.MinValue;
            CollectionsMarshal.GetValueRefOrNullRef(_pairs, unused);
            _pairs[unused] = default;
            _pairs.Remove(unused);
            _triggerEvents.EnsureCapacity(16);
            _endedPairs.EnsureCapacity(16);
        }
        else if (step - 1 < _warmUpKinds.Count)
        {
            // The tests only read the shape, so one that left its body between the steps is passed over.
            var shape = _warmUpKinds[step - 1];
            if (shape.RigidBody != null) WarmUpAgainst(shape);
        }
        if (step < _warmUpKinds.Count) return false;
        _warmUpKinds.Clear();
        return true;
    }

    private void WarmUpAgainst(RigidBodyShape shape)
    {
        var body = shape.RigidBody!;
        JQuaternion q = JQuaternion.Identity, qb = body.Orientation;
        JVector pb = body.Position, pa = pb + new JVector(0, 0.5f, 0);
        var capsule = new CapsuleSupport(0.3f, 0.6f);
        NarrowPhase.MprEpa(capsule, shape, q, qb, pa, pb, out _, out _, out _, out _, EpaThreshold);
        NarrowPhase.Distance(capsule, shape, q, qb, pa, pb, out _, out _, out _, out _);
        NarrowPhase.Overlap(new SphereSupport(0.5f), shape, q, qb, pa, pb);
        NarrowPhase.Overlap(shape, shape, qb, qb, pa, pb);
        JVector down = new(0, -2f, 0), from = pb + new JVector(0, 1f, 0);
        _world!.DynamicTree.SweepCastCapsule(0.3f, 0.6f, q, from, down, 1f, static _ => true, static _ => false,
            out _, out _, out _, out _, out _);
    }
}
