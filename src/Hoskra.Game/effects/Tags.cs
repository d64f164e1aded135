namespace Hoskra.Game;

/// <summary>The tag names scene code compares against.</summary>
public sealed class Tags : Component
{
    public const string player = "Player";
    public const string gameController = "GameController";
}
