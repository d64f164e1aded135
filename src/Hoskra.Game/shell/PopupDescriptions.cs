namespace Hoskra.Game;

/// <summary>The menu popups' shared steps: a freshly drawn description, the click, and the menu buttons back on.</summary>
public static class PopupDescriptions
{
    /// <summary>When asked for and there are any, shows one description drawn uniformly (the same may come twice in a row).</summary>
    public static void ShowRandom(Engine e, bool showRandom, string[] descriptions, UIText? target)
    {
        if (!showRandom || descriptions.Length == 0 || target == null) return;
        target.Text = descriptions[e.Random.Range(0, descriptions.Length)];
    }

    /// <summary>Switches the menu's buttons on again and plays the click on the manager's audio source.</summary>
    public static void Close(SceneObject?[] menuButtons, SceneObject? manager, AudioClip? click)
    {
        MenuButtons.SetInteractable(menuButtons, true);
        var source = manager?.GetComponent<AudioSource>();
        if (source != null && click != null) source.PlayOneShot(click);
    }
}
