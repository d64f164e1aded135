/*
 * Pins the order in which the engine calls a component's lifecycle methods around scene builds,
 * activation, destruction and scene changes. Recorder components write their calls to a list, and
 * the tests step the engine by hand and compare that list with the expected one. Clearing the list
 * between steps isolates the frames under test.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public class LifecycleTests
{
    [Fact]
    public void Objects_of_a_scene_wake_only_after_the_whole_scene_is_built()
    {
        var calls = new List<string>();
        SceneObject? later = null;
        var engine = EngineFixture.NewEngine(e =>
        {
            var a = e.CreateObject("A");
            a.AddComponent(new Recorder { Calls = calls, Id = "a" });
            calls.Add("built A");
            later = e.CreateObject("B");
            later.AddComponent(new Recorder { Calls = calls, Id = "b" });
        });
        // "built A" standing before "a.Awake" is the proof that adding a component during a build
        // does not wake it. Afterwards each object gets both Awake and OnEnable before the next
        // object's Awake.
        Assert.Equal(new[] { "built A", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, calls);
        calls.Clear();
        engine.Step(1 / 60f);
        // The phases run across all objects: both Starts come before the first Update, and both
        // Updates before the first LateUpdate.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_destroy_waits_for_end_of_frame()
    {
        var calls = new List<string>();
        SceneObject o = null!;
        var engine = EngineFixture.NewEngine(e =>
        {
            o = e.CreateObject("O");
            o.SetActive(false);
            o.AddComponent(new Recorder { Calls = calls, Id = "o" });
        });
        engine.Step(1 / 60f);
        Assert.Empty(calls);
        o.SetActive(true);
        // SetActive makes both calls at once, without waiting for a step.
        Assert.Equal(new[] { "o.Awake", "o.OnEnable" }, calls);
        // This frame uses up Start, so it does not appear in the list checked at the end.
        engine.Step(1 / 60f);
        calls.Clear();
        engine.Destroy(o);
        // After Destroy the object can still be found, and it gets one more Update and LateUpdate
        // in the next step before OnDisable and OnDestroy.
        Assert.False(o.IsDestroyed);
        Assert.Same(o, engine.Find("O"));
        engine.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
        Assert.Null(engine.Find("O"));
        Assert.Equal(new[] { "o.Update", "o.LateUpdate", "o.OnDisable", "o.OnDestroy" }, calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_does_not_stop_the_others()
    {
        var calls = new List<string>();
        var engine = EngineFixture.NewEngine(e =>
        {
            e.CreateObject("Bad").AddComponent<Thrower>();
            e.CreateObject("Good").AddComponent(new Recorder { Calls = calls, Id = "g" });
        });
        engine.StepFrames(2);
        Assert.Contains("g.Update", calls);
        // Thrower throws on every Update, so two frames are expected to log at least two errors.
        Assert.True(engine.Log.ErrorCount >= 2);
    }

    public enum KeptBuild { AtOnce, InBackground, BackgroundGivenUp }

    [Theory]
    [InlineData(KeptBuild.AtOnce)]
    [InlineData(KeptBuild.InBackground)]
    [InlineData(KeptBuild.BackgroundGivenUp)]
    public void An_object_made_and_kept_across_scenes_during_a_build_wakes_and_updates(KeptBuild how)
    {
        var calls = new List<string>();
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.RegisterSteps("Maker", MakerSteps);
        // The kept pair is made before the first yield and "Local" after it, so a load given up at
        // 0.5 has made the keeper but not "Local".
        IEnumerable<float> MakerSteps(Hoskra.Platform.Engine e)
        {
            var keeper = e.CreateObject("Keeper");
            keeper.AddComponent(new Recorder { Calls = calls, Id = "k" });
            var inner = e.CreateObject("Inner", keeper.Transform);
            inner.AddComponent(new Recorder { Calls = calls, Id = "i" });
            e.KeepAcrossScenes(keeper);
            yield return 0.5f;
            e.CreateObject("Local");
            yield return 1f;
        }

        engine.Scenes.LoadNow("Empty");
        switch (how)
        {
            case KeptBuild.AtOnce:
                engine.Scenes.LoadNow("Maker");
                break;
            case KeptBuild.InBackground:
                var op = engine.Scenes.LoadSceneAsync("Maker")!;
                // The cap of ten frames makes a load that never finishes fail on the assert below
                // instead of hanging the test.
                for (int i = 0; i < 10 && !op.IsDone; i++) engine.Step(1 / 60f);
                Assert.True(op.IsDone);
                break;
            case KeptBuild.BackgroundGivenUp:
                engine.Scenes.LoadSceneAsync("Maker");
                // The first frame of "Empty" builds nothing; the next builds the first piece.
                engine.StepFrames(2);
                // Asking for "Empty" while "Maker" is half built gives that build up; the missing
                // "Local" shows that it stopped at the first yield.
                engine.Scenes.LoadScene("Empty");
                engine.Step(1 / 60f);
                Assert.Null(engine.Find("Local"));
                break;
        }
        Assert.Contains("k.Awake", calls);
        Assert.Contains("i.OnEnable", calls);

        // It goes on updating in the next scene, once per frame.
        engine.Scenes.LoadScene("Empty");
        engine.Step(1 / 60f);
        calls.Clear();
        engine.StepFrames(2);
        // Eight entries are two frames of four calls, so a keeper registered twice would show up
        // as extra ones.
        Assert.Equal(new[] { "k.Update", "i.Update", "k.LateUpdate", "i.LateUpdate", "k.Update", "i.Update", "k.LateUpdate", "i.LateUpdate" }, calls);
        Assert.NotNull(engine.Find("Inner"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void An_awake_object_moved_to_the_whole_run_scene_during_a_build_is_not_woken_twice()
    {
        var calls = new List<string>();
        SceneObject early = null!;
        var engine = EngineFixture.NewEngine(e => early = e.CreateObject("Early"));
        // Added after the first scene was built, so the recorder is already awake when the build
        // of "Next" moves its object.
        early.AddComponent(new Recorder { Calls = calls, Id = "e" });
        engine.Scenes.Register("Next", e => e.KeepAcrossScenes(early));
        var op = engine.Scenes.LoadSceneAsync("Next")!;
        for (int i = 0; i < 10 && !op.IsDone; i++) engine.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.False(early.IsDestroyed);
        Assert.Equal(1, calls.Count(c => c == "e.Awake"));
        Assert.Equal(1, calls.Count(c => c == "e.OnEnable"));
        // The move must not disable the object on its way to the other scene.
        Assert.DoesNotContain("e.OnDisable", calls);
        Assert.Contains("e.Update", calls);
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
