/*
 * Shows ads from two networks, trying the video network first and the mobile one as the fallback,
 * and turns a finished rewarded video into at most one payout. Awake fetches both networks and
 * then either loads the next scene or opens the consent prompt; Start initialises the mobile
 * network, whose callback queues AdsReady to request the first mobile ads. ShowRewardedAd with
 * arguments notes the reward and raises RewardPending; PayReward or Settle later clears both and
 * raises RewardSettled. Mobile callbacks that change game state go through Engine.MainLoop, while
 * the video callbacks act directly.
 */
namespace Hoskra.Game;

/// <summary>
/// Owns every ad of the game: the banner, interstitials and rewarded videos of the two networks.
/// Lives on an object of the first scene that is kept across scene changes; asks for consent on
/// the first launch and then loads the next scene. The mobile network reports on its own thread:
/// whatever touches game state from there is handed to the main-loop queue.
/// </summary>
public sealed class AdsManager : Component, IVideoInitListener, IVideoLoadListener, IVideoShowListener
{
    public string BannerID = "4017733120594468/2210936581";
    public string InterstitialID = "4017733120594468/8806143327";
    public string RewardedVideoID = "4017733120594468/5517902654";
    public string VideoGameID = "5209417";
    public bool ShowDebugLogs = true;
    public IMobileAd? interstitialAd;
    public IMobileAd? bannerView;
    public IMobileAd? rewardedAd;
    public IMobileAd? rewardedInterstitialAd;
    public SceneObject? adsConcentPopup;
    public string nextSceneName = GameScenes.MainMenu;
    /// <summary>
    /// The reward type and amount of the latest request, shared by all instances. They count only
    /// while RewardPending is true: a request that no network could serve leaves them filled in.
    /// </summary>
    public static string rewardType = "";
    public static int reward;
    public bool _testMode = true;
    public string _gameId = "";
    public string InterstitialPlacementID = "Interstitial_Desktop";
    public string RewardedPlacementID = "Rewarded_Desktop";
    /// <summary>
    /// Raised by OnAdLoaded for the matching placement; lowered when ShowAds uses the ad up or a
    /// load fails.
    /// </summary>
    public bool VideoInterAdsReady;
    public bool VideoRewardedAdsReady;
    private static AdsManager? instance;

    public const string RewardedInterstitialID = "4017733120594468/3390718845";
    public const string TestDeviceID = "7CF6D70B5638C23EDBA67A8ABB44C461";
    public const string RequestKeyword = "horror";

    /// <summary>A rewarded video was started and has not paid or ended yet.</summary>
    public bool RewardPending { get; private set; }
    /// <summary>Rewards paid out this run.</summary>
    public int RewardsPaid { get; private set; }
    /// <summary>A rewarded video ended: its reward type and amount, and whether it paid.</summary>
    public event Action<string, int, bool>? RewardSettled;

    /// <summary>
    /// Either network may be null, and the requests to it then do nothing.
    /// </summary>
    private IMobileAdsNetwork? _mobile;
    private IVideoAdsNetwork? _video;
    private bool _consentAnswered;
    private bool _nextSceneAsked;
    /// <summary>
    /// Carries a failure from OnShowFailure back to the method that called Show. It must be lowered
    /// just before Show and read just after, so only a failure reported before Show returns leads
    /// to the mobile fallback.
    /// </summary>
    private bool _videoShowFailed;
    private float _timeScaleBeforeVideo = 1f;
    /// <summary>
    /// Made once in Awake, before Start can hand them to callbacks, so each network report queues
    /// an existing delegate.
    /// </summary>
    private Action _adsReady = null!, _payMobile = null!, _mobileRewardedClosed = null!;

    /// <summary>The live manager, found in the loaded scenes when none is cached; may be none.</summary>
    public static AdsManager? Instance
    {
        get
        {
            // The cached manager counts only if it is alive and belongs to the current engine;
            // otherwise a static left from an earlier engine would be returned. With no current
            // engine the cache becomes null.
            var engine = Engine.Current;
            if (instance != null && !instance.IsDestroyed && instance.Engine == engine) return instance;
            instance = engine?.FindObjectOfType<AdsManager>(true);
            return instance;
        }
    }

    public override void Awake()
    {
        _adsReady = AdsReady;
        _payMobile = () => PayReward(fromVideo: false);
        _mobileRewardedClosed = MobileRewardedClosed;
        _mobile = Engine.GetService<IMobileAdsNetwork>();
        _video = Engine.GetService<IVideoAdsNetwork>();
        // Asks whether an answer exists, not what it was: a stored 0 (rejected) also skips the
        // prompt.
        bool answered = Engine.Store.HasKey(PrefKeys.IsConsentYes);
        InitializeAds();
        // Both video placements get their first load ten seconds after Awake; later loads come
        // from ReloadPlacement.
        Invoke(nameof(LoadAdInterstitial), 10f);
        Invoke(nameof(LoadAdRewarded), 10f);
        if (ShowDebugLogs) Log.Log("ads: desktop build, stand-in networks");
        if (answered)
        {
            // Marks the question as settled, so a later AcceptConsent or RejectConsent cannot
            // overwrite the stored answer.
            _consentAnswered = true;
            LoadNextScene();
        }
        else adsConcentPopup?.SetActive(true);
        Engine.KeepAcrossScenes(SceneObject);
        Time.TimeScale = 1;
    }

    public override void Start()
    {
        if (_mobile == null) return;
        _mobile.PauseAppDuringFullScreenAds = true;
        _mobile.SetTestDevices(new[] { "SIMULATOR", TestDeviceID });
        // The callback comes on the network's thread: it only queues the ads-ready step.
        _mobile.Initialize(() => Engine.MainLoop.Post(_adsReady));
    }

    public override void OnDestroy()
    {
        // Only the cached manager clears the cache; destroying another instance leaves the live
        // one in place.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Runs from the main-loop queue once the mobile network is ready, and passes the stored
    /// consent value on to the video network.
    /// </summary>
    private void AdsReady()
    {
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
        SetConsentYes();
        LogEvent("ads_ready");
    }

    public void LogEvent(string Information)
    {
        if (ShowDebugLogs) Log.Log("ads: event logged");
    }

    private void Debug(string line)
    {
        if (ShowDebugLogs) Log.Log(line);
    }

    // Interstitials ------------------------------------------------------------------------------

    public void ShowAds()
    {
        if (VideoInterAdsReady && _video != null)
        {
            // Lowered before Show, because a failure inside Show reloads the placement and may
            // raise the flag again; lowering it afterwards would lose that new ad.
            VideoInterAdsReady = false;
            _videoShowFailed = false;
            _video.Show(InterstitialPlacementID, this);
            if (!_videoShowFailed) return;
        }
        if (interstitialAd != null && interstitialAd.IsLoaded)
        {
            interstitialAd.Show();
            return;
        }
        // Neither network had an ad, so nothing is shown now; this request prepares one for a
        // later call.
        RequestAndLoadInterstitialAd();
        Log.Log("Interstitial is not ready yet.");
        LogEvent("interstitial_not_ready");
    }

    public void RequestAndLoadInterstitialAd()
    {
        if (_mobile == null) return;
        // The old ad is destroyed first, so the field holds one interstitial at a time and a
        // replaced one is not left behind.
        DestroyInterstitialAd();
        var ad = _mobile.CreateInterstitial(InterstitialID);
        // The handlers are attached before Load so that an early report is not missed. They only
        // write log lines and so do not use the queue.
        ad.OnAdLoaded += () => Debug("On_Interstitial_Ad_Loaded");
        ad.OnAdFailedToLoad += _ => Debug("On_Interstitial_Ad_Failed_Loading");
        ad.OnAdOpening += () => Debug("Interstitial opened");
        ad.OnAdClosed += () => Debug("Interstitial closed");
        interstitialAd = ad;
        ad.Load(RequestKeyword);
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded) interstitialAd.Show();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    // Banner -------------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        if (_mobile == null) return;
        DestroyBannerAd();
        var b = _mobile.CreateBanner(BannerID);
        b.OnAdLoaded += () => Debug("On_Banner_Ad_Loaded");
        b.OnAdFailedToLoad += _ => Debug("On_Banner_Ad_Failed_Loading");
        b.OnAdOpening += () => Debug("On_Banner_Ad_Opening");
        b.OnAdClosed += () => Debug("On_Banner_Ad_Closed");
        bannerView = b;
        b.Load(RequestKeyword);
    }

    public void HideBanner() => DestroyBannerAd();

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // Rewarded videos ----------------------------------------------------------------------------

    /// <summary>
    /// Notes the reward and starts a rewarded video: true when one was started. A network that
    /// cannot serve the request reports false so the other one is tried.
    /// </summary>
    public bool ShowRewardedAd(string _rewardType, int _reward)
    {
        rewardType = _rewardType;
        reward = _reward;
        // Read before either network starts, since PayReward hands it to the payout. For example,
        // a video asked for at time scale 0 pays out with 0, whatever the scale is by then.
        _timeScaleBeforeVideo = Time.TimeScale;
        if (VideoRewardedAdsReady && _video != null)
        {
            VideoRewardedAdsReady = false;
            _videoShowFailed = false;
            // Raised before Show because the completion may arrive inside that call, and PayReward
            // ignores a reward that is not pending.
            RewardPending = true;
            _video.Show(RewardedPlacementID, this);
            if (!_videoShowFailed) return true;
            // The video did not start, so the reward is withdrawn quietly, without RewardSettled;
            // the mobile branch raises it again if its ad is loaded.
            RewardPending = false;
        }
        if (rewardedAd != null && rewardedAd.IsLoaded)
        {
            RewardPending = true;
            rewardedAd.Show();
            return true;
        }
        RequestAndLoadRewardedAd();
        Debug("rewarded Ad not available");
        return false;
    }

    /// <summary>
    /// True means that an ad is loaded, not that it will start: the network can still refuse when
    /// ShowRewardedAd calls it.
    /// </summary>
    public bool IsRewardedAd()
    {
        if (VideoRewardedAdsReady || (rewardedAd != null && rewardedAd.IsLoaded)) return true;
        Debug("No RewardedVideo Available");
        return false;
    }

    public void RequestAndLoadRewardedAd()
    {
        if (_mobile == null) return;
        var ad = _mobile.CreateRewarded(RewardedVideoID);
        ad.OnAdLoaded += () => Debug("Rewarded_Ad_Loaded");
        ad.OnAdFailedToLoad += _ => Debug("Rewarded_Ad_Load_Failed");
        ad.OnAdOpening += () => Debug("Rewarded_Ad_Opening");
        ad.OnAdFailedToShow += _ =>
        {
            Debug("Rewarded_Ad_Show_Fail");
            // A failed show ends like a closed ad: the queued step settles a pending reward as
            // unpaid.
            Engine.MainLoop.Post(_mobileRewardedClosed);
        };
        ad.OnAdClosed += () =>
        {
            Debug("Rewarded_Ad_Closed");
            Engine.MainLoop.Post(_mobileRewardedClosed);
        };
        ad.OnUserEarnedReward += () =>
        {
            // Payment is queued, not made here. If it runs before the closing step, that step
            // finds nothing pending and does nothing; if closing runs first, the reward is settled
            // as unpaid and this pays nothing.
            Engine.MainLoop.Post(_payMobile);
            Log.Log("ads: reward earned");
            Log.Log("Rewarded_Ad_Rewards_Event");
        };
        rewardedAd = ad;
        ad.Load(RequestKeyword);
    }

    /// <summary>Shows the mobile rewarded ad if one exists, without asking whether it has loaded.</summary>
    public void ShowRewardedAd() => rewardedAd?.Show();

    public void ShowRewardBasedVideo()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded) rewardedAd.Show();
        else Log.Log("Reward based video ad is not ready yet");
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (_mobile == null) return;
        var ad = _mobile.CreateRewarded(RewardedInterstitialID);
        // The field is filled only once the ad has loaded, so a non-null value is a loaded ad. The
        // later handlers clear it only if it still holds this ad, which keeps a newer one that has
        // replaced it.
        ad.OnAdLoaded += () => Engine.MainLoop.Post(() => rewardedInterstitialAd = ad);
        ad.OnAdClosed += () => Engine.MainLoop.Post(() => { if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null; });
        ad.OnAdFailedToShow += _ => Engine.MainLoop.Post(() => { if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null; });
        ad.Load(RequestKeyword);
    }

    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show();

    private void MobileRewardedClosed()
    {
        // Closed without the reward (or the reward already paid): the pending reward ends here.
        if (RewardPending) Settle(paid: false);
    }

    /// <summary>Pays the pending reward once; a late or repeated completion pays nothing.</summary>
    private void PayReward(bool fromVideo)
    {
        if (!RewardPending) return;
        if (fromVideo)
        {
            Log.Log("ads: video completed");
            Log.Log("Reward Area");
        }
        // The reward is copied and cleared before anything outside is called. A RewardSettled
        // handler may then start another rewarded video without its new reward being wiped, and a
        // repeated completion meets the guard above.
        string type = rewardType;
        int amount = reward;
        RewardPending = false;
        rewardType = "";
        reward = 0;
        RewardsPaid++;
        Constants.RewardedAd(type, amount, _timeScaleBeforeVideo);
        RewardSettled?.Invoke(type, amount, true);
    }

    /// <summary>
    /// Ends a reward without a payout, leaving RewardsPaid alone. As in PayReward, the state is
    /// cleared before the event is raised.
    /// </summary>
    private void Settle(bool paid)
    {
        string type = rewardType;
        int amount = reward;
        RewardPending = false;
        rewardType = "";
        reward = 0;
        RewardSettled?.Invoke(type, amount, paid);
    }

    // Video network ------------------------------------------------------------------------------

    public void InitializeAds()
    {
        // Set before the network starts, as the load and show log lines print it.
        _gameId = VideoGameID;
        _video?.Initialize(_gameId, _testMode, this);
    }

    public void LoadAdInterstitial()
    {
        Log.Log("Loading Ad Interstitial: " + _gameId);
        _video?.Load(InterstitialPlacementID, this);
    }

    public void LoadAdRewarded()
    {
        Log.Log("Loading Ad Rewarded: " + _gameId);
        _video?.Load(RewardedPlacementID, this);
    }

    /// <summary>
    /// Goes straight to the video network; ShowAds is the path that checks readiness and falls back
    /// to the mobile ad.
    /// </summary>
    public void ShowAd()
    {
        Log.Log("Showing Ad: " + _gameId);
        _video?.Show(InterstitialPlacementID, this);
    }

    public void OnInitializationComplete() => Log.Log("ads: video network initialised");

    public void OnInitializationFailed(VideoAdsError error, string message) => Log.Log("ads: video network failed to initialise: " + error + " - " + message);

    public void OnAdLoaded(string placementId)
    {
        if (placementId == InterstitialPlacementID) VideoInterAdsReady = true;
        else if (placementId == RewardedPlacementID) VideoRewardedAdsReady = true;
    }

    public void OnAdFailedToLoad(string placementId, VideoAdsError error, string message)
    {
        Log.Log("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
        Log.LogError("Error" + error);
        // A failed load lowers the flag, so the next request passes over the video network and
        // tries the mobile ad.
        if (placementId == InterstitialPlacementID) VideoInterAdsReady = false;
        else if (placementId == RewardedPlacementID) VideoRewardedAdsReady = false;
    }

    public void OnShowFailure(string placementId, VideoAdsError error, string message)
    {
        Log.Log("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        // Tells the waiting ShowAds or ShowRewardedAd to try the mobile network. The pending
        // reward is left to ShowRewardedAd, which may reuse it for the mobile ad.
        _videoShowFailed = true;
        ReloadPlacement(placementId);
    }

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, VideoCompletionState state)
    {
        // Reloads first, for either placement and any outcome, since the interstitial leaves at
        // the next line. A rewarded video pays only in the Completed state; any other state
        // settles a pending reward as unpaid.
        ReloadPlacement(placementId);
        if (placementId != RewardedPlacementID) return;
        if (state == VideoCompletionState.Completed) PayReward(fromVideo: true);
        else if (RewardPending) Settle(paid: false);
    }

    /// <summary>A shown or failed placement is loaded again for the next request.</summary>
    private void ReloadPlacement(string placementId)
    {
        if (placementId == InterstitialPlacementID) LoadAdInterstitial();
        else if (placementId == RewardedPlacementID) LoadAdRewarded();
    }

    // Consent and the next scene -----------------------------------------------------------------

    public void AcceptConsent() => AnswerConsent(1);

    public void RejectConsent() => AnswerConsent(0);

    /// <summary>The first answer wins: it is stored, the prompt closes and the next scene loads a second later.</summary>
    private void AnswerConsent(int value)
    {
        if (_consentAnswered) return;
        _consentAnswered = true;
        // Must be stored before SetConsentYes below, which reads the answer back from the store.
        Engine.Store.SetInt(PrefKeys.IsConsentYes, value);
        SceneObject.SetActive(true);
        adsConcentPopup?.SetActive(false);
        Invoke(nameof(LoadNextScene), 1f);
        SetConsentYes();
    }

    /// <summary>
    /// Reports the stored answer whichever way it went: 1 sends "true", while 0 or no answer yet
    /// sends "false".
    /// </summary>
    public void SetConsentYes()
    {
        int v = Engine.Store.GetInt(PrefKeys.IsConsentYes, 0);
        _video?.SetMetaData("gdpr", "consent", v == 1 ? "true" : "false");
    }

    public void LoadNextScene()
    {
        if (_nextSceneAsked) return;
        // Checked before _nextSceneAsked is set, so an unknown name loads nothing and a later call
        // with a corrected name can still succeed. Once set, further calls do nothing, so the
        // scene is requested once.
        if (Engine.Scenes.IndexOf(nextSceneName) < 0)
        {
            Log.LogError("ads: the next scene \"" + nextSceneName + "\" is not a scene of this game");
            return;
        }
        _nextSceneAsked = true;
        // Built behind the first scene over a few frames, so no frame of it stalls.
        Engine.Scenes.LoadSceneAsync(nextSceneName);
    }
}
