using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.Physics.PhysicsScenes;

namespace Hoskra.Tests.Physics;

/// <summary>
/// The static colliders of a scene loaded in the background go into physics a batch a frame while
/// it is staged and are the very bodies the scene wakes with; those of a scene that is left go out
/// the same way. Neither touches anything meanwhile.
/// </summary>
public class StagedStaticsTests
{
    private const int Posts = 2 * PhysicsWorld.StaticBodiesPerFrame + 50;
    private const int PerFrame = PhysicsWorld.StaticBodiesPerFrame;

    /// <summary>Moves its object aside when it wakes, as a builder's component may.</summary>
    private sealed class StepAsideOnAwake : Component
    {
        public override void Awake() => Transform.Position += new Vector3(0, 0, 3f);
    }

    /// <summary>
    /// A grid of posts (boxes and cylinders), a post that steps aside as it wakes, a crate on a
    /// rigid body, a switched-off post and a switched-off collider.
    /// </summary>
    private static void Field(Platform.Engine e)
    {
        for (int i = 0; i < Posts; i++)
        {
            var p = new Vector3(i % 25 * 2f, 0.5f, i / 25 * 2f);
            if (i % 2 == 0) Box(e, "Post" + i, p, new Vector3(0.5f, 1f, 0.5f));
            else
            {
                var o = e.CreateObject("Post" + i);
                o.Transform.Position = p;
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f);
                o.AddComponent(new CylinderCollider { Radius = 0.3f, Height = 1f });
            }
        }
        Box(e, "Stepper", new Vector3(-10, 0.5f, 0), Vector3.One).AddComponent<StepAsideOnAwake>();
        Box(e, "Crate", new Vector3(-20, 0.5f, 0), Vector3.One).AddComponent(new Rigidbody { IsKinematic = true });
        Box(e, "Off", new Vector3(-30, 0.5f, 0), Vector3.One).SetActive(false);
        Box(e, "Disabled", new Vector3(-40, 0.5f, 0), Vector3.One).GetComponent<BoxCollider>()!.Enabled = false;
    }

    private static Platform.Engine Rig()
    {
        var e = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        e.Scenes.Register("Here", x => x.CreateObject("Nothing"));
        e.Scenes.Register("Field", Field);
        e.Scenes.LoadNow("Here");
        return e;
    }

    /// <summary>What straight-down rays over the field hit, by object name ("" for nothing).</summary>
    private static List<string> RayPicture(Platform.Engine e)
    {
        var seen = new List<string>();
        for (float x = -42f; x <= 50f; x += 0.5f)
            for (float z = -2f; z <= 40f; z += 1f)
                seen.Add(e.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f) ? hit.SceneObject.Name : "");
        return seen;
    }

    private static readonly List<Collider> Found = new();

    private static int Touching(Platform.Engine e, Vector3 at) => e.Physics.OverlapSphere(at, 0.4f, LayerMask.Everything, Found);

    [Fact]
    public void Static_bodies_go_in_a_batch_a_frame_touch_nothing_while_staged_and_are_the_bodies_the_scene_wakes_with()
    {
        using var e = Rig();
        var op = e.Scenes.LoadSceneAsync("Field")!;
        op.AllowSceneActivation = false;
        var prepared = new List<int> { 0 };
        for (int i = 0; i < 20; i++)
        {
            e.Steps(1);
            prepared.Add(e.Physics.PreparedStaticBodies);
        }
        // Every post and the stepper, never the crate on its rigid body or the switched-off ones.
        Assert.Equal(Posts + 1, prepared[^1]);
        for (int i = 1; i < prepared.Count; i++) Assert.InRange(prepared[i] - prepared[i - 1], 0, PerFrame);
        Assert.Contains(prepared, n => n > 0 && n < Posts + 1);
        Assert.Equal(0.9f, op.Progress, 3);
        // Nothing finds them yet: no ray, no overlap, and a walker passes through a post.
        Assert.All(RayPicture(e), name => Assert.Equal("", name));
        Assert.Equal(0, Touching(e, new Vector3(0, 0.5f, 0)));
        var walker = Player(e, new Vector3(0, 0, -1.5f));
        e.Walk(walker, new Vector3(0, 0, 2f), 60);
        Assert.True(walker.Transform.Position.Z > 0.5f, "the walker stopped at z " + walker.Transform.Position.Z);

        int proxiesBefore = e.Physics.ProxyCount;
        op.AllowSceneActivation = true;
        e.Steps(1);
        Assert.True(op.IsDone);
        Assert.Equal(0, e.Physics.PreparedStaticBodies);
        // The walker's capsule went with the old scene and the crate's box came: the posts kept their bodies.
        Assert.Equal(proxiesBefore, e.Physics.ProxyCount);
        Assert.Equal(1, Touching(e, new Vector3(0, 0.5f, 0)));
        Assert.Equal(0, e.Log.FaultCount);
    }

    [Fact]
    public void A_field_loaded_in_the_background_answers_queries_exactly_as_one_loaded_at_once()
    {
        using var now = Rig();
        now.Scenes.LoadNow("Field");
        now.Steps(1);
        using var staged = Rig();
        var op = staged.Scenes.LoadSceneAsync("Field")!;
        for (int i = 0; i < 30 && !op.IsDone; i++) staged.Steps(1);
        Assert.True(op.IsDone);
        staged.Steps(1);

        Assert.Equal(now.Physics.BodyCount, staged.Physics.BodyCount);
        Assert.Equal(now.Physics.ProxyCount, staged.Physics.ProxyCount);
        var picture = RayPicture(now);
        Assert.Equal(picture, RayPicture(staged));
        // The stepper is hit where it stepped to, not where it was built.
        Assert.Contains("Stepper", picture);
        Assert.Equal(0, Touching(staged, new Vector3(-10, 0.5f, 0)));
        Assert.Equal(1, Touching(staged, new Vector3(-10, 0.5f, 3f)));
        Assert.Contains("Crate", picture);
        Assert.DoesNotContain("Off", picture);
        Assert.DoesNotContain("Disabled", picture);
    }

    [Fact]
    public void The_static_bodies_of_a_scene_that_is_left_go_out_a_batch_a_frame_and_are_not_found_meanwhile()
    {
        using var e = Rig();
        e.Scenes.LoadNow("Field");
        e.Steps(1);
        int proxies = e.Physics.ProxyCount;
        e.Scenes.LoadScene("Here");
        e.Steps(1);
        var left = new List<int> { e.Physics.RetiringStaticBodies };
        Assert.InRange(left[0], 1, Posts + 1);
        Assert.All(RayPicture(e), name => Assert.Equal("", name));
        Assert.Equal(0, Touching(e, new Vector3(0, 0.5f, 0)));
        for (int i = 0; i < 10; i++)
        {
            e.Steps(1);
            left.Add(e.Physics.RetiringStaticBodies);
        }
        Assert.Equal(0, left[^1]);
        for (int i = 1; i < left.Count; i++) Assert.InRange(left[i - 1] - left[i], 0, PerFrame);
        Assert.True(proxies > Posts);
        Assert.Equal(0, e.Physics.ProxyCount);
        Assert.Equal(0, e.Log.FaultCount);
    }

    [Fact]
    public void A_background_load_given_up_for_another_takes_its_prepared_bodies_out()
    {
        using var e = Rig();
        var op = e.Scenes.LoadSceneAsync("Field")!;
        op.AllowSceneActivation = false;
        for (int i = 0; i < 3; i++) e.Steps(1);
        Assert.True(e.Physics.PreparedStaticBodies > 0);
        e.Scenes.LoadScene("Here");
        e.Steps(1);
        Assert.Equal(0, e.Physics.PreparedStaticBodies);
        Assert.Equal(0, e.Physics.ProxyCount);
        Assert.All(RayPicture(e), name => Assert.Equal("", name));
    }
}
