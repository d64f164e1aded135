using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Xunit.Abstractions;

namespace Hoskra.Tests.Navigation;

/// <summary>What one collider switched on or off costs the walk grid of the real level: a local re-bake, no garbage.</summary>
public sealed class GamePlayToggleTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Chest")]
    [InlineData("Tree")]
    [InlineData("Bush")]
    [InlineData("Door")]
    public void Switching_a_collider_rebakes_only_around_it_and_allocates_next_to_nothing(string name)
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3 });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.StepFrames(2);
        var nav = engine.Navigation;
        var probe = new Vector3(0, 0, -30);
        nav.SamplePosition(probe, out _, 5f);
        var obj = engine.AllObjects(false).First(o => o.Name == name && o.GetComponent<Collider>() != null);
        var col = obj.GetComponent<Collider>()!;
        // Compiled and sized once.
        for (int k = 0; k < 2; k++) { col.Enabled = !col.Enabled; nav.SamplePosition(probe, out _, 5f); }
        int bakes = nav.BakeCount, local = nav.LocalRebakeCount;
        double ms = 0;
        const int Toggles = 10, Rounds = 4;
        // Rounds of toggles, keeping the least: a cost per re-bake shows in every round, while the
        // runtime's own one-off work (a method recompiled as it warms up) lands in one of them.
        long least = long.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            long allocated = 0;
            for (int k = 0; k < Toggles; k++)
            {
                // The physics side of the switch is not the grid's; the re-bake runs in the query.
                col.Enabled = !col.Enabled;
                long before = GC.GetAllocatedBytesForCurrentThread();
                nav.SamplePosition(probe, out _, 5f);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                ms += nav.LastLocalRebakeMilliseconds;
            }
            least = Math.Min(least, allocated);
        }
        long perToggle = least / Toggles;
        output.WriteLine($"{name}: {ms / (Toggles * Rounds):0.000} ms and {perToggle} bytes per re-bake");
        Assert.Equal(bakes, nav.BakeCount);
        Assert.Equal(local + Toggles * Rounds, nav.LocalRebakeCount);
        // A whole bake made 8 MB of arrays; a local one makes none (a stray runtime allocation aside).
        Assert.InRange(perToggle, 0, 256);
    }
}
