using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>Every scene of the game, registered in build order.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay Duplicate 1";

    /// <summary>Every scene's name; the first is where the game starts.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { GamePlay, MainMenu };

    public static void RegisterAll(Engine engine)
    {
        engine.Input.Map = GameInput.CreateDefaultMap();
        engine.Scenes.Register(GamePlay, GamePlayScene.Build);
        engine.Scenes.Register(MainMenu, MainMenuScene.Build);
    }
}
