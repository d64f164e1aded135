namespace Hoskra.Game;

/// <summary>The privacy-policy popup of the main menu: opens the policy page or closes; either way the menu's buttons work again.</summary>
public sealed class PrivacyPolicy : Component
{
    public string[] descritions = Array.Empty<string>();
    public bool showRandomDescriptions;
    public UIText? descriptionText;
    /// <summary>The menu buttons switched off while the popup is open.</summary>
    public SceneObject?[] GameplayButtons = Array.Empty<SceneObject?>();

    public override void OnEnable()
    {
        if (showRandomDescriptions && descritions.Length > 0 && descriptionText != null)
            descriptionText.Text = descritions[Random.Range(0, descritions.Length)];
    }

    public void btnYes()
    {
        if (AdsManager.Instance == null) return;
        Engine.Device.OpenUrl(ShellSettings.PrivacyPage(Engine));
        Close();
    }

    public void btnNo() => Close();

    private void Close()
    {
        MenuButtons.SetInteractable(GameplayButtons, true);
        SceneObject.SetActive(false);
    }
}
