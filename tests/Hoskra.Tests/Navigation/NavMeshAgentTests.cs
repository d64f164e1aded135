/*
 * Walks a NavMeshAgent through small scenes and checks its path, its stops and its reported
 * distance. NavScene.New runs a callback that builds obstacles and agents; the test then sets a
 * destination, steps frames and reads the transform and RemainingDistance. Sixty frames stand for
 * one second, so loops are written as 60 times the seconds allowed. The outcomes covered are a
 * full path, a partial one that ends short of the goal, and none.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Navigation;

public class NavMeshAgentTests
{
    private static NavMeshAgent Walker(Platform.Engine e, Vector3 at, float stoppingDistance = 0f)
    {
        var o = e.CreateObject("Walker");
        o.Transform.Position = at;
        return o.AddComponent<NavMeshAgent>(a => { a.Speed = 3f; a.StoppingDistance = stoppingDistance; });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void WalksAroundAWallAndStopsWithinStoppingDistance(float stopping)
    {
        // Assigned inside the callback, so they can be used only once NavScene.New has run it.
        NavMeshAgent agent = null!; BoxCollider wall = null!;
        using var engine = NavScene.New(e =>
        {
            wall = NavScene.Box(e, new Vector3(0, 1, 0), new Vector3(0.5f, 2, 10));
            agent = Walker(e, new Vector3(-6, 0, 0), stopping);
        });
        var target = new Vector3(6, 0, 0);
        engine.StepFrames(1);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        float last = agent.RemainingDistance;
        // The straight line is 12 m. Round a wall end at z = 5 it is about 2 * sqrt(36 + 25) =
        // 15.6 m, so the lower bound rules out a path through the wall.
        Assert.InRange(last, 12.5f, 20f); // around the wall, not through it

        // Twelve seconds at 3 m/s would cover 36 m, well beyond the longest path accepted above,
        // so the agent has time to arrive.
        for (int f = 0; f < 60 * 12; f++)
        {
            engine.StepFrames(1);
            float now = agent.RemainingDistance;
            Assert.True(now <= last + 1e-3f, $"remaining distance rose from {last} to {now} at frame {f}");
            Assert.False(NavScene.InsideFootprint(wall, agent.Transform.Position, 0.1f), "walked into the wall");
            last = now;
        }

        Assert.True(agent.RemainingDistance <= stopping, $"remaining {agent.RemainingDistance}");
        // Without a stopping distance the rest must be exactly 0; with 1.5 the agent must end
        // strictly inside it.
        Assert.True(stopping == 0 ? agent.RemainingDistance == 0 : agent.RemainingDistance < stopping);
        // For 1.5 this allows 1.3 to 1.51 m, so stopping much too early or too late both fail. For
        // 0 only the upper bound matters, as a distance is not negative.
        Assert.InRange(NavScene.FlatDistance(agent.Transform.Position, target), stopping - 0.2f, stopping + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Facing the way it walked in last (roughly towards the target).
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(target - agent.Transform.Position)) > 0.5f || stopping == 0);
    }

    [Fact]
    public void StandsStillAtTimeScaleZeroAndWhileStopped()
    {
        NavMeshAgent agent = null!;
        using var engine = NavScene.New(e => agent = Walker(e, new Vector3(-6, 0, 0)));
        agent.SetDestination(new Vector3(6, 0, 0));
        engine.StepFrames(10);
        var p = agent.Transform.Position;
        // Shows that the agent was under way, so the unchanged positions below come from the pause
        // and not from an agent that never started.
        Assert.True(p.X > -6);

        engine.Time.TimeScale = 0;
        engine.StepFrames(60);
        Assert.Equal(p, agent.Transform.Position);

        engine.Time.TimeScale = 1;
        agent.Stop();
        engine.StepFrames(30);
        Assert.Equal(p, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // No new destination is set: the one given before Stop must still be there for Resume to
        // carry on with.
        agent.Resume();
        engine.StepFrames(10);
        Assert.True(agent.Transform.Position.X > p.X);
    }

    [Fact]
    public void FollowsAMovingTargetAndReplansAroundObstacles()
    {
        NavMeshAgent agent = null!;
        using var engine = NavScene.New(e =>
        {
            // The wall spans z 0 to 8 at x = 0, across the straight line from the start to either
            // target, so both need a way round.
            NavScene.Box(e, new Vector3(0, 1, 4), new Vector3(0.5f, 2, 8), name: "WallNorth");
            agent = Walker(e, new Vector3(-4, 0, 2), stoppingDistance: 1f);
        });
        var nav = engine.Navigation;
        var target = new Vector3(4, 0, 2);
        int queries = nav.PathQueryCount;
        // The destination is set every frame as a chaser would; it jumps behind the wall after 1 s.
        for (int f = 0; f < 60 * 8; f++)
        {
            if (f == 60) target = new Vector3(4, 0, 7);
            agent.SetDestination(target + new Vector3(0.001f * (f % 3), 0, 0));
            engine.StepFrames(1);
        }

        Assert.True(agent.RemainingDistance < 1f);
        Assert.True(NavScene.FlatDistance(agent.Transform.Position, target) < 1.05f);
        // At least 2 for the first plan and the jump; at most 10 although the destination is set
        // 480 times.
        Assert.InRange(nav.PathQueryCount - queries, 2, 10); // small moves shift the end instead of re-planning
    }

    [Fact]
    public void UnreachableDestinationGivesAPartialPathToTheNearestPoint()
    {
        NavMeshAgent agent = null!;
        using var engine = NavScene.New(e =>
        {
            NavScene.Pen(e, 5, 0, 2);
            agent = Walker(e, new Vector3(-6, 0, 0));
        });
        // Succeeds although the pen closes the goal off; IsPathPartial is what tells this from a
        // full path.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.IsPathPartial);
        engine.StepFrames(60 * 8);
        // Stopped at the pen's west wall, outside it.
        Assert.InRange(agent.Transform.Position.X, 1.5f, 2.7f);
        // Measured to the end of the partial path and not to the goal, which is still at least 2.3
        // m away. Zero here does not mean that the wanted point was reached.
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void NoPathMeansInfiniteRemainingDistance()
    {
        NavMeshAgent agent = null!;
        using var engine = NavScene.New(e => agent = Walker(e, new Vector3(-6, 0, 0)));
        Assert.False(agent.HasPath);
        // Infinity rather than 0, so that a comparison with a stopping distance cannot take an
        // agent without a path for one that has arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(agent.SetDestination(new Vector3(100, 0, 100)));
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void WarpSnapsOntoTheSurfaceAndFollowsGroundHeight()
    {
        NavMeshAgent agent = null!;
        using var engine = NavScene.New(e => agent = Walker(e, Vector3.Zero), NavScene.Ground((x, _) => 0.2f * x));
        agent.BaseOffset = 1f;
        Assert.True(agent.Warp(new Vector3(-5, 3, 0)));
        var w = agent.Transform.Position;
        Assert.InRange(w.X, -5f, -3.5f); // nearest surface point, up the slope a little
        // The height is the ground's plus BaseOffset: at x = -4.5 that is -0.9 + 1 = 0.1. The same
        // sum is checked again after walking, so the offset must hold on the move too.
        Assert.Equal(0.2f * w.X + 1f, w.Y, 3);

        agent.SetDestination(new Vector3(5, 0, 0));
        engine.StepFrames(60);
        var p = agent.Transform.Position;
        Assert.True(p.X > -4);
        Assert.Equal(0.2f * p.X + 1f, p.Y, 3);
    }

    [Fact]
    public void AgentsOnTheSameSpotPushApart()
    {
        NavMeshAgent a = null!, b = null!;
        // Both start at the same point with no destination, so the push has to work without a path
        // and although no direction leads from one to the other.
        using var engine = NavScene.New(e => { a = Walker(e, Vector3.Zero); b = Walker(e, Vector3.Zero); });
        engine.StepFrames(60);
        Assert.True(NavScene.FlatDistance(a.Transform.Position, b.Transform.Position) > 0.6f);
    }
}
