using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Progression;

public class MainMenuTests
{
    [Fact]
    public void Play_loads_the_gameplay_scene_and_quit_asks_the_device_to_quit()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow("MainMenu");
        engine.Step(1f / 60f);
        Assert.True(engine.Find("QuitButton")!.GetComponent<UIButton>()!.Click());
        Assert.True(engine.Device.QuitRequested);
        Assert.True(engine.Find("PlayButton")!.GetComponent<UIButton>()!.Click());
        engine.Step(1f / 60f);
        Assert.Equal(GameScenes.GamePlay, engine.ActiveScene!.Name);
        Assert.NotNull(GameManager.instance);
    }

    [Theory]
    [InlineData("GamePlay Duplicate 1")]
    [InlineData("Gameplay duplicate 1")]
    public void Both_spellings_name_the_gameplay_scene(string name)
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        Assert.Equal(engine.Scenes.IndexOf(GameScenes.GamePlay), engine.Scenes.IndexOf(name));
    }
}
