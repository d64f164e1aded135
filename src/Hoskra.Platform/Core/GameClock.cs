namespace Hoskra.Platform;

/// <summary>
/// The engine's clocks. Game code reads time only from here, never from the wall clock, so tests
/// drive time. <see cref="DeltaTime"/> is the fixed step while physics steps run.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled game time in seconds since the engine started.</summary>
    public double Time { get; private set; }
    /// <summary>Scaled time of the current frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Real seconds since start (as driven by the host; tests drive it too).</summary>
    public double RealtimeSinceStartup { get; private set; }
    public double TimeSinceLevelLoad => Time - LevelLoadTime;
    internal double LevelLoadTime { get; set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Longest scaled frame that game logic sees; longer hitches are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// The global time scale. While a panel that froze time is up, nothing but that panel's own
    /// buttons may raise it above 0; other writes are refused (and counted).
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) return;
            if (value > 0 && FreezingPanels > 0 && PanelActions == 0) { RefusedRestarts++; return; }
            _timeScale = MathF.Min(value, 100f);
        }
    }

    /// <summary>Panels up now that froze time (kept by the UI).</summary>
    internal int FreezingPanels { get; set; }
    /// <summary>Depth of panel button handlers running now (kept by the UI).</summary>
    internal int PanelActions { get; set; }
    /// <summary>Writes that tried to start the clock under a frozen panel and were refused.</summary>
    public int RefusedRestarts { get; private set; }

    internal void Freeze() => _timeScale = 0f;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set { if (float.IsFinite(value) && value > 0.0001f) _fixedDeltaTime = value; }
    }

    /// <summary>Game time as a float, for the many comparisons that need no double precision.</summary>
    public float TimeF => (float)Time;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        RealtimeSinceStartup += realDelta;
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        Time += FrameDeltaTime;
    }
}
