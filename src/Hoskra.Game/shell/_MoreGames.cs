namespace Hoskra.Game;

/// <summary>The more-games popup: the publisher's page in the store, or the privacy page.</summary>
public sealed class _MoreGames : Component
{
    public string[] descritions = Array.Empty<string>();
    public bool showRandomDescriptions;
    public UIText? descriptionText;
    /// <summary>The object whose audio source plays the clicks.</summary>
    public SceneObject? Gamemanager;
    public AudioClip? ClickSound;
    public SceneObject?[] GameplayButtons = Array.Empty<SceneObject?>();

    public override void OnEnable() => PopupDescriptions.ShowRandom(Engine, showRandomDescriptions, descritions, descriptionText);

    public void btnYes()
    {
        PopupDescriptions.Close(GameplayButtons, Gamemanager, ClickSound);
        if (AdsManager.Instance == null) return;
        Engine.Device.OpenUrl(ShellSettings.DeveloperPage(Engine));
        SceneObject.SetActive(false);
    }

    public void btnNo()
    {
        PopupDescriptions.Close(GameplayButtons, Gamemanager, ClickSound);
        SceneObject.SetActive(false);
    }

    /// <summary>Opens the privacy page; the popup stays open.</summary>
    public void OnPrivacyPolicyYes()
    {
        PopupDescriptions.Close(GameplayButtons, Gamemanager, ClickSound);
        Engine.Device.OpenUrl(ShellSettings.PrivacyPage(Engine));
    }
}
