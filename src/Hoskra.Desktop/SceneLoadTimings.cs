namespace Hoskra.Desktop;

/// <summary>
/// The frames of each scene change, for the status's sceneLoads: per change ("From > To"), the
/// frames a background load ran behind the current scene and the longest of them, the frame that
/// woke the new scene, and the longest of the first <see cref="PlayFrames"/> frames after it. A
/// change made more than once keeps the worst of each.
/// </summary>
public sealed class SceneLoadTimings
{
    /// <summary>Frames after the wake that count as the start of play.</summary>
    public const int PlayFrames = 30;

    private sealed class Change
    {
        public int LoadingFrames;
        public double LoadingFrameMsMax, WakeFrameMs, PlayFrameMsMax;
    }

    private readonly Dictionary<string, Change> _changes = new();
    private int _loadingFrames;
    private double _loadingWorst;
    private string? _wokenThisFrame;
    private Change? _playing;
    private int _playLeft;

    /// <summary>The scene change <paramref name="change"/> woke its new scene in the frame being run.</summary>
    public void Loaded(string change) => _wokenThisFrame = change;

    /// <param name="ms">The whole frame, drawing included.</param>
    /// <param name="staging">A background load was building the next scene after this frame (a frame that woke a scene counts as that scene's wake only).</param>
    public void Frame(double ms, bool staging)
    {
        if (_wokenThisFrame != null)
        {
            if (!_changes.TryGetValue(_wokenThisFrame, out var c)) _changes[_wokenThisFrame] = c = new Change();
            c.LoadingFrames = Math.Max(c.LoadingFrames, _loadingFrames);
            c.LoadingFrameMsMax = Math.Max(c.LoadingFrameMsMax, _loadingWorst);
            c.WakeFrameMs = Math.Max(c.WakeFrameMs, ms);
            _loadingFrames = 0;
            _loadingWorst = 0;
            _wokenThisFrame = null;
            _playing = c;
            _playLeft = PlayFrames;
            return;
        }
        if (_playing != null)
        {
            _playing.PlayFrameMsMax = Math.Max(_playing.PlayFrameMsMax, ms);
            if (--_playLeft == 0) _playing = null;
        }
        if (staging)
        {
            _loadingFrames++;
            _loadingWorst = Math.Max(_loadingWorst, ms);
        }
    }

    /// <summary>The figures as the status writes them, milliseconds to 0.01.</summary>
    public Dictionary<string, Dictionary<string, object>> Report()
    {
        var r = new Dictionary<string, Dictionary<string, object>>();
        foreach (var (name, c) in _changes)
            r[name] = new Dictionary<string, object>
            {
                ["loadingFrames"] = c.LoadingFrames,
                ["loadingFrameMsMax"] = Math.Round(c.LoadingFrameMsMax, 2),
                ["wakeFrameMs"] = Math.Round(c.WakeFrameMs, 2),
                ["playFrameMsMax"] = Math.Round(c.PlayFrameMsMax, 2),
            };
        return r;
    }
}
