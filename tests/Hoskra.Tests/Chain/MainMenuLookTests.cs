using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Chain;

/// <summary>The main menu brings its own night, whatever look the game left behind.</summary>
public sealed class MainMenuLookTests
{
    [Fact]
    public void The_menu_after_a_finished_game_shows_its_night_not_the_dawn()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        // What the end of the game leaves: the dawn sky, fog off.
        engine.Render.Sky = new SkyMaterial { Name = "dawn", StarDensity = 0f, Moon = false };
        engine.Render.Fog = false;
        engine.Render.AmbientColor = new Color(0.5f, 0.45f, 0.4f);
        engine.LoadScene(GameScenes.MainMenu, MainMenuScene.Build);
        engine.StepFrames(2);
        Assert.Same(MainMenuScene.MenuSky, engine.Render.Sky);
        Assert.True(engine.Render.Sky.StarDensity > 0f && engine.Render.Sky.Moon);
        Assert.True(engine.Render.AmbientColor.R < 0.1f);
        // The forest edge stands under the buttons, out of the way of clicks.
        var line = engine.Find("MenuTreeLine");
        Assert.NotNull(line);
        Assert.InRange(line!.GetComponentsInChildren<MeshRenderer>().Count(), 20, 80);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
