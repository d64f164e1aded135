namespace Hoskra.Game;

/// <summary>Switching the main menu's buttons off while a popup covers them, and on again.</summary>
public static class MenuButtons
{
    /// <summary>Entries 0 to 4 of the list; missing ones are skipped.</summary>
    public static void SetInteractable(SceneObject?[] buttons, bool on)
    {
        for (int i = 0; i < buttons.Length && i < 5; i++)
        {
            var b = buttons[i]?.GetComponent<UISelectable>();
            if (b != null) b.Interactable = on;
        }
    }
}
