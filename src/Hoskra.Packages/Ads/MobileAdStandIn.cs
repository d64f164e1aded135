/*
 * Turns load and show requests into reports queued on the owning MobileAdsStandIn, whose Pump
 * delivers them in due order. A successful load sets the flag that Show consumes, so each show
 * needs a new load. Banners ignore Show and appear through main-loop work queued beside their load
 * report.
 */
namespace Hoskra.Packages;

/// <summary>One ad object of the mobile stand-in; its reports run on the network's worker thread.</summary>
internal sealed class MobileAdStandIn : IMobileAd
{
    private readonly MobileAdsStandIn _network;
    /// <summary>
    /// Volatile because the worker sets it while the main loop reads it.
    /// </summary>
    private volatile bool _loaded;
    private bool _loading, _destroyed, _showing;

    public AdKind Kind { get; }
    public string UnitId { get; }
    public bool IsLoaded => _loaded;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;

    public MobileAdStandIn(MobileAdsStandIn network, AdKind kind, string unitId)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public void Load(string keyword)
    {
        if (_destroyed || _loading) return;
        _loading = true;
        var s = _network.Switches;
        // Copied now, so switches changed during the delay cannot make the report and the banner
        // disagree.
        bool fill = s.Fill, fail = s.FailLoad;
        _network.Schedule(s.LoadDelay, () =>
        {
            _loading = false;
            if (_destroyed) return;
            if (!fill) { OnAdFailedToLoad?.Invoke("No fill."); return; }
            if (fail) { OnAdFailedToLoad?.Invoke("Network error: the request timed out."); return; }
            _loaded = true;
            OnAdLoaded?.Invoke();
        });
        // Same delay but queued second: with both due at 11 s, the lower order number puts
        // OnAdLoaded before the strip.
        if (Kind == AdKind.Banner && fill && !fail) _network.ScheduleMain(s.LoadDelay, BannerLoaded);
    }

    public void Show()
    {
        if (_destroyed || !_loaded || _showing || Kind == AdKind.Banner) return;
        // Cleared before the failure check, so a refused show also uses up the ad.
        _loaded = false;
        var s = _network.Switches;
        if (s.FailShow || _network.Screen.Showing)
        {
            string why = s.FailShow ? "The ad could not be presented." : "Another ad is on screen.";
            _network.Schedule(0f, () => OnAdFailedToShow?.Invoke(why));
            return;
        }
        _showing = true;
        // Queued before Present, which in instant mode runs the callback at once; reports stay in
        // the order opening, reward, closed.
        _network.Schedule(0f, () => OnAdOpening?.Invoke());
        _network.Screen.Present(_network.Name, Kind, s, finished =>
        {
            _showing = false;
            if (finished && Kind == AdKind.Rewarded) _network.Schedule(0f, () => OnUserEarnedReward?.Invoke());
            _network.Schedule(0f, () => OnAdClosed?.Invoke());
        });
    }

    /// <summary>A loaded banner shows itself (the network does it, not the caller).</summary>
    private void BannerLoaded()
    {
        if (!_destroyed) _network.Screen.ShowBanner(_network.Name, this);
    }

    public void Destroy()
    {
        // A load still pending then ends without a report.
        _destroyed = true;
        _loaded = false;
        if (Kind == AdKind.Banner) _network.Screen.HideBanner(this);
    }
}
