/*
 * Checks the queue that carries work from other threads to the thread stepping the engine. Worker
 * threads call Post, and each engine step drains what is waiting, after input and before component
 * updates. The tests cover order, thread, frame timing and failures through a real engine. The
 * allocation test uses a bare queue and drains it with RunPending, so that no other engine work is
 * measured.
 */
using Hoskra.Platform;
using Hoskra.Tests.EngineCore;

namespace Hoskra.Tests.Async;

public class MainLoopQueueTests
{
    private sealed class Counter { public int Value; }

    private sealed class UpdateProbe : Component
    {
        public readonly List<string> Calls = new();
        public override void Update() => Calls.Add("update");
    }

    [Fact]
    public void Posts_from_several_threads_all_arrive_in_order_per_thread_on_the_main_thread()
    {
        const int threads = 6, perThread = 2000;
        var engine = EngineFixture.NewEngine();
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list is enough: the posted actions that add to it all run on the main thread.
        var seen = new List<(int Thread, int Index, int RanOn)>();
        // Holds the workers back until every one has been started, so that their posts really
        // overlap.
        using var go = new ManualResetEventSlim();
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // The loop variable is shared by all closures made in the loop, so each worker needs
            // its own copy.
            int id = t;
            workers[t] = new Thread(() =>
            {
                go.Wait();
                for (int i = 0; i < perThread; i++)
                {
                    int index = i;
                    engine.MainLoop.Post(() => seen.Add((id, index, Environment.CurrentManagedThreadId)));
                }
            });
            workers[t].Start();
        }
        go.Set();
        // Drain through frames while the workers are still posting.
        while (workers.Any(w => w.IsAlive)) engine.Step(1 / 60f);
        foreach (var w in workers) w.Join();
        // A worker may post after the last drain and end before the next check, so one more step
        // collects what is left.
        engine.Step(1 / 60f);

        Assert.Equal(threads * perThread, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.RanOn));
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Thread == t).Select(s => s.Index));
    }

    [Fact]
    public void Posted_work_runs_during_the_step_after_input_and_before_updates()
    {
        UpdateProbe probe = null!;
        var engine = EngineFixture.NewEngine(e => probe = e.CreateObject("Probe").AddComponent<UpdateProbe>());
        // The first step gets the probe running; its calls are cleared so that only the measured
        // frame is compared.
        engine.Step(1 / 60f);
        probe.Calls.Clear();

        var poster = new Thread(() => engine.MainLoop.Post(() => probe.Calls.Add("posted")));
        poster.Start();
        poster.Join();
        Assert.Empty(probe.Calls);
        Assert.Equal(1, engine.MainLoop.PendingCount);

        engine.Step(1 / 60f);
        Assert.Equal(new[] { "posted", "update" }, probe.Calls);
        Assert.Equal(0, engine.MainLoop.PendingCount);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var engine = EngineFixture.NewEngine();
        var order = new List<long>();
        engine.MainLoop.Post(() =>
        {
            order.Add(engine.Time.FrameCount);
            engine.MainLoop.Post(() => order.Add(engine.Time.FrameCount));
        });
        engine.Step(1 / 60f);
        Assert.Single(order);
        engine.Step(1 / 60f);
        // The inner post runs exactly one frame later, so draining takes only the work that was
        // waiting when it began.
        Assert.Equal(new[] { order[0], order[0] + 1 }, order);
    }

    [Fact]
    public void A_failing_post_is_logged_and_the_rest_still_run()
    {
        var engine = EngineFixture.NewEngine();
        int ran = 0;
        engine.MainLoop.Post(() => throw new InvalidOperationException("boom"));
        engine.MainLoop.Post(() => ran++);
        engine.Step(1 / 60f);
        Assert.Equal(1, ran);
        Assert.True(engine.Log.Contains("main-loop work failed: InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Posting_with_a_state_and_draining_allocate_nothing_once_warm()
    {
        var queue = new MainLoopQueue();
        var counter = new Counter();
        // A static lambda captures nothing, and the counter travels as the state argument, so
        // posting needs no closure.
        Action<object?> bump = static s => ((Counter)s!).Value++;
        // Two warm-up rounds of 100 let the queue grow its storage before measuring.
        for (int i = 0; i < 100; i++) queue.Post(bump, counter);
        queue.RunPending();
        for (int i = 0; i < 100; i++) queue.Post(bump, counter);
        queue.RunPending();

        long allocated = AllocationProbe.LeastPerRound(() =>
        {
            for (int frame = 0; frame < 1000; frame++)
            {
                for (int i = 0; i < 50; i++) queue.Post(bump, counter);
                queue.RunPending();
            }
        });

        Assert.Equal(0, allocated);
        // The warm-up adds 200, and each of the probe's three default rounds adds 1000 frames
        // times 50 posts, so no post was lost.
        Assert.Equal(200 + 3 * 50_000, counter.Value);
    }
}
