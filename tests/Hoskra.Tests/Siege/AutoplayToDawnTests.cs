/*
 * Plays the real gameplay scene from an empty store to its ending, with AutoPlayer in control, and
 * then inspects the log, panels, status, objective history and sky. One ScriptedInput serves both
 * as the engine's input source and as AutoPlayer's output, which is how its presses reach the
 * game.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tools;

namespace Hoskra.Tests.Siege;

public sealed class AutoplayToDawnTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Autoplay_plays_a_fresh_store_through_to_the_game_complete_panel(int seed)
    {
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = input });
        engine.Launch = new LaunchOptions { Headless = true, Autoplay = true, Invulnerable = true, Seed = seed };
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        AutoPlayer.Attach(engine, input);
        // The limit is 900 seconds of game time at 60 frames a second; a stop request ends the run
        // sooner. Because the loop can also end at the limit, the log check below tells a finished
        // game from a timeout.
        for (int f = 0; f < 60 * 900 && !engine.StopRequested; f++) engine.Step(1f / 60f);

        Assert.True(engine.Log.Contains("autoplay: game complete"), "autoplay did not reach the end");
        Assert.Contains("GameCompletePanel", ChainStatus.Panels(engine));
        Assert.Equal("complete", engine.Status.Read().Single(f => f.Key == "state").Value);
        Assert.Equal(true, engine.Status.Read().Single(f => f.Key == "gameComplete").Value);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, ObjectiveStage.History(engine));
        // The last door erased the whole store.
        Assert.False(engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        Assert.False(engine.Store.HasKey(PrefKeys.WeaponLoaded));
        var wm = engine.FindObjectOfType<WindowManager>()!;
        Assert.InRange(wm.j, 5, 8);
        Assert.Equal(wm.j, wm.WindowCounter);
        Assert.Equal("dawn", engine.Render.Sky?.Name);
    }
}
