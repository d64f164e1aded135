/*
 * Checks how the engine calls scene preparers while a scene loads in the background. Rig sets up
 * three scenes with A active, where B is built in steps; a Preparer writes down each call it gets,
 * and FramesToWake steps the engine until B's load is done. The tests then read the call list for
 * order: prepare calls first, and a woken or abandon call at the end. A preparer that throws is
 * checked through the engine's log instead.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

// The host's preparers (the renderer's) get each scene built in the background before it wakes.
public class StagedPreparerTests
{
    private sealed class Preparer : IStagedScenePreparer
    {
        public readonly List<string> Calls = new();

        public void Prepare(Scene staged, bool built) => Calls.Add("prepare " + staged.Name + (built ? " built" : ""));
        public void Woken(Scene scene) => Calls.Add("woken " + scene.Name);
        public void Abandon(Scene staged) => Calls.Add("abandon " + staged.Name);
    }

    private static Platform.Engine Rig(Preparer? p)
    {
        var e = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        e.Scenes.Register("A", x => x.CreateObject("InA"));
        e.Scenes.RegisterSteps("B", Steps);
        e.Scenes.Register("C", x => x.CreateObject("InC"));
        e.Scenes.LoadNow("A");
        // Added after A is loaded, so the call list starts empty and holds calls for later loads
        // alone.
        if (p != null) e.Scenes.Preparers.Add(p);
        return e;
    }

    private static IEnumerable<float> Steps(Platform.Engine e)
    {
        // With colliders, so the physics has frames of its own after the builder's.
        for (int i = 0; i < 3; i++)
        {
            e.CreateObject("InB" + i).AddComponent(new BoxCollider());
            // Hands back control after each object, with progress 0.25, 0.5 and 0.75, so the build
            // is spread over steps.
            yield return (i + 1) / 4f;
        }
    }

    private static int FramesToWake(Platform.Engine e)
    {
        var op = e.Scenes.LoadSceneAsync("B")!;
        int frames = 0;
        // The limit of 100 frames turns a load that never ends into a failed assertion rather than
        // a hang.
        while (!op.IsDone && frames < 100) { e.Step(1 / 60f); frames++; }
        Assert.True(op.IsDone);
        // InB2 is the last object the builder makes, so finding it shows the build ran to its end.
        Assert.NotNull(e.Find("InB2"));
        return frames;
    }

    [Fact]
    public void PreparersWorkEveryFrameOfTheBuildAndAreToldOfTheWakeWithoutChangingWhenItComes()
    {
        var p = new Preparer();
        int withHost = FramesToWake(Rig(p));
        Assert.Equal(FramesToWake(Rig(null)), withHost);
        // From the frame after the first step: while the builder runs, then once it is done.
        Assert.Equal("prepare B", p.Calls[0]);
        Assert.Contains("prepare B built", p.Calls);
        int firstBuilt = p.Calls.IndexOf("prepare B built");
        Assert.All(p.Calls.Take(firstBuilt), c => Assert.Equal("prepare B", c));
        Assert.Equal("woken B", p.Calls[^1]);
        Assert.Single(p.Calls, c => c.StartsWith("woken", StringComparison.Ordinal));
        Assert.DoesNotContain(p.Calls, c => c.StartsWith("abandon", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneGivenUpForAnotherLoadIsAbandonedNotWoken()
    {
        var p = new Preparer();
        var e = Rig(p);
        e.Scenes.LoadSceneAsync("B");
        // Eight frames are enough for the preparer to be called for B, but too few for B to wake,
        // as the last assertion confirms.
        for (int i = 0; i < 8; i++) e.Step(1 / 60f);
        Assert.Contains(p.Calls, c => c.StartsWith("prepare B", StringComparison.Ordinal));
        e.Scenes.LoadScene("C");
        e.Step(1 / 60f);
        Assert.Equal("C", e.ActiveScene!.Name);
        Assert.Equal("abandon B", p.Calls[^1]);
        Assert.DoesNotContain(p.Calls, c => c.StartsWith("woken", StringComparison.Ordinal));
    }

    private sealed class Throws : IStagedScenePreparer
    {
        public void Prepare(Scene staged, bool built) => throw new InvalidOperationException("no GPU");
        public void Woken(Scene scene) => throw new InvalidOperationException("no GPU");
        public void Abandon(Scene staged) { }
    }

    [Fact]
    public void APreparerThatFailsIsLoggedAndTheSceneStillWakes()
    {
        var e = Rig(null);
        e.Scenes.Preparers.Add(new Throws());
        // Counted from here, so faults logged while the rig was set up do not pass for the
        // preparer's.
        int faults = e.Log.FaultCount;
        FramesToWake(e);
        Assert.True(e.Log.FaultCount > faults);
        Assert.Contains(e.Log.Entries, l => l.Text.Contains("preparing scene B for the host: InvalidOperationException: no GPU"));
    }
}
