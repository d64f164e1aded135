/*
 * Loads the whole gameplay scene as a smoke test. The loader registers the scenes on a new engine
 * and loads the play scene at once; the test then runs two seconds and reads the log, the audio
 * counts, the player tag and the cameras.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Scenes;

public class GamePlaySceneTests
{
    private static Hoskra.Platform.Engine LoadGamePlay()
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3 });
        // The scenes must be registered before LoadNow can find one by its name.
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        return engine;
    }

    [Fact]
    public void The_whole_gameplay_scene_builds_and_runs_without_logged_errors_and_the_night_is_heard()
    {
        var engine = LoadGamePlay();
        engine.StepSeconds(2f);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.True(engine.Audio.PlayCount("wind") >= 1);
        Assert.True(engine.Audio.PlayCount("crickets") >= 1);
        Assert.NotNull(engine.FindWithTag("Player"));
        Assert.Contains(engine.Cameras, c => c.IsActiveAndEnabled && c.SceneObject.Tag == Camera.MainCameraTag);
    }
}
