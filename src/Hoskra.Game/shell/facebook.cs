namespace Hoskra.Game;

/// <summary>The social-link popup: yes opens the game's social page (a setting, empty by default).</summary>
#pragma warning disable CS8981 // the social popup keeps its authored name
public sealed class facebook : Component
#pragma warning restore CS8981
{
    /// <summary>The popup-service popup that says there is no page to open.</summary>
    public const string NotSetPopup = "Message";

    public string[] descritions = Array.Empty<string>();
    public bool showRandomDescriptions;
    public UIText? descriptionText;

    public override void OnEnable() => PopupDescriptions.ShowRandom(Engine, showRandomDescriptions, descritions, descriptionText);

    public void btnYes()
    {
        SceneObject.SetActive(false);
        FacebookClick();
    }

    public void btnNo() => SceneObject.SetActive(false);

    /// <summary>Asks the bridge whether the social app is installed, then opens the social page when one is set.</summary>
    public void FacebookClick()
    {
        if (AdsManager.Instance == null) return;
        bool installed = checkPackageAppIsPresent(ShellSettings.SocialPackage(Engine));
        string page = ShellSettings.SocialPage(Engine);
        if (page.Length == 0)
        {
            Log.Log("social page: no address set");
            GenericPopup.Instance?.ShowPopup(NotSetPopup, "The social page", "This copy of the game has no social page set.", false);
            return;
        }
        Log.Log(installed ? "social page: the app is installed" : "social page: the app is not installed, opening the page in the browser");
        Engine.Device.OpenUrl(page);
    }

    /// <summary>Whether the app with this package identifier is installed, through the device's bridge.</summary>
    public bool checkPackageAppIsPresent(string package) => Engine.Device.IsAppInstalled(package);
}
