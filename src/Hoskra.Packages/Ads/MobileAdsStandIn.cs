using System.Collections.Concurrent;

namespace Hoskra.Packages;

/// <summary>
/// Desktop stand-in for the mobile ads network. Like the real thing it reports on a thread of its
/// own: the initialisation callback and every ad report run on the network's worker thread. When a
/// report is due (by the engine's real-time clock) the frame hands it to the worker and waits until
/// the worker has delivered it, so a listener's posts to the main loop land on the same frame in
/// every run of the same input.
/// </summary>
public sealed class MobileAdsStandIn : IMobileAdsNetwork, IDisposable
{
    public const string DefaultName = "Bramble Mobile Ads";

    private readonly AdScreen _screen;
    private readonly DebugLog _log;
    private readonly List<(double Due, long Order, Action Work, bool OnMain)> _due = new();
    private readonly BlockingCollection<Action?> _work = new();
    private readonly SemaphoreSlim _delivered = new(0);
    private readonly Thread _worker;
    private long _order;
    private double _now;
    private bool _initialized;

    public string Name { get; }
    public AdSwitches Switches { get; }
    public bool PauseAppDuringFullScreenAds { get; set; }
    public IReadOnlyList<string> TestDevices { get; private set; } = Array.Empty<string>();
    /// <summary>The managed thread id of the worker that delivers the reports.</summary>
    public int ReportThreadId => _worker.ManagedThreadId;
    public bool IsInitialized => Volatile.Read(ref _initialized);

    public MobileAdsStandIn(AdScreen screen, AdSwitches switches, DebugLog log, string name = DefaultName)
    {
        _screen = screen;
        _log = log;
        Switches = switches;
        Name = name;
        _worker = new Thread(Work) { IsBackground = true, Name = name + " reports" };
        _worker.Start();
    }

    public void SetTestDevices(IReadOnlyList<string> deviceIds) => TestDevices = deviceIds.ToArray();

    public void Initialize(Action onInitialized)
    {
        Schedule(0f, () =>
        {
            Volatile.Write(ref _initialized, true);
            onInitialized();
        });
    }

    public IMobileAd CreateBanner(string unitId) => new MobileAdStandIn(this, AdKind.Banner, unitId);
    public IMobileAd CreateInterstitial(string unitId) => new MobileAdStandIn(this, AdKind.Interstitial, unitId);
    public IMobileAd CreateRewarded(string unitId) => new MobileAdStandIn(this, AdKind.Rewarded, unitId);

    internal AdScreen Screen => _screen;

    /// <summary>Queues a report for the worker, <paramref name="delay"/> real seconds from now (main loop only).</summary>
    internal void Schedule(float delay, Action report) => Add(delay, report, onMain: false);

    /// <summary>Queues work of the network itself that touches the screen; it runs on the main loop, in turn with the reports.</summary>
    internal void ScheduleMain(float delay, Action work) => Add(delay, work, onMain: true);

    private void Add(float delay, Action work, bool onMain)
    {
        double due = _now + (Switches.Instant ? 0f : Math.Max(0f, delay));
        _due.Add((due, _order++, work, onMain));
    }

    /// <summary>Delivers the reports that are due, in the order they were asked for, and waits for each. Called once a frame.</summary>
    internal void Pump(double now)
    {
        _now = now;
        // A report may schedule more; those wait for the next frame.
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
            if (item.OnMain) { item.Work(); continue; }
            _work.Add(item.Work);
            if (!_delivered.Wait(TimeSpan.FromSeconds(10)))
            {
                _log.LogFault("ads: " + Name + " did not deliver its reports within 10 s");
                return;
            }
        }
    }

    private void Work()
    {
        foreach (var report in _work.GetConsumingEnumerable())
        {
            if (report == null) break;
            try { report(); }
            catch (Exception e) { _log.LogFault("ads: a " + Name + " report failed: " + e.GetType().Name + ": " + e.Message); }
            finally { _delivered.Release(); }
        }
    }

    public void Dispose()
    {
        _work.Add(null);
        _work.CompleteAdding();
    }
}
