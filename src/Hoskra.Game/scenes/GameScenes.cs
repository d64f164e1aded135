namespace Hoskra.Game;

/// <summary>Every scene of the game, registered in build order.</summary>
public static class GameScenes
{
    /// <summary>The first scene: the ad manager and the consent prompt.</summary>
    public const string Start = "Start";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay Duplicate 1";

    /// <summary>Every scene's name in build order; the first is where a player's run starts.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { Start, GamePlay, MainMenu };

    public static void RegisterAll(Engine engine)
    {
        engine.Input.Map = GameInput.CreateDefaultMap();
        engine.Scenes.Register(Start, StartScene.Build);
        engine.Scenes.RegisterSteps(GamePlay, GamePlayScene.BuildSteps);
        engine.Scenes.RegisterSteps(MainMenu, MainMenuScene.BuildSteps);
        AdsStatus.Register(engine);
        SettingsApply.Install(engine);
    }

    /// <summary>
    /// Where a run starts: the named scene (--scene, or a replay's recorded one); else the built-in
    /// player and the bench walk start in the forest; a player's run starts in the first scene.
    /// </summary>
    public static string StartFor(LaunchOptions options)
        => options.Scene ?? (options.Autoplay || options.Bench || options.View != null ? GamePlay : Start);
}
