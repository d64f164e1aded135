namespace Hoskra.Packages;

/// <summary>
/// The framework's in-game menu (on the player, the view's parent): enabled while showing. It
/// shows its panel, and chooses the play mode stored under "Game Type" (0 story, 1 faction war,
/// 2 wave survival); leaving through it stores 0.
/// </summary>
public sealed class InGameMenu : Component
{
    public const string GameTypeKey = "Game Type";

    /// <summary>The menu can be opened at all.</summary>
    public bool useMenu = true;
    public SceneObject? panel;

    public override void OnEnable() => panel?.SetActive(true);
    public override void OnDisable() => panel?.SetActive(false);

    public void SetGameType(int type)
    {
        if (type is < 0 or > 2) { Log.LogWarning("game type out of range: " + type); return; }
        Engine.Store.SetInt(GameTypeKey, type);
    }

    /// <summary>Leaves the game through the menu: back to story mode.</summary>
    public void LeaveThroughMenu() => Engine.Store.SetInt(GameTypeKey, 0);
}
