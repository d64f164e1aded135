/*
 * Checks when routines started on a component take their steps, and what ends them early. Make
 * builds an engine with one Host, whose iterators write to Steps as they run, so a test steps the
 * engine by hand and compares that list with the order it expects. StartRoutine gives back
 * something another routine can yield on, while RunRoutine is the form without a handle. Starting
 * a routine runs its first step at once; later steps come only as the engine is stepped.
 */
using System.Collections;
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> Steps = new();
        public IEnumerator Scaled(float s) { Steps.Add("begin"); yield return WaitForSeconds.Of(s); Steps.Add("scaled done"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Steps.Add("real done"); }
        public IEnumerator Frames() { Steps.Add("f0"); yield return null; Steps.Add("f1"); yield return null; Steps.Add("f2"); }
        public IEnumerator Outer() { Steps.Add("outer"); yield return StartRoutine(Scaled(0.5f)); Steps.Add("outer done"); }
        public void Later() => Steps.Add("invoked");
        /// <summary>
        /// Stops itself in mid-step: the step still runs on to its yield, so Frames starts and
        /// writes f0, but the routine is not resumed and the last entry is not written.
        /// </summary>
        public IEnumerator Replace() { Steps.Add("replace"); StopAllRoutines(); RunRoutine(Frames()); yield return null; Steps.Add("never"); }
    }

    /// <summary>A routine that can be run again: it waits a number of frames, then counts itself done.</summary>
    private sealed class Ticks(int frames) : IEnumerator
    {
        private readonly int _frames = frames;
        private int _left = frames;
        public int Done;
        public object? Current => null;
        /// <summary>
        /// With frames at 2 the calls give true, true, false, so the third call counts it done.
        /// That leaves _left at -1, and Reset must run before the object can wait again.
        /// </summary>
        public bool MoveNext() { if (_left-- > 0) return true; Done++; return false; }
        public void Reset() => _left = _frames;
    }

    private static (Hoskra.Platform.Engine, Host) Make()
    {
        Host h = null!;
        var e = EngineFixture.NewEngine(x => h = x.CreateObject("H").AddComponent<Host>());
        e.Step(1 / 60f);
        return (e, h);
    }

    [Fact]
    public void First_step_runs_at_once_and_each_later_step_waits_a_frame()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Frames());
        Assert.Equal(new[] { "f0" }, h.Steps);
        e.Step(1 / 60f);
        Assert.Equal(new[] { "f0", "f1" }, h.Steps);
        e.Step(1 / 60f);
        Assert.Equal(new[] { "f0", "f1", "f2" }, h.Steps);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_but_real_time_waits_do_not()
    {
        var (e, h) = Make();
        e.Time.TimeScale = 0;
        h.StartRoutine(h.Scaled(1f));
        h.StartRoutine(h.Real(1f));
        e.StepSeconds(3f);
        Assert.Equal(new[] { "begin", "real done" }, h.Steps);
        e.Time.TimeScale = 1;
        // The scaled wait made no headway in the 3 s above, so it needs its full second now; the
        // extra 0.05 s leaves room for whole frames.
        e.StepSeconds(1.05f);
        Assert.Equal(new[] { "begin", "real done", "scaled done" }, h.Steps);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_stop_all_does_too()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Scaled(0.5f));
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        e.StepSeconds(1f);
        Assert.Equal(new[] { "begin" }, h.Steps);

        h.StartRoutine(h.Frames());
        h.StopAllRoutines();
        e.StepFrames(3);
        Assert.Equal(new[] { "begin", "f0" }, h.Steps);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_delayed_calls_fire_in_game_time()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Outer());
        h.Invoke(nameof(Host.Later), 0.25f);
        e.StepSeconds(0.2f);
        Assert.DoesNotContain("invoked", h.Steps);
        e.StepSeconds(0.1f);
        Assert.Contains("invoked", h.Steps);
        Assert.DoesNotContain("outer done", h.Steps);
        // The clock now reaches about 0.6 s: the call came due at 0.25 s and the inner wait at 0.5
        // s, and Outer goes on only after Scaled has ended.
        e.StepSeconds(0.3f);
        Assert.Equal(new[] { "outer", "begin", "invoked", "scaled done", "outer done" }, h.Steps);
    }

    [Fact]
    public void A_routine_without_a_handle_reuses_its_record_and_still_stops_with_its_owner()
    {
        var (e, h) = Make();
        var ticks = new Ticks(2);
        void Round() { ticks.Reset(); h.RunRoutine(ticks); e.StepFrames(4); }
        Round();
        Assert.Equal(1, ticks.Done);
        Assert.Equal(0, AllocationProbe.LeastPerRound(Round));
        // One round by hand and three inside the probe; the count shows that the measured rounds
        // ran the routine to its end.
        Assert.Equal(4, ticks.Done);

        h.RunRoutine(h.Scaled(0.5f));
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        e.StepSeconds(1f);
        Assert.Equal(new[] { "begin" }, h.Steps);
        Assert.Equal(0, e.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_stops_its_owners_routines_and_runs_a_new_one_in_the_same_step_leaves_the_new_one_running()
    {
        var (e, h) = Make();
        h.RunRoutine(h.Replace());
        e.StepFrames(3);
        Assert.Equal(new[] { "replace", "f0", "f1", "f2" }, h.Steps);
    }

    [Fact]
    public void A_shared_wait_serves_routines_that_began_at_different_times()
    {
        var (e, h) = Make();
        Assert.Same(WaitForSeconds.Of(0.3f), WaitForSeconds.Of(0.3f));
        h.RunRoutine(h.Scaled(0.3f));
        e.StepSeconds(0.2f);
        h.RunRoutine(h.Scaled(0.3f));
        // At 0.35 s the first wait (due at 0.3 s) is over and the second (due at 0.5 s) is not.
        // Both yield the same object, so a due time held in that object would break one of them.
        e.StepSeconds(0.15f);
        Assert.Equal(new[] { "begin", "begin", "scaled done" }, h.Steps);
        e.StepSeconds(0.2f);
        Assert.Equal(new[] { "begin", "begin", "scaled done", "scaled done" }, h.Steps);
    }
}
