namespace Hoskra.Packages;

/// <summary>
/// One ad object of the mobile network (banner, interstitial or rewarded). Reports may arrive on
/// the network's own thread; a listener that touches game state hands the work to the main loop.
/// </summary>
public interface IMobileAd
{
    AdKind Kind { get; }
    string UnitId { get; }
    /// <summary>Set when the loaded report arrives; cleared as soon as the ad has been shown.</summary>
    bool IsLoaded { get; }
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action<string>? OnAdFailedToShow;
    event Action? OnUserEarnedReward;
    /// <summary>Starts a load with one targeting keyword. A banner shows itself once loaded.</summary>
    void Load(string keyword);
    void Show();
    void Destroy();
}
