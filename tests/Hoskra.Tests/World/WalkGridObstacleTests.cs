/*
 * Compares the player's collision with the walk grid in the loaded gameplay scene. One test
 * examines the grid under each object of a given name; the other sends an agent from one side of
 * such an object to the other and measures how near it passes. The second relies on flat distance
 * helpers, which ignore height because the grid is walked in X and Z.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>What stops the player on foot stops the witch and the zombies: it is an obstacle on the walk grid.</summary>
public sealed class WalkGridObstacleTests
{
    private static Hoskra.Platform.Engine LoadGamePlay()
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3 });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.StepFrames(2);
        return engine;
    }

    /// <summary>
    /// A collider counts as an obstacle when it is no trigger, is on a layer that blocks the
    /// player, and has neither a rigid body nor an agent on itself or a parent.
    /// </summary>
    private static bool Solid(Collider c)
        => !c.IsTrigger && LayerMask.Contains(PlayerRig.BlockingMask, c.SceneObject.Layer)
           && c.GetComponentInParent<Rigidbody>() == null && c.GetComponentInParent<NavMeshAgent>() == null;

    [Theory]
    [InlineData("Bush")]
    [InlineData("Chest")]
    [InlineData("Tree")]
    [InlineData("Rock")]
    [InlineData("Log")]
    public void Everything_of_a_kind_that_the_player_bumps_into_blocks_the_walk_grid_or_is_walked_on_top(string kind)
    {
        using var engine = LoadGamePlay();
        var nav = engine.Navigation;
        int solid = 0;
        // Failures are gathered instead of asserted one by one, so the message can give their
        // count and up to five positions.
        var open = new List<string>();
        foreach (var o in engine.AllObjects(false))
        {
            if (o.Name != kind) continue;
            var c = o.GetComponent<Collider>();
            Assert.True(c != null && Solid(c), kind + " at " + o.Transform.Position + " does not stop the player");
            var b = c.Bounds;
            var centre = (b.Min + b.Max) / 2;
            solid++;
            // Under it the grid is closed, or walkers walk on its top, or it is low enough to step over.
            if (nav.TryGetHeight(centre.X, centre.Z, out float h) && b.Max.Y - h > nav.StepHeight)
                open.Add($"{o.Transform.Position} (top {b.Max.Y:0.00}, walked at {h:0.00})");
        }
        // Without this, a renamed or missing kind would pass with nothing checked.
        Assert.True(solid > 0, "no " + kind);
        Assert.True(open.Count == 0, $"{open.Count} of {solid} {kind} objects are walked through: {string.Join(", ", open.Take(5))}");
    }

    [Theory]
    [InlineData("Bush")]
    [InlineData("Chest")]
    public void A_walker_sent_straight_through_goes_around(string kind)
    {
        using var engine = LoadGamePlay();
        var nav = engine.Navigation;
        // The first of the kind with open ground on both sides of it.
        foreach (var o in engine.AllObjects(false))
        {
            if (o.Name != kind) continue;
            var c = o.GetComponent<Collider>()!;
            var b = c.Bounds;
            var centre = (b.Min + b.Max) / 2;
            // The endpoints are 8 units apart along X, with the obstacle midway.
            var from = centre - new Vector3(4, 0, 0); var to = centre + new Vector3(4, 0, 0);
            var corners = new List<Vector3>();
            if (!nav.IsWalkable(from) || !nav.IsWalkable(to) || !nav.CalculatePath(from, to, corners)) continue;
            // Raycast must report a hit; on a clear straight line the walker would have nothing to
            // go around.
            if (!nav.Raycast(from, to, out _)) continue;

            var walker = engine.CreateObject("Walker");
            walker.Transform.Position = from;
            var agent = walker.AddComponent(new NavMeshAgent { Speed = 2f });
            engine.StepFrames(1);
            agent.SetDestination(to);
            float closest = float.MaxValue;
            // Ends on arrival or after 720 frames; the distance check below tells the two apart.
            for (int i = 0; i < 60 * 12 && agent.RemainingDistance > 0.05f; i++)
            {
                engine.StepFrames(1);
                // Sampled after each frame, so the lowest value covers the whole walk and not just
                // its end.
                closest = MathF.Min(closest, Outside(c, walker.Transform.Position));
            }
            Assert.True(NavSceneDistance(walker.Transform.Position, to) < 0.3f, "the walker did not arrive");
            Assert.True(closest > 0.05f, $"the walker's centre came {closest:0.00} m from the {kind}'s solid part");
            return;
        }
        // Reached only when no candidate passed the checks above, since the first that does
        // returns from the test.
        Assert.Fail("no " + kind + " with open ground around it");
    }

    /// <summary>Flat distance from p to the collider's solid footprint (negative inside).</summary>
    private static float Outside(Collider c, Vector3 p)
    {
        // The point is moved to the collider's own height first, so the height difference cannot
        // affect the result.
        var local = c.Transform.InverseTransformPoint(new Vector3(p.X, c.Transform.Position.Y, p.Z));
        switch (c)
        {
            case CylinderCollider cy:
            {
                var s = c.Transform.LossyScale;
                // Scale is multiplied back in to give world units: with scale 2 and radius 0.5, a
                // local X of 1.5 gives 3 - 1 = 2.
                float d = new Vector2(local.X * s.X, local.Z * s.Z).Length();
                return d - cy.Radius * MathF.Max(s.X, s.Z);
            }
            case BoxCollider bx:
            {
                var q = local - bx.Center;
                float dx = MathF.Abs(q.X) - bx.Size.X / 2, dz = MathF.Abs(q.Z) - bx.Size.Z / 2;
                // Inside, the nearer side decides: in a 2 by 2 box, an offset of (0.8, 0) gives
                // max(-0.2, -1) = -0.2.
                if (dx < 0 && dz < 0) return MathF.Max(dx, dz);
                // Outside, negative parts count as zero, so beside a face only one axis matters,
                // while excesses of 3 and 4 past a corner give 5.
                return new Vector2(MathF.Max(dx, 0), MathF.Max(dz, 0)).Length();
            }
        }
        // Other collider shapes have no footprint rule here, so they fail loudly.
        throw new InvalidOperationException(c.GetType().Name);
    }

    private static float NavSceneDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
