namespace Hoskra.Game;

/// <summary>The exit popup: yes quits the app, no closes the popup; both switch the menu's buttons on again.</summary>
public sealed class popupExit : Component
{
    public string[] descritions = Array.Empty<string>();
    public bool showRandomDescriptions;
    public UIText? descriptionText;
    /// <summary>The object whose audio source plays the clicks.</summary>
    public SceneObject? Manager;
    public AudioClip? Clicksound;
    public SceneObject?[] GameplayButtons = Array.Empty<SceneObject?>();

    public override void OnEnable() => PopupDescriptions.ShowRandom(Engine, showRandomDescriptions, descritions, descriptionText);

    public void btnYes()
    {
        PopupDescriptions.Close(GameplayButtons, Manager, Clicksound);
        Engine.Device.Quit();
    }

    public void btnNo()
    {
        PopupDescriptions.Close(GameplayButtons, Manager, Clicksound);
        SceneObject.SetActive(false);
    }
}
