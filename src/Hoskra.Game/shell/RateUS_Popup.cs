using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// Asks the player to rate the game: on request (the menu's rate button opens <see cref="popUp"/>)
/// or every <see cref="displayPopupAfter"/>-th counting event until the player has rated once.
/// One copy lives for the whole run; a later copy removes itself and the first keeps its count.
/// </summary>
public sealed class RateUS_Popup : Component
{
    public static RateUS_Popup? instance;

    public int displayPopupAfter = 3;
    public SceneObject? popUp;
    /// <summary>Counting events since the last automatic showing; not stored.</summary>
    public int rateUScount;
    /// <summary>The fewest stars that lead to the store page.</summary>
    public int allowedStars = 5;

    /// <summary>The live prompt, or null.</summary>
    public static RateUS_Popup? Instance => RunService.Live(instance);

    public override void Awake() => RunService.Claim(this, ref instance);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CheckRateUS()
    {
        if (Engine.Store.GetInt(PrefKeys.IsRated, 0) != 0) return;
        rateUScount++;
        if (rateUScount < displayPopupAfter) return;
        rateUScount = 0;
        popUp?.SetActive(true);
    }

    public void SetGameAsRated() => Engine.Store.SetInt(PrefKeys.IsRated, 1);

    public void btnRateClick()
    {
        Engine.Device.OpenUrl(ShellSettings.StorePage(Engine));
        SetGameAsRated();
        popUp?.SetActive(false);
    }

    public void btnNoClick() => popUp?.SetActive(false);

    public void RateUs(int stars)
    {
        if (stars >= allowedStars) Engine.Device.OpenUrl(ShellSettings.StorePage(Engine));
        SetGameAsRated();
        popUp?.SetActive(false);
        AdsManager.Instance?.LogEvent(stars.ToString(CultureInfo.InvariantCulture) + "_Rates");
    }
}
