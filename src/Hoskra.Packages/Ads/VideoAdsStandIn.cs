namespace Hoskra.Packages;

/// <summary>
/// Desktop stand-in for the video ads network: placements load after the load delay and report on
/// the main loop; a show puts the ad screen up and reports how it ended. Any placement whose id
/// holds "rewarded" is served as a rewarded video, every other one as an interstitial.
/// </summary>
public sealed class VideoAdsStandIn : IVideoAdsNetwork
{
    public const string DefaultName = "Foxglove Video";

    private readonly AdScreen _screen;
    private readonly List<(double Due, long Order, Action Report)> _due = new();
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private long _order;
    private double _now;

    public string Name { get; }
    public AdSwitches Switches { get; }
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    /// <summary>Metadata records received, "category.key" to value (the consent arrives as "gdpr.consent").</summary>
    public Dictionary<string, string> MetaData { get; } = new();
    /// <summary>How often each metadata record was sent.</summary>
    public int MetaDataSends { get; private set; }

    public VideoAdsStandIn(AdScreen screen, AdSwitches switches, string name = DefaultName)
    {
        _screen = screen;
        Switches = switches;
        Name = name;
    }

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IVideoInitListener listener)
    {
        GameId = gameId;
        TestMode = testMode;
        Schedule(0f, () =>
        {
            if (string.IsNullOrEmpty(gameId)) { listener.OnInitializationFailed(VideoAdsError.InternalError, "No game id was given."); return; }
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IVideoLoadListener listener)
    {
        if (!_loading.Add(placementId)) return;
        bool fill = Switches.Fill, fail = Switches.FailLoad;
        Schedule(Switches.LoadDelay, () =>
        {
            _loading.Remove(placementId);
            if (!IsInitialized) { listener.OnAdFailedToLoad(placementId, VideoAdsError.NotInitialized, "The network is not initialised."); return; }
            if (!fill) { listener.OnAdFailedToLoad(placementId, VideoAdsError.NoFill, "No fill for this placement."); return; }
            if (fail) { listener.OnAdFailedToLoad(placementId, VideoAdsError.NetworkError, "The request timed out."); return; }
            _loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IVideoShowListener listener)
    {
        if (!_loaded.Contains(placementId)) { listener.OnShowFailure(placementId, VideoAdsError.NotReady, "The placement has not loaded."); return; }
        if (_screen.Showing) { listener.OnShowFailure(placementId, VideoAdsError.AlreadyShowing, "Another ad is on screen."); return; }
        _loaded.Remove(placementId);
        if (Switches.FailShow) { listener.OnShowFailure(placementId, VideoAdsError.InternalError, "The video could not be played."); return; }
        listener.OnShowStart(placementId);
        var kind = placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase) ? AdKind.Rewarded : AdKind.Interstitial;
        _screen.Present(Name, kind, Switches, finished =>
            listener.OnShowComplete(placementId, finished ? VideoCompletionState.Completed : VideoCompletionState.Skipped));
    }

    public void SetMetaData(string category, string key, string value)
    {
        MetaData[category + "." + key] = value;
        MetaDataSends++;
    }

    private void Schedule(float delay, Action report)
        => _due.Add((_now + (Switches.Instant ? 0f : Math.Max(0f, delay)), _order++, report));

    /// <summary>Runs the reports that are due, on the main loop, in the order they were asked for.</summary>
    internal void Pump(double now)
    {
        _now = now;
        int budget = _due.Count;
        while (budget-- > 0)
        {
            int next = -1;
            for (int i = 0; i < _due.Count; i++)
            {
                var d = _due[i];
                if (d.Due > now + 1e-9) continue;
                if (next < 0 || d.Due < _due[next].Due || (d.Due == _due[next].Due && d.Order < _due[next].Order)) next = i;
            }
            if (next < 0) return;
            var item = _due[next];
            _due.RemoveAt(next);
            item.Report();
        }
    }
}
