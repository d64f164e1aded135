namespace Hoskra.Game;

/// <summary>
/// The main menu's button handlers. The handlers that open a popup covering the menu switch the
/// menu's buttons off first (the popup switches them on when it closes); most play the click on
/// this object's audio source.
/// </summary>
public sealed class MainMenuButton : Component
{
    public SceneObject? popupMoreGame;
    public SceneObject? popupPrivcyPolicy;
    public SceneObject? popupFacebook;
    public SceneObject? popupFreeCash;
    public SceneObject? popupExit;
    public SceneObject? Loading;
    public AudioClip? ClickSound;
    /// <summary>The menu buttons switched off while a popup is open (entries 0 to 4; missing ones are skipped).</summary>
    public SceneObject?[] GameplayButtons = Array.Empty<SceneObject?>();

    public override void Start()
    {
        var adsSound = AdsManager.Instance?.GetComponent<AudioSource>();
        if (adsSound != null) adsSound.Enabled = true;
    }

    public void OnPlaybtn()
    {
        Open(null, switchOff: true, click: true);
        var loading = Loading?.GetComponent<Loading>();
        if (loading == null) return;
        Loading!.SetActive(true);
        loading.LoadLevel(GameScenes.GamePlay, 0.8f);
    }

    public void OnClickExit()
    {
        Open(popupExit, switchOff: true, click: true);
        AdsManager.Instance?.ShowAds();
    }

    public void OnClickMoreGames() => Open(popupMoreGame, switchOff: true, click: true);
    public void OnClickPrivcyPolicy() => Open(popupPrivcyPolicy, switchOff: true, click: true);

    public void OnClickRateus()
    {
        Click();
        RateUS_Popup.Instance?.popUp?.SetActive(true);
    }

    public void OnclickFacebook() => Open(popupFacebook, switchOff: false, click: false);
    public void OnClickbtnFreeCash() => Open(popupFreeCash, switchOff: false, click: false);

    private void Open(SceneObject? popup, bool switchOff, bool click)
    {
        if (switchOff) MenuButtons.SetInteractable(GameplayButtons, false);
        if (click) Click();
        if (SceneObject.IsAlive(popup)) popup!.SetActive(true);
    }

    private void Click()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && ClickSound != null) source.PlayOneShot(ClickSound);
    }
}
