/*
 * Checks that a large terrain enters and leaves the physics world in bounded shares per frame, and
 * that queries see it only while its scene is active. Rig starts an engine in one scene and
 * registers two more; the tests then load, hold back or abandon the ground scene and step the
 * engine a frame at a time. They sample the prepared or retiring triangle count after a step and
 * compare neighbouring samples, with the proxy count showing what the world really holds.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.Physics.PhysicsScenes;

namespace Hoskra.Tests.Physics;

/// <summary>A ground loaded in the background goes into physics over a few frames, and out of it the same way.</summary>
public class StagedTerrainTests
{
    /// <summary>
    /// This is 20,000 and has to match the ground that the scene builds, since it is compared with
    /// the prepared, retiring and proxy counts alike.
    /// </summary>
    private const int Triangles = 2 * 100 * 100;
    /// <summary>
    /// The leaving test allows ten further steps for the whole ground, so a share below 2,000
    /// triangles would make it fail.
    /// </summary>
    private const int PerFrame = PhysicsWorld.TerrainTrianglesPerFrame;

    /// <summary>A current scene with a crate falling where the next scene's ground will be; "Ground" holds only that ground.</summary>
    private static (Platform.Engine Engine, SceneObject Crate) Rig()
    {
        var e = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        SceneObject crate = null!;
        e.Scenes.Register("Here", x =>
        {
            // The crate is assigned when the scene is built, so LoadNow has to run before Rig
            // returns it.
            crate = Box(x, "Crate", new Vector3(0, 2f, 0), Vector3.One);
            crate.AddComponent(new Rigidbody { Mass = 5 });
        });
        e.Scenes.Register("Ground", x => Terrain(x, Ground((px, pz) => 1f)));
        e.Scenes.Register("Other", x => x.CreateObject("Other"));
        e.Scenes.LoadNow("Here");
        return (e, crate);
    }

    /// <summary>
    /// The ray comes down at x = 3, clear of the crate around the origin, and the type check keeps
    /// another collider from passing as the ground.
    /// </summary>
    private static bool HitsGround(Platform.Engine e) => e.Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit, 10f) && hit.Collider is TerrainCollider;

    [Fact]
    public void A_ground_built_in_the_background_goes_in_a_share_a_frame_and_touches_nothing_before_its_scene_wakes()
    {
        var (e, crate) = Rig();
        var op = e.Scenes.LoadSceneAsync("Ground")!;
        op.AllowSceneActivation = false;
        var prepared = new List<int> { 0 };
        for (int i = 0; i < 40; i++)
        {
            e.Steps(1);
            prepared.Add(e.Physics.PreparedTriangles);
        }
        Assert.Equal(Triangles, prepared[^1]);
        // The list starts with a 0 taken before the first step, so the first share is checked too.
        // Frames that add nothing are allowed, but the count may not fall.
        for (int i = 1; i < prepared.Count; i++) Assert.InRange(prepared[i] - prepared[i - 1], 0, PerFrame);
        Assert.Equal(0.9f, op.Progress, 3);
        // The crate fell through where the ground will be, and no query finds that ground yet.
        Assert.True(crate.Transform.Position.Y < 0f, "the crate rests at " + crate.Transform.Position.Y);
        Assert.Empty(e.Physics.Terrains);
        Assert.False(HitsGround(e));

        op.AllowSceneActivation = true;
        e.Steps(1);
        Assert.True(op.IsDone);
        Assert.Equal(0, e.Physics.PreparedTriangles);
        Assert.Single(e.Physics.Terrains);
        Assert.True(HitsGround(e));
        // The crate went with its scene: the ground's triangles are all the world holds, once each.
        Assert.Equal(Triangles, e.Physics.ProxyCount);
        Assert.Equal(0, e.Log.FaultCount);
    }

    [Fact]
    public void A_ground_whose_load_is_given_up_leaves_the_world()
    {
        var (e, _) = Rig();
        e.Scenes.LoadSceneAsync("Ground");
        e.Steps(4);
        // The load must be caught partway, with some triangles in and some still to come;
        // otherwise giving it up would not exercise a partial removal.
        Assert.InRange(e.Physics.PreparedTriangles, 1, Triangles - 1);
        e.Scenes.LoadScene("Other");
        e.Steps(1);
        Assert.Equal("Other", e.ActiveScene!.Name);
        Assert.Equal(0, e.Physics.PreparedTriangles);
        Assert.Equal(0, e.Physics.ProxyCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ground_that_is_left_goes_out_a_share_a_frame_and_is_gone_for_queries_at_once(bool backgroundLoaded)
    {
        var (e, _) = Rig();
        if (backgroundLoaded)
        {
            var op = e.Scenes.LoadSceneAsync("Ground")!;
            for (int i = 0; i < 40 && !op.IsDone; i++) e.Steps(1);
            Assert.True(op.IsDone);
        }
        else e.Scenes.LoadNow("Ground");
        Assert.True(HitsGround(e));
        Assert.Equal(Triangles, e.Physics.ProxyCount);

        e.Scenes.LoadScene("Other");
        e.Steps(1);
        Assert.Empty(e.Physics.Terrains);
        Assert.False(HitsGround(e));
        var left = new List<int> { e.Physics.RetiringTriangles };
        // After the step that changes scene the full count is still waiting, although queries have
        // already lost the ground. The shares go out in the steps that follow.
        Assert.Equal(Triangles, left[0]);
        for (int i = 0; i < 10; i++)
        {
            e.Steps(1);
            left.Add(e.Physics.RetiringTriangles);
            // The new scene has no colliders, so the proxies in the world must be exactly the
            // triangles still retiring.
            Assert.Equal(left[^1], e.Physics.ProxyCount);
        }
        Assert.Equal(0, left[^1]);
        for (int i = 1; i < left.Count; i++) Assert.InRange(left[i - 1] - left[i], 0, PerFrame);
    }
}
