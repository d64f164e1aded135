/*
 * Covers copying templates, messages along the object tree, and scene loads that keep, drop or
 * hold back objects. Copies are checked by reference identity: a reference into the template's
 * tree must lead into the copy's tree, while one to an outside object stays as it is. Tests that
 * need several named scenes build their own engine and register the scenes before loading. The
 * last test fixes the angle convention of GameMath.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public class ObjectTests
{
    [Fact]
    public void Copies_repoint_references_inside_the_tree_and_keep_those_outside()
    {
        var calls = new List<string>();
        SceneObject outside = null!, template = null!;
        var e = EngineFixture.NewEngine(x =>
        {
            outside = x.CreateObject("Outside");
            template = x.CreateTemplate("T");
            var child = x.CreateObject("Child", template.Transform);
            var childRec = child.AddComponent(new Recorder { Calls = calls, Id = "c" });
            // Other, Peer and Items[0] point inside the template and Items[1] outside it, so the
            // elements of one array have to be decided one by one.
            template.AddComponent(new Recorder { Calls = calls, Id = "t", Other = child, Peer = childRec, Items = new[] { child, outside }, Numbers = new[] { 1, 2 } });
        });
        Assert.Empty(calls); // templates never wake
        var copy = e.Instantiate(template, new Vector3(5, 0, 0));
        var rec = copy.GetComponent<Recorder>()!;
        var copiedChild = copy.Transform.Find("Child")!.SceneObject;
        Assert.Same(copiedChild, rec.Other);
        Assert.Same(copiedChild.GetComponent<Recorder>(), rec.Peer);
        Assert.Same(copiedChild, rec.Items[0]);
        Assert.Same(outside, rec.Items[1]);
        // With a shared array, a write through one copy would change the template and every later
        // copy.
        Assert.NotSame(template.GetComponent<Recorder>()!.Numbers, rec.Numbers);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // Lists are per-copy state, like arrays: the copy records into its own.
        Assert.NotSame(calls, rec.Calls);
        // No step has been taken, so the copy and its child woke during Instantiate.
        Assert.Contains("t.Awake", rec.Calls);
        Assert.Contains("c.Awake", copiedChild.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void Preparing_copies_of_a_template_adds_nothing_to_the_scene_and_wakes_nothing()
    {
        var woken = new Tally();
        SceneObject template = null!;
        var e = EngineFixture.NewEngine(x =>
        {
            template = x.CreateTemplate("Zombie");
            template.AddComponent(new Counted { Tally = woken, Numbers = new[] { 1, 2 } });
            x.CreateObject("Arm", template.Transform).AddComponent(new Counted { Tally = woken });
        });
        int objects = e.AllObjects(true).Count();
        e.PrepareCopies(template);
        // Two frames pass so that a wake-up put off to a later frame would be caught as well.
        e.StepFrames(2);
        Assert.Equal(0, woken.Calls);
        Assert.Equal(objects, e.AllObjects(true).Count());
        Assert.Null(e.Find("Zombie"));

        // A copy made afterwards is whole and owns its own state.
        var copy = e.Instantiate(template);
        e.StepFrames(1);
        Assert.Equal(2 * 4, woken.Calls); // Awake, OnEnable, Start and Update of both
        Assert.NotSame(template.GetComponent<Counted>()!.Numbers, copy.GetComponent<Counted>()!.Numbers);

        // Only templates are prepared; a live object is left alone with a warning.
        int warnings = e.Log.WarningCount;
        e.PrepareCopies(copy);
        Assert.Equal(warnings + 1, e.Log.WarningCount);
        // The one real copy accounts for two objects, "Zombie" and "Arm"; the refused call adds
        // none.
        Assert.Equal(objects + 2, e.AllObjects(true).Count());
    }

    /// <summary>
    /// A plain object that copies go on sharing with the template, so calls made on a copy reach
    /// the test's counter. A list such as Recorder's is copied instead, and the test would not see
    /// what the copies add.
    /// </summary>
    private sealed class Tally { public int Calls; }

    private sealed class Counted : Component
    {
        public Tally Tally = null!;
        public int[] Numbers = Array.Empty<int>();
        public override void Awake() => Tally.Calls++;
        public override void OnEnable() => Tally.Calls++;
        public override void Start() => Tally.Calls++;
        public override void Update() => Tally.Calls++;
    }

    [Fact]
    public void Broadcast_reaches_children_upwards_reaches_parents_and_a_missing_receiver_is_fine()
    {
        var calls = new List<string>();
        SceneObject root = null!, mid = null!, leaf = null!;
        var e = EngineFixture.NewEngine(x =>
        {
            root = x.CreateObject("Root"); root.AddComponent(new Recorder { Calls = calls, Id = "r" });
            mid = x.CreateObject("Mid", root.Transform); mid.AddComponent(new Recorder { Calls = calls, Id = "m" });
            leaf = x.CreateObject("Leaf", mid.Transform); leaf.AddComponent(new Recorder { Calls = calls, Id = "l" });
        });
        // Drops the Awake and OnEnable entries left by the scene load.
        calls.Clear();
        mid.BroadcastMessage("Ping", "down");
        leaf.SendMessageUpwards("Ping", "up");
        root.SendMessage("Ping", "one");
        root.SendMessage("NobodyListens", 3);
        // The broadcast from Mid goes down and leaves Root out, the upward message climbs from
        // Leaf to Root, and the plain one stays on Root.
        Assert.Equal(new[] { "m.Ping:down", "l.Ping:down", "l.Ping:up", "m.Ping:up", "r.Ping:up", "r.Ping:one" }, calls);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Theory]
    [InlineData("GamePlay Duplicate 1")]
    [InlineData("Gameplay duplicate 1")]
    [InlineData("GAMEPLAY DUPLICATE 1")]
    public void Scene_names_match_without_regard_to_case(string asked)
    {
        var e = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        e.Scenes.Register("MainMenu", _ => { });
        e.Scenes.Register("GamePlay Duplicate 1", x => x.CreateObject("Marker"));
        e.Scenes.LoadNow("MainMenu");
        Assert.True(e.Scenes.LoadScene(asked));
        // The step gives the requested load a frame to take effect.
        e.Step(1 / 60f);
        // The scene keeps the name it was registered under, not the spelling it was asked for
        // with.
        Assert.Equal("GamePlay Duplicate 1", e.ActiveScene!.Name);
        // The index follows the order of registration from zero: "MainMenu" is 0 and this scene is
        // 1.
        Assert.Equal(1, e.ActiveScene.BuildIndex);
        Assert.NotNull(e.Find("Marker"));
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_load_and_others_do_not()
    {
        var e = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        // Both objects are made in the same scene, so KeepAcrossScenes is the only thing that sets
        // them apart.
        e.Scenes.Register("A", x => { x.KeepAcrossScenes(x.CreateObject("Keeper")); x.CreateObject("Local"); });
        e.Scenes.Register("B", _ => { });
        e.Scenes.LoadNow("A");
        e.Scenes.LoadScene("B");
        e.Step(1 / 60f);
        Assert.NotNull(e.Find("Keeper"));
        Assert.Null(e.Find("Local"));
    }

    [Fact]
    public void Background_load_reports_progress_then_activates()
    {
        var e = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        e.Scenes.Register("A", _ => { });
        e.Scenes.Register("B", x => x.CreateObject("InB"));
        e.Scenes.LoadNow("A");
        // The lower-case "b" also relies on scene names matching without regard to case.
        var op = e.Scenes.LoadSceneAsync("b")!;
        // While activation is held back the load waits at 0.9 and is not done, even after two
        // seconds of frames.
        op.AllowSceneActivation = false;
        e.StepSeconds(2f);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        // A single step after permission is enough to finish the load and make the scene's objects
        // findable.
        e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.NotNull(e.Find("InB"));
    }

    [Fact]
    public void Euler_angles_round_trip_and_follow_the_engine_convention()
    {
        // All three angles are well below 90 degrees, so the way back stays clear of gimbal lock,
        // where different triples describe the same rotation.
        var q = GameMath.Euler(30, 45, 10);
        var back = GameMath.ToEuler(q);
        Assert.Equal(30, back.X, 3); Assert.Equal(45, back.Y, 3); Assert.Equal(10, back.Z, 3);
        var fwd = Vector3.Transform(Vector3.UnitZ, GameMath.Euler(0, 90, 0));
        Assert.Equal(1, fwd.X, 4); // yaw +90 turns forward towards +X (right)
        var down = Vector3.Transform(Vector3.UnitZ, GameMath.Euler(30, 0, 0));
        Assert.True(down.Y < 0);   // positive pitch looks down
    }
}
