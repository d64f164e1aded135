namespace Hoskra.Packages;

/// <summary>The mobile ads network: ad objects by ad-unit identifier, started once with a completion callback.</summary>
public interface IMobileAdsNetwork
{
    string Name { get; }
    /// <summary>Pauses the app while a full-screen ad is up (the network's own switch; the stand-in always freezes).</summary>
    bool PauseAppDuringFullScreenAds { get; set; }
    void SetTestDevices(IReadOnlyList<string> deviceIds);
    /// <summary>Starts the network; <paramref name="onInitialized"/> runs on the network's thread.</summary>
    void Initialize(Action onInitialized);
    IMobileAd CreateBanner(string unitId);
    IMobileAd CreateInterstitial(string unitId);
    IMobileAd CreateRewarded(string unitId);
}
