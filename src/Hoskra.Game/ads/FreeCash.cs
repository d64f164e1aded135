namespace Hoskra.Game;

/// <summary>
/// The free-cash popup: watch a rewarded video for coins. The amount is credited by the reward
/// dispatch when the video was watched to the end, and the amount view shows after that payment;
/// a video closed before its end brings the offer back with a line that says so; with no video to
/// give at all the not-available view shows.
/// </summary>
public sealed class FreeCash : Component
{
    public const string RewardType = "cash";

    public int reward = 200;
    public SceneObject? popupGetReward;
    public SceneObject? popupRewardNotAvailble;
    public SceneObject? popupViewAddsConfirmation;
    public UIText? cash;
    /// <summary>In the offer view: shown after a video was closed before its end.</summary>
    public SceneObject? unpaidNote;

    private AdsManager? _ads;
    private bool _waiting;

    public override void OnEnable()
    {
        popupViewAddsConfirmation?.SetActive(true);
        popupRewardNotAvailble?.SetActive(false);
        popupGetReward?.SetActive(false);
        unpaidNote?.SetActive(false);
        _waiting = false;
    }

    public override void OnDisable() => Listen(null);

    public void btnViewAdd()
    {
        popupViewAddsConfirmation?.SetActive(false);
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            popupRewardNotAvailble?.SetActive(true);
            return;
        }
        Listen(ads);
        _waiting = true;
        if (!ads.ShowRewardedAd(RewardType, reward) && _waiting)
        {
            _waiting = false;
            popupRewardNotAvailble?.SetActive(true);
        }
    }

    public void btnClosePopup() => SceneObject.SetActive(false);

    private void Listen(AdsManager? ads)
    {
        if (_ads == ads) return;
        if (_ads != null) _ads.RewardSettled -= OnSettled;
        _ads = ads;
        if (ads != null) ads.RewardSettled += OnSettled;
    }

    private void OnSettled(string type, int amount, bool paid)
    {
        if (!_waiting || type != RewardType) return;
        _waiting = false;
        if (paid)
        {
            cash?.SetNumber(amount);
            popupGetReward?.SetActive(true);
        }
        else
        {
            // The video was there but not watched to its end: the offer stands.
            popupViewAddsConfirmation?.SetActive(true);
            unpaidNote?.SetActive(true);
        }
    }
}
