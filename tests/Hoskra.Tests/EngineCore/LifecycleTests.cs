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
        Assert.Equal(new[] { "built A", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, calls);
        calls.Clear();
        engine.Step(1 / 60f);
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
        Assert.Equal(new[] { "o.Awake", "o.OnEnable" }, calls);
        engine.Step(1 / 60f);
        calls.Clear();
        engine.Destroy(o);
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
        Assert.True(engine.Log.ErrorCount >= 2);
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
