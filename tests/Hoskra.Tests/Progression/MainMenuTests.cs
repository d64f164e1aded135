/*
 * Walks through the main menu as a player would, by finding buttons by name and clicking them, and
 * checks the names of the gameplay scene. Click returns whether the press was accepted, which
 * shows when a panel blocks the buttons beneath it. The order matters: the start panel must go
 * before the menu answers, and the exit question must be closed before Play is pressed.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Progression;

public class MainMenuTests
{
    [Fact]
    public void Play_loads_the_gameplay_scene_through_the_loading_screen_and_quit_asks_the_device_to_quit()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        // The flag is static and outlives an engine, so it is reset to make this count as a first
        // visit.
        LoadingGame_Manager.isDisplayed = false;
        engine.Scenes.LoadNow("MainMenu");
        engine.Step(1f / 60f);
        // The start panel is up over the menu on the first visit of the run.
        Assert.False(engine.Find("QuitButton")!.GetComponent<UIButton>()!.Click());
        Assert.True(engine.Find("StartPlayButton")!.GetComponent<UIButton>()!.Click());
        // Exit asks first; Stay closes the question, Quit quits.
        Assert.True(engine.Find("QuitButton")!.GetComponent<UIButton>()!.Click());
        Assert.False(engine.Device.QuitRequested);
        Assert.True(engine.Find("MenuCanvas/popupExit/Box/NoButton")!.GetComponent<UIButton>()!.Click());
        Assert.True(engine.Find("QuitButton")!.GetComponent<UIButton>()!.Click());
        Assert.True(engine.Find("MenuCanvas/popupExit/Box/YesButton")!.GetComponent<UIButton>()!.Click());
        // Quitting is just a request to the device, so the engine can still be stepped.
        Assert.True(engine.Device.QuitRequested);
        // The run would end here; the rest of the menu still works if it does not.
        engine.Find("MenuCanvas/popupExit")!.SetActive(false);
        Assert.True(engine.Find("PlayButton")!.GetComponent<UIButton>()!.Click());
        engine.Step(1f / 60f);
        Assert.NotNull(engine.Find("Loading"));
        // The loading screen appears while the menu is still the active scene.
        Assert.Equal(GameScenes.MainMenu, engine.ActiveScene!.Name);
        // Bounded at 600 frames, ten seconds, so a load that never finishes fails the next check
        // instead of hanging.
        for (int i = 0; i < 600 && engine.ActiveScene!.Name == GameScenes.MainMenu; i++) engine.Step(1f / 60f);
        Assert.Equal(GameScenes.GamePlay, engine.ActiveScene!.Name);
        Assert.NotNull(GameManager.instance);
    }

    [Theory]
    [InlineData("GamePlay Duplicate 1")]
    [InlineData("Gameplay duplicate 1")]
    public void Both_spellings_name_the_gameplay_scene(string name)
    {
        // The names differ in capitals, yet both must lead to the same registered scene.
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        Assert.Equal(engine.Scenes.IndexOf(GameScenes.GamePlay), engine.Scenes.IndexOf(name));
    }
}
