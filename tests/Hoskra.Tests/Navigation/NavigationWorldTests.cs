using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Navigation;

public class NavigationWorldTests
{
    private static readonly Vector3 West = new(-8, 0, 0), East = new(8, 0, 0);

    [Theory]
    // kind, size x, size z, yaw, longest acceptable path (the shortest way round plus 5%)
    [InlineData("wall", 0.5f, 10f, 0f, 20.1f)]
    [InlineData("cube", 4f, 4f, 0f, 17.2f)]
    [InlineData("turned", 6f, 1f, 60f, 17.5f)]
    [InlineData("trunk", 2f, 2f, 0f, 16.9f)]
    public void PathGoesAroundObstacleAndKeepsCornersOutOfItsInflatedArea(string kind, float sx, float sz, float yaw, float maxLength)
    {
        BoxCollider? box = null; CylinderCollider? trunk = null;
        using var engine = NavScene.New(e =>
        {
            if (kind == "trunk") trunk = NavScene.Cylinder(e, new Vector3(0, 1.5f, 0), sx / 2, 3f);
            else box = NavScene.Box(e, new Vector3(0, 1, 0), new Vector3(sx, 2, sz), yaw);
        });
        var corners = new List<Vector3>();
        float r = engine.Navigation.AgentRadius;

        Assert.True(engine.Navigation.CalculatePath(West, East, corners));

        Assert.True(corners.Count >= 3, "a straight line would cross the obstacle");
        Assert.True(corners.Count <= 6, $"smoothing should leave few corners, got {corners.Count}");
        Assert.Equal(West, corners[0]);
        Assert.Equal(East, corners[^1]);
        for (int i = 1; i < corners.Count - 1; i++)
        {
            var c = corners[i];
            if (box != null) Assert.False(NavScene.InsideFootprint(box, c, r - 0.01f), $"corner {c} inside the inflated box");
            else Assert.True(NavScene.FlatDistance(c, trunk!.Transform.Position) >= trunk.Radius + r - 0.01f, $"corner {c} inside the inflated trunk");
        }
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.True(length <= maxLength, $"path of {length} m is a long way round");
        foreach (var p in NavScene.Along(corners))
        {
            if (box != null) Assert.False(NavScene.InsideFootprint(box, p, 0f), $"path point {p} inside the box");
            else Assert.True(NavScene.FlatDistance(p, trunk!.Transform.Position) >= trunk.Radius, $"path point {p} inside the trunk");
        }
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("rigidbody")]
    [InlineData("agent")]
    [InlineData("inactive")]
    public void CollidersThatAreNotStaticObstaclesLeaveTheLineOpen(string kind)
    {
        using var engine = NavScene.New(e =>
        {
            var b = NavScene.Box(e, new Vector3(0, 1, 0), new Vector3(1, 2, 10));
            if (kind == "trigger") b.IsTrigger = true;
            if (kind == "rigidbody") b.SceneObject.AddComponent<Rigidbody>();
            if (kind == "agent") b.SceneObject.AddComponent<NavMeshAgent>();
            if (kind == "inactive") b.SceneObject.SetActive(false);
        });
        var corners = new List<Vector3>();

        Assert.True(engine.Navigation.CalculatePath(West, East, corners));
        Assert.Equal(new[] { West, East }, corners);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.13f)]
    [InlineData(0.25f)]
    [InlineData(0.37f)]
    public void OneMetreDoorwayStaysPassableWhereverItSits(float offset)
    {
        // A wall across the world (z = 0) with a 1 m gap centred on x = offset.
        float gap0 = offset - 0.5f, gap1 = offset + 0.5f;
        using var engine = NavScene.New(e =>
        {
            NavScene.Box(e, new Vector3((-20 + gap0) / 2, 1, 0), new Vector3(gap0 + 20, 2, 0.2f), name: "WallW");
            NavScene.Box(e, new Vector3((20 + gap1) / 2, 1, 0), new Vector3(20 - gap1, 2, 0.2f), name: "WallE");
        });
        var corners = new List<Vector3>();

        Assert.True(engine.Navigation.CalculatePath(new Vector3(-3, 0, -5), new Vector3(4, 0, 5), corners));
        foreach (var p in NavScene.Along(corners))
            if (MathF.Abs(p.Z) < 0.1f) Assert.InRange(p.X, gap0, gap1);
    }

    [Fact]
    public void TargetInsideClosedPenIsUnreachable()
    {
        using var engine = NavScene.New(e => NavScene.Pen(e, 5, 5, 2));
        var corners = new List<Vector3> { Vector3.One };

        Assert.False(engine.Navigation.CalculatePath(new Vector3(-8, 0, -8), new Vector3(5, 0, 5), corners));
        Assert.Empty(corners);
        // Inside the pen itself walking is fine.
        Assert.True(engine.Navigation.CalculatePath(new Vector3(4.5f, 0, 4.5f), new Vector3(5.5f, 0, 5.5f), corners));
    }

    [Fact]
    public void SwitchingAWallOpensAndClosesThePenAtTheNextQueryAndNewOrMovedCollidersAreSeen()
    {
        List<SceneObject> walls = null!;
        using var engine = NavScene.New(e =>
        {
            walls = NavScene.Pen(e, 5, 5, 2);
            // Plenty of other obstacles, so the watch for moves needs several frames to see them all.
            for (int i = 0; i < 300; i++) NavScene.Cylinder(e, new Vector3(-18 + i % 20 * 0.3f, 1, -18 + i / 20 * 0.3f), 0.1f, 2f);
        });
        var nav = engine.Navigation;
        var corners = new List<Vector3>();
        var outside = new Vector3(-8, 0, -8); var inside = new Vector3(5, 0, 5);
        Assert.False(nav.CalculatePath(outside, inside, corners));
        int bakes = nav.BakeCount;

        // Walls are never floor: each switch re-bakes only the cells around it, at once.
        walls[0].SetActive(false);
        Assert.True(nav.CalculatePath(outside, inside, corners));
        walls[0].SetActive(true);
        Assert.False(nav.CalculatePath(outside, inside, corners));
        walls[0].GetComponent<Collider>()!.Enabled = false;
        Assert.True(nav.CalculatePath(outside, inside, corners));
        Assert.Equal(3, nav.LocalRebakeCount);
        Assert.Equal(bakes, nav.BakeCount);

        // A collider made after the bake closes the gap again, at once.
        var plug = NavScene.Box(engine, walls[0].Transform.Position, new Vector3(4.8f, 2, 0.4f));
        Assert.False(nav.CalculatePath(outside, inside, corners));
        // Moved away, it is seen within 30 frames; destroyed, it is gone from the grid.
        plug.Transform.Position += new Vector3(0, 0, 6);
        int frames = 0;
        do { engine.StepFrames(1); frames++; } while (!nav.CalculatePath(outside, inside, corners) && frames < 100);
        Assert.InRange(frames, 1, 30);
        Assert.False(nav.IsWalkable(plug.Transform.Position));
        engine.Destroy(plug.SceneObject);
        engine.StepFrames(1);
        Assert.True(nav.IsWalkable(plug.Transform.Position));
        Assert.Equal(bakes, nav.BakeCount);

        nav.MarkDirty();
        Assert.True(nav.CalculatePath(outside, inside, corners));
        Assert.Equal(bakes + 1, nav.BakeCount);
        Assert.Contains(engine.Log.Entries, l => l.Level == LogLevel.Info && l.Text.StartsWith("navigation baked: ") && l.Text.EndsWith(" ms"));
    }

    [Theory]
    // query point, max distance, found, expected distance of the result from the query point (or -1)
    [InlineData(3f, 0f, 0f, 1f, true, 0f)]      // on open ground: the point itself
    [InlineData(0f, 0f, 0f, 1f, false, -1f)]    // centre of a 4 m tall box: blocked 2.4 m around
    [InlineData(0f, 0f, 0f, 5f, true, 2.4f)]    // ... but the ground beside it is within 5 m
    [InlineData(25f, 0f, 0f, 3f, false, -1f)]   // 5 m beyond the ground's edge
    [InlineData(25f, 0f, 0f, 8f, true, 5f)]     // ... reaches the edge with 8 m
    [InlineData(3f, 6f, 0f, 5f, false, -1f)]    // 6 m above the ground
    public void SamplePositionFindsTheNearestWalkablePointWithinTheDistance(float x, float y, float z, float max, bool found, float distance)
    {
        using var engine = NavScene.New(e =>
        {
            e.Navigation.AgentRadius = 0.4f;
            NavScene.Box(e, new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        }, NavScene.Ground((px, _) => 0.05f * px));
        var p = new Vector3(x, y, z);

        Assert.Equal(found, engine.Navigation.SamplePosition(p, out var hit, max));
        if (!found) return;
        Assert.Equal(0.05f * hit.X, hit.Y, 2);               // on the ground's surface
        Assert.InRange(NavScene.FlatDistance(hit, p), distance - 0.01f, distance + 0.3f);
        Assert.True(Vector3.Distance(hit, p) <= max + 1e-4f);
    }

    [Theory]
    // box height, walkable on top, surface height there
    [InlineData(0.3f, true, 0.3f)]
    [InlineData(0.45f, true, 0.45f)]
    [InlineData(0.6f, false, 0f)]
    [InlineData(2.5f, false, 0f)]
    public void LowBoxIsFloorAndTallBoxBlocks(float height, bool walkable, float surface)
    {
        using var engine = NavScene.New(e => NavScene.Box(e, new Vector3(0, height / 2, 0), new Vector3(4, height, 4)));
        var nav = engine.Navigation;
        var corners = new List<Vector3>();

        Assert.Equal(walkable, nav.IsWalkable(Vector3.Zero));
        Assert.Equal(walkable, nav.CalculatePath(new Vector3(-8, 0, 0), new Vector3(0, height, 0), corners) && NavScene.FlatDistance(corners[^1], Vector3.Zero) < 0.1f);
        if (!walkable) return;
        Assert.True(nav.TryGetHeight(0, 0, out float h));
        Assert.Equal(surface, h, 3);
        Assert.Equal(surface, corners[^1].Y, 3);
    }

    [Theory]
    [InlineData("overlapping steps", true)]
    [InlineData("side by side steps", true)]
    [InlineData("no steps", false)]
    public void StepsClimbToAPorchTooHighForOneStep(string layout, bool reachable)
    {
        // Porch 0.8 m up, its top at x 0..4; a 0.4 m step west of it, either running under it or beside it.
        using var engine = NavScene.New(e =>
        {
            if (layout == "overlapping steps") NavScene.Box(e, new Vector3(0, 0.2f, 0), new Vector3(4, 0.4f, 4), name: "Step");
            if (layout == "side by side steps") NavScene.Box(e, new Vector3(-1, 0.2f, 0), new Vector3(2, 0.4f, 4), name: "Step");
            NavScene.Box(e, new Vector3(2, 0.4f, 0), new Vector3(4, 0.8f, 4), name: "Porch");
        });
        var nav = engine.Navigation;
        var corners = new List<Vector3>();

        Assert.Equal(reachable, nav.CalculatePath(new Vector3(-8, 0, 0), new Vector3(3, 0.8f, 0), corners) && corners[^1].Y > 0.79f);
        Assert.Equal(reachable, nav.TryGetHeight(3, 0, out float h) && MathF.Abs(h - 0.8f) < 1e-3f);
    }

    [Fact]
    public void FloorOnSlopedGroundIsWalkableWhereItsTopStandsHigh()
    {
        // The ground falls 1 m across the 8 m floor, so its low end stands 0.7 m above the ground.
        using var engine = NavScene.New(e => NavScene.Box(e, new Vector3(0, -0.2f, 0), new Vector3(8, 1f, 8)), NavScene.Ground((x, _) => -x / 8f));
        var nav = engine.Navigation;
        var corners = new List<Vector3>();

        Assert.True(nav.TryGetHeight(3.5f, 0, out float h));
        Assert.Equal(0.3f, h, 3);
        Assert.True(nav.CalculatePath(new Vector3(-10, 1.25f, 0), new Vector3(3.5f, 0.3f, 0), corners));
        // The high east edge is a drop of 0.8 m: the way down to the ground just east of it goes
        // back west off the floor where it meets the ground, not over the edge.
        Assert.True(nav.CalculatePath(new Vector3(3.5f, 0.3f, 0), new Vector3(6, -0.75f, 0), corners));
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += NavScene.FlatDistance(corners[i - 1], corners[i]);
        Assert.True(length > 8, $"path of {length} m went over the edge");
    }

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(5f, false)] // slope of about 63 degrees
    public void SteepGroundIsNotWalkable(float x, bool walkable)
    {
        using var engine = NavScene.New(ground: NavScene.Ground((px, _) => px > 0 ? 2f * px : 0f));
        Assert.Equal(walkable, engine.Navigation.IsWalkable(new Vector3(x, 0, 0)));
    }

    [Fact]
    public void GroundBelongsToItsSceneOnly()
    {
        using var engine = NavScene.New();
        Assert.True(engine.Navigation.SamplePosition(Vector3.Zero, out _, 1));

        engine.LoadScene("Empty", _ => { });

        Assert.False(engine.Navigation.SamplePosition(Vector3.Zero, out _, 1));
        Assert.False(engine.Navigation.CalculatePath(West, East, new List<Vector3>()));
    }

    [Fact]
    public void BlockedAndWalkableAreas()
    {
        using var engine = NavScene.New(e =>
        {
            e.Navigation.AddBlockedArea(new Bounds(new Vector3(-1, -1, -1), new Vector3(1, 1, 1)));
            // A flat deck beyond the ground's east edge, joined to it.
            e.Navigation.AddWalkableArea(new Bounds(new Vector3(19, 0, -2), new Vector3(30, 0.2f, 2)));
        });
        var nav = engine.Navigation;
        var corners = new List<Vector3>();

        Assert.False(nav.IsWalkable(Vector3.Zero));
        Assert.True(nav.CalculatePath(West, new Vector3(28, 0.2f, 0), corners));
        Assert.Equal(0.2f, corners[^1].Y, 3);
    }
}
