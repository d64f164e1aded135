/*
 * Checks the physics world's ray and overlap queries against small scenes whose expected distances
 * follow from the positions of the box faces. Run builds an engine from a lambda and the tests
 * then query e.Physics directly; several share the layout made by Scene, but each call to it
 * builds a fresh engine. A single ray reports through an out parameter, while the other queries
 * fill a list that the caller creates and may reuse. Two tests count allocated bytes, so their
 * lists need enough capacity before the measuring starts.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.Physics.PhysicsScenes;

namespace Hoskra.Tests.Physics;

public class RaycastTests
{
    // Along +X from the origin: a trigger (layer 4) at 3, a box on layer 9 at 5, a box on layer 0 at 10, the terrain below.
    private static Engine Scene() => Run(e =>
    {
        // Trigger and Near are one unit wide, so their near faces lie half a unit before their
        // centres, at 2.5 and 4.5; Far is two wide and begins at 9. The distances and overlap
        // shapes in the tests below rest on these faces, so moving a box changes several of them.
        Box(e, "Trigger", new Vector3(3, 1, 0), Vector3.One, layer: 4, trigger: true);
        Box(e, "Near", new Vector3(5, 1, 0), Vector3.One, layer: 9);
        Box(e, "Far", new Vector3(10, 1, 0), new Vector3(2, 2, 2));
        Terrain(e, Ground((x, z) => 0));
    });

    [Theory]
    [InlineData(LayerMask.Everything, false, "Near", 4.5f)]
    [InlineData(LayerMask.Everything, true, "Trigger", 2.5f)]
    [InlineData(~(1 << 9), false, "Far", 9f)]
    [InlineData(1 << 9, false, "Near", 4.5f)]
    [InlineData(1 << 5, false, null, 0f)]
    public void HitsTheNearestColliderTheMaskAndTriggerFlagAllow(int mask, bool triggers, string? expected, float distance)
    {
        var e = Scene();
        // The direction has length 2, yet Near is expected at 4.5 and not at 2.25: the distance is
        // in world units, whatever the length of the direction.
        bool hit = e.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(2, 0, 0), out var h, 50, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 1, 0).X, h.Point.X, 3);
        Assert.Equal(-1f, h.Normal.X, 3);
    }

    [Fact]
    public void RespectsMaxDistanceAndHitsTerrainFromAbove()
    {
        var e = Run(x => { Box(x, "Far", new Vector3(10, 1, 0), Vector3.One); Terrain(x, Ground((px, pz) => 0.1f * px)); });
        // Far's face is at 9.5, past the limit of 9, and the ramp climbs to the ray's height of 1
        // at x = 10, so neither is met within range.
        Assert.False(e.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _, 9f));
        // Straight down exactly over a grid vertex, where triangle tests like to slip between faces.
        Assert.True(e.Physics.Raycast(new Vector3(2, 5, 3), -Vector3.UnitY, out var h, 20));
        Assert.Equal("Terrain", h.SceneObject.Name);
        Assert.Equal(0.2f, h.Point.Y, 2);
        Assert.Equal(4.8f, h.Distance, 2);
        // A slope of 0.1 along X tilts the normal back against the climb, to about (-0.1, 0.995,
        // 0).
        Assert.True(h.Normal.Y > 0.9f && h.Normal.X < 0);
        Assert.False(e.Physics.Raycast(new Vector3(2, 5, 3), Vector3.UnitY, out _, 20));
    }

    [Fact]
    public void ARayStartingInsideAColliderIgnoresIt()
    {
        // Around spans -1 to 1 and the ray starts at its centre, so a query that counted the face
        // it leaves by would report Around at distance 1 before reaching Beyond at 4.5.
        var e = Run(x => { Box(x, "Around", Vector3.Zero, new Vector3(2, 2, 2)); Box(x, "Beyond", new Vector3(0, 5, 0), Vector3.One); });
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var h, 20));
        Assert.Equal("Beyond", h.SceneObject.Name);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var e = Scene();
        var hits = new List<RaycastHit>();
        int n = e.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits, 50, LayerMask.Everything, hitTriggers: true);
        Assert.Equal(new[] { "Trigger", "Near", "Far" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(3, n);
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
    }

    [Theory]
    [InlineData(4.2f, false, new[] { "Near" })]
    [InlineData(4.2f, true, new[] { "Near", "Trigger" })]
    [InlineData(0.5f, false, new string[0])]
    public void OverlapSphereFindsEachTouchingColliderOnce(float radius, bool triggers, string[] expected)
    {
        var e = Scene();
        var found = new List<Collider>();
        e.Physics.OverlapSphere(new Vector3(0.5f, 1, 0), radius, ~1, found, triggers); // layer 0 (the terrain, Far) left out
        // Sorting both sides leaves the order of the results open, while a collider listed twice
        // would still fail the comparison.
        Assert.Equal(expected.OrderBy(s => s), found.Select(c => c.SceneObject.Name).OrderBy(s => s));
    }

    [Theory]
    [InlineData(1f, 0f, false, new[] { "Near" })]
    [InlineData(1f, 0f, true, new[] { "Near", "Trigger" })]
    // Turned a quarter about the vertical, the long box lies between the two and touches neither.
    [InlineData(1f, 90f, true, new string[0])]
    // Low enough for its bottom to go into the ground.
    [InlineData(0.3f, 0f, false, new[] { "Near", "Terrain" })]
    public void OverlapBoxFindsWhatTheTurnedBoxTouches(float height, float turnDegrees, bool triggers, string[] expected)
    {
        var e = Scene();
        var found = new List<Collider>();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        // The second vector holds half extents: unturned, the box covers x from 2.4 to 5.6 and so
        // reaches Trigger and Near. Turned by 90 degrees it covers 3.8 to 4.2, inside the gap
        // between their faces at 3.5 and 4.5. At height 0.3 its bottom is at -0.2, below the
        // ground.
        int n = e.Physics.OverlapBox(new Vector3(4, height, 0), new Vector3(1.6f, 0.5f, 0.2f), turn, LayerMask.Everything, found, triggers);
        Assert.Equal(expected.OrderBy(s => s), found.Select(c => c.SceneObject.Name).OrderBy(s => s));
        Assert.Equal(expected.Length, n);
    }

    [Fact]
    public void OverlapQueriesMakeNoGarbage()
    {
        var e = Scene();
        // The list is made outside the measured lambda with room for 8. The sphere touches three
        // colliders and the box two, so queries that appended instead of replacing the contents
        // would outgrow it in the second pass and show up as garbage.
        var found = new List<Collider>(8);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        long bytes = AllocationProbe.LeastPerRound(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                e.Physics.OverlapSphere(new Vector3(4, 1, 0), 1.5f, LayerMask.Everything, found, true);
                e.Physics.OverlapBox(new Vector3(4, 1, 0), new Vector3(1.6f, 0.5f, 0.2f), turn, LayerMask.Everything, found, true);
            }
        });
        Assert.Equal(0, bytes);
        Assert.NotEmpty(found);
    }

    [Fact]
    public void AQueryOverTheWholeLevelMakesNoGarbageAfterTheLoad()
    {
        // A forest of small boxes: a query that takes in all of them must not grow a list in play.
        var e = Run(x =>
        {
            for (int i = 0; i < 30; i++)
                for (int j = 0; j < 30; j++)
                    Box(x, "Tree", new Vector3(i * 2f, 1, j * 2f), new Vector3(0.5f, 2f, 0.5f), layer: 9);
        });
        // Room for 1024 is more than the 900 trees, so growth of the caller's own list cannot be
        // what the byte count sees.
        var found = new List<Collider>(1024);
        e.Physics.OverlapSphere(new Vector3(0, 1, 0), 0.5f, LayerMask.Everything, found);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This box covers -2 to 60 on X and Z, around tree centres that run from 0 to 58, and the
        // mask limits it to the trees' layer.
        int n = e.Physics.OverlapBox(new Vector3(29, 1, 29), new Vector3(31, 2, 31), Quaternion.Identity, 1 << 9, found);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(900, n);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void MovedStaticCollidersAreFoundWhereTheyNowAre()
    {
        var e = Scene();
        var near = e.Find("Near")!;
        near.Transform.Position = new Vector3(5, 20, 0);
        e.Steps(1);
        Assert.True(e.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var h, 50));
        Assert.Equal("Far", h.SceneObject.Name);
        near.SetActive(false);
        // No step runs between the deactivation and this ray, so the collider has to be out of the
        // queries as soon as SetActive returns.
        Assert.False(e.Physics.Raycast(new Vector3(0, 20, 0), Vector3.UnitX, out _, 50));
    }
}
