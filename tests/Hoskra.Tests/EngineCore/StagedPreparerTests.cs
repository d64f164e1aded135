using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

// The host's preparers (the renderer's) get each scene built in the background before it wakes.
public class StagedPreparerTests
{
    private sealed class Preparer : IStagedScenePreparer
    {
        public int FramesNeeded = 3;
        public readonly List<string> Calls = new();
        private int _frames;
        public Func<bool>? BuilderDone;

        public bool Prepare(Scene staged)
        {
            Calls.Add("prepare " + staged.Name + (BuilderDone?.Invoke() == false ? " early" : ""));
            return ++_frames >= FramesNeeded;
        }

        public void Woken(Scene scene) => Calls.Add("woken " + scene.Name);
        public void Abandon(Scene staged) => Calls.Add("abandon " + staged.Name);
    }

    private static Platform.Engine Rig(Preparer p, out Func<int> stepsRun)
    {
        var e = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        int steps = 0;
        e.Scenes.Register("A", x => x.CreateObject("InA"));
        e.Scenes.RegisterSteps("B", x => Steps(x, () => steps++));
        e.Scenes.Register("C", x => x.CreateObject("InC"));
        e.Scenes.LoadNow("A");
        e.Scenes.Preparers.Add(p);
        p.BuilderDone = () => steps >= 3;
        stepsRun = () => steps;
        return e;
    }

    private static IEnumerable<float> Steps(Platform.Engine e, Action counted)
    {
        for (int i = 0; i < 3; i++)
        {
            e.CreateObject("InB" + i);
            counted();
            yield return (i + 1) / 4f;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheSceneWakesTheFrameAfterItsPreparersAreDoneAndTellsThem(int framesNeeded)
    {
        var p = new Preparer { FramesNeeded = framesNeeded };
        var e = Rig(p, out _);
        var op = e.Scenes.LoadSceneAsync("B")!;
        int frames = 0;
        while (!op.IsDone && frames < 100) { e.Step(1 / 60f); frames++; }
        Assert.True(op.IsDone);
        Assert.NotNull(e.Find("InB2"));
        Assert.Equal(framesNeeded, p.Calls.Count(c => c.StartsWith("prepare", StringComparison.Ordinal)));
        Assert.DoesNotContain(p.Calls, c => c.EndsWith("early", StringComparison.Ordinal));
        Assert.Equal("woken B", p.Calls[^1]);
        Assert.Equal(1, p.Calls.Count(c => c.StartsWith("woken", StringComparison.Ordinal)));

        // Without preparers the same load takes the frames it always took.
        var bare = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        bare.Scenes.Register("A", x => x.CreateObject("InA"));
        bare.Scenes.RegisterSteps("B", x => Steps(x, () => { }));
        bare.Scenes.LoadNow("A");
        var op2 = bare.Scenes.LoadSceneAsync("B")!;
        int bareFrames = 0;
        while (!op2.IsDone && bareFrames < 100) { bare.Step(1 / 60f); bareFrames++; }
        Assert.True(frames > bareFrames, "the preparation and the frame after it come on top");
        Assert.InRange(frames - bareFrames, 1, framesNeeded + 1);
    }

    [Fact]
    public void ASceneGivenUpForAnotherLoadIsAbandonedNotWoken()
    {
        var p = new Preparer { FramesNeeded = 50 };
        var e = Rig(p, out _);
        e.Scenes.LoadSceneAsync("B");
        for (int i = 0; i < 8; i++) e.Step(1 / 60f);
        Assert.Contains(p.Calls, c => c.StartsWith("prepare B", StringComparison.Ordinal));
        e.Scenes.LoadScene("C");
        e.Step(1 / 60f);
        Assert.Equal("C", e.ActiveScene!.Name);
        Assert.Equal("abandon B", p.Calls[^1]);
        Assert.DoesNotContain(p.Calls, c => c.StartsWith("woken", StringComparison.Ordinal));
    }

    private sealed class Never : IStagedScenePreparer
    {
        public int Calls;
        public bool Prepare(Scene staged) { Calls++; return false; }
        public void Woken(Scene scene) { }
        public void Abandon(Scene staged) { }
    }

    private sealed class Throws : IStagedScenePreparer
    {
        public bool Prepare(Scene staged) => throw new InvalidOperationException("no GPU");
        public void Woken(Scene scene) => throw new InvalidOperationException("no GPU");
        public void Abandon(Scene staged) { }
    }

    [Fact]
    public void APreparerThatNeverFinishesHoldsTheSceneOnlySoLongAndOneThatFailsNotAtAll()
    {
        var e = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        e.Scenes.Register("A", x => x.CreateObject("InA"));
        e.Scenes.Register("B", x => x.CreateObject("InB"));
        e.Scenes.LoadNow("A");
        var never = new Never();
        e.Scenes.Preparers.Add(never);
        var op = e.Scenes.LoadSceneAsync("B")!;
        int frames = 0;
        while (!op.IsDone && frames < SceneManager.MaxPrepareFrames + 50) { e.Step(1 / 60f); frames++; }
        Assert.True(op.IsDone);
        Assert.InRange(never.Calls, SceneManager.MaxPrepareFrames - 2, SceneManager.MaxPrepareFrames + 2);
        Assert.Contains(e.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("wakes before the host has finished preparing it"));

        e.Scenes.Preparers.Clear();
        e.Scenes.Preparers.Add(new Throws());
        int faults = e.Log.FaultCount;
        var op2 = e.Scenes.LoadSceneAsync("A")!;
        frames = 0;
        while (!op2.IsDone && frames < 50) { e.Step(1 / 60f); frames++; }
        Assert.True(op2.IsDone, "a failing preparer must not hold the scene");
        Assert.NotNull(e.Find("InA"));
        Assert.True(e.Log.FaultCount > faults);
    }
}
