namespace Hoskra.Game;

/// <summary>The web pages the shell opens; settings of the build.</summary>
public static class ShellLinks
{
    public const string PrivacyPolicy = "https://hoskra-game.example/privacy";
    public const string HomePage = "https://hoskra-game.example/";
}
