/*
 * Runs the whole game headless with the automatic player at the controls, from scene load until it
 * asks the engine to stop, then checks the stages passed, the papers, the log and the shop
 * counters. It repeats this for several seeds.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tools;

namespace Hoskra.Tests.Chain;

public class AutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Autoplay_plays_from_a_fresh_store_into_the_house(int seed)
    {
        // The engine reads this same object that the automatic player is attached to, so the
        // player's presses arrive as ordinary input.
        var input = new ScriptedInput();
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = input });
        engine.Launch = new LaunchOptions { Headless = true, Autoplay = true, Seed = seed };
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        var player = AutoPlayer.Attach(engine, input);
        player.goalStage = 3;
        // 36000 frames of 1/60 s are ten minutes of game time; the cap turns a stuck run into a
        // failure instead of an endless loop.
        const int limit = 60 * 600;
        int frames = 0;
        while (!engine.StopRequested && frames < limit)
        {
            engine.Step(1f / 60f);
            frames++;
        }
        Assert.True(engine.StopRequested, "autoplay did not finish within the frame limit");
        Assert.Equal(3, ObjectiveStage.Get(engine));
        // The history must hold each stage once and in order, so a skipped or repeated stage fails
        // even if the last one is right.
        Assert.Equal(new[] { 0, 1, 2, 3 }, ObjectiveStage.History(engine));
        Assert.Equal(8, paper.paperCount);
        Assert.True(engine.Log.Contains("autoplay: reached stage 3"));
        // The only error-level lines are the game's own (zombies cleared away off screen).
        Assert.All(engine.Log.Entries.Where(e => e.Level == LogLevel.Error), e => Assert.Contains(e.Text, new[] { "Destroy", "Dead" }));
        Assert.True(player.TargetsDone >= 10);
        // On its way it shopped once, through the shop's key and buttons, and set the item down.
        Assert.Contains(engine.Log.Entries, e => e.Text.StartsWith("autoplay: bought and placed ", StringComparison.Ordinal));
        var status = engine.Status.Read().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(1, status["itemsPlaced"]);
        Assert.Equal(1, status["itemsStored"]);
    }
}
