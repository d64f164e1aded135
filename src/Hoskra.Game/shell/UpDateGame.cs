namespace Hoskra.Game;

/// <summary>
/// Offers an update when the newest version the remote table stored is newer than the running one.
/// Survives scene changes until the player cancels; a copy brought by a later menu visit removes itself.
/// </summary>
public sealed class UpDateGame : Component
{
    public static UpDateGame? instance;

    public SceneObject? upgradePopUp;

    public override void Awake() => RunService.Claim(this, ref instance);

    public override void Start()
    {
        if (instance != this) return;
        string running = Engine.Device.AppVersion;
        string stored = Engine.Store.GetString(PrefKeys.Version, running);
        if (VersionNumber.IsUpdate(stored, running))
        {
            Log.Log("update: version " + stored + " is out (running " + running + ")");
            upgradePopUp?.SetActive(true);
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens this app's page in the store; the popup stays open.</summary>
    public void btnUpdate() => Engine.Device.OpenUrl(ShellSettings.StorePage(Engine));

    public void btnCancel()
    {
        upgradePopUp?.SetActive(false);
        Engine.Destroy(SceneObject);
    }
}
