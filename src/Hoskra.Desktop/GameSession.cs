using System.Diagnostics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tools;

namespace Hoskra.Desktop;

/// <summary>
/// One run of the game, shared by the window and the headless loop: the engine built from the
/// launch options, the log file and store, the scripted input of --autoplay and --bench, the quit
/// rules and the figures written at exit.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float HeadlessFrameSeconds = 1f / 60f;
    public const string LogFileName = "hoskra.log";

    public Engine Engine { get; }
    public LaunchOptions Options { get; }
    /// <summary>The engine's input when the game is driven by code (--autoplay, --bench, headless).</summary>
    public ScriptedInput? Script { get; }
    /// <summary>What the engine reads when the run is recorded or replayed: one row of input per frame.</summary>
    public SnapshotInput? Snapshot { get; }
    public RunRecordWriter? Recorder { get; }
    public RunReplay? Replay { get; }
    public BenchWalk? Walk { get; }
    public BenchRecorder? Bench { get; }
    /// <summary>The status's timing fields (longest update; frame figures with a window).</summary>
    public FrameTimings Timings { get; } = new();
    public long Frames { get; private set; }
    public string ExitReason { get; private set; } = "running";
    public string StoreDirectory { get; }
    /// <summary>Where the screenshot key's pictures go, beside the stores.</summary>
    public const string ScreenshotFolderName = "screenshots";

    private readonly long _startTimestamp;
    private bool _firstFrameSeen;
    /// <summary>Per scene, milliseconds from the process's start to the end of its first whole frame (input, update and drawing).</summary>
    private readonly Dictionary<string, double> _sceneFirstFrameMs = new();
    /// <summary>Per scene change ("From > To"), the longest frame that made it (an immediate load, or the frame a background load woke the new scene), drawing included.</summary>
    private readonly Dictionary<string, double> _loadFrameMs = new();
    private string? _loadedThisFrame;
    private readonly SceneLoadTimings _loads = new();
    private string _sceneBefore = "";
    private int _backgroundFrames;
    private double _backgroundFrameMsMax, _backgroundUpdateMsMax;
    private float _frameDelta;
    private RecordedScreen _frameScreen;
    private readonly Func<ulong> _stateCheck;
    private readonly Action<string> _warn;
    private volatile bool _interrupted;

    /// <summary>Ends the run after the current frame (Ctrl+C, SIGTERM); safe from any thread.</summary>
    public void Interrupt() => _interrupted = true;
    public bool Interrupted => _interrupted;

    /// <param name="deviceInput">The player's devices (window runs); ignored when code drives the game.</param>
    /// <param name="startTimestamp">Stopwatch timestamp taken first thing in Main, for startup_ms.</param>
    /// <param name="recorder">Writes the run (--record); the session finishes and closes it.</param>
    /// <param name="replay">Plays a recording instead of live input (--replay).</param>
    public GameSession(LaunchOptions options, IInputSource? deviceInput, long startTimestamp,
        RunRecordWriter? recorder = null, RunReplay? replay = null)
    {
        Options = options;
        _startTimestamp = startTimestamp;
        StoreDirectory = options.StoreDirectory ?? HostStore.DefaultDirectory;

        // Every sound is made in code; start making them on spare cores now, so the scene build
        // below finds them ready instead of making them one by one.
        SoundBank.WarmUpInBackground();

        Engine? engine = null;
        var log = new DebugLog(() => engine?.Time.RealtimeSinceStartup ?? 0);
        log.OpenFile(Path.Combine(StoreDirectory, LogFileName));

        IInputSource input;
        if (replay != null) input = Snapshot = new SnapshotInput(null);
        else
        {
            if (options.Autoplay || options.Bench || deviceInput == null) Script = new ScriptedInput();
            input = Script ?? deviceInput!;
            if (recorder != null) input = Snapshot = new SnapshotInput(input);
        }
        Recorder = recorder;
        Replay = replay;
        engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            InputSource = input,
            InputMap = GameInput.CreateDefaultMap(),
            Log = log,
            Store = HostStore.Open(StoreDirectory, log),
            Preferences = HostStore.OpenPreferences(StoreDirectory, log),
        });
        engine.Launch = options;
        engine.Captures.Folder = Path.Combine(StoreDirectory, ScreenshotFolderName);
        engine.Status.Set("remoteTable", () => RemoteTableReport.Of(engine).State);
        Engine = engine;
        TakePreferenceChanges();
        _stateCheck = StateCheck;
        _warn = engine.Log.LogWarning;
        HookWallClock();

        if (options.Bench)
        {
            Walk = new BenchWalk(Script!);
            // Fixed 1/60 s steps in both modes, so the frame count is known up front.
            Bench = new BenchRecorder((int)MathF.Ceiling(BenchWalk.MeasuredSeconds * 60f) + 120);
        }

        StatusReport.RegisterHostFields(engine, () => Frames, () => ExitReason);
        Timings.Register(engine.Status, window: !options.Headless);
        engine.Scenes.SceneLoaded += scene =>
        {
            Timings.SceneLoaded();
            _loadedThisFrame = (_sceneBefore.Length > 0 ? _sceneBefore + " > " : "") + scene.Name;
            _sceneBefore = scene.Name;
            _loads.Loaded(_loadedThisFrame);
        };
        RegisterTapeFields();
        engine.Status.Set("sceneFirstFrameMs", () => new Dictionary<string, double>(_sceneFirstFrameMs));
        engine.Status.Set("backgroundLoad", () => new Dictionary<string, object>
        {
            ["frames"] = _backgroundFrames,
            ["frameMsMax"] = Math.Round(_backgroundFrameMsMax, 2),
            ["updateMsMax"] = Math.Round(_backgroundUpdateMsMax, 2),
        });
        engine.Status.Set("loadFrameMs", () => new Dictionary<string, double>(_loadFrameMs));
        engine.Status.Set("sceneLoads", _loads.Report);
        log.Log("hoskra: seed " + options.Seed + (options.Headless ? ", headless" : ", window")
            + (options.Autoplay ? ", autoplay" : "") + (options.Bench ? ", bench" : "") + ", store " + StoreDirectory
            + (recorder != null ? ", recording to " + recorder.Path : "")
            + (replay != null ? ", replaying " + replay.Path + " (" + replay.Recording.Frames.Count + " frames)" : ""));
    }

    /// <summary>The --set preferences, kept in the preferences store as if changed on the settings screen.</summary>
    private void TakePreferenceChanges()
    {
        if (Options.PreferenceChanges.Count == 0) return;
        var settings = GameSettings.Of(Engine);
        foreach (var (name, text) in Options.PreferenceChanges)
        {
            var s = GameSettings.Find(name);
            float? v = s?.Parse(text, out _);
            if (s == null || v == null) continue;
            settings.Set(s, v.Value);
            Engine.Log.Log("preferences: " + s.Name + " = " + s.Text(settings[s]) + " (--set)");
        }
    }

    /// <summary>Recording, every wall-clock read goes into the file; replaying, the reads come from it.</summary>
    private void HookWallClock()
    {
        var device = Engine.Device;
        if (Replay != null)
        {
            var replay = Replay;
            var warn = _warn;
            device.WallClock = () => replay.ReadClock(warn);
        }
        else if (Recorder != null)
        {
            var real = device.WallClock;
            var recorder = Recorder;
            device.WallClock = () =>
            {
                var t = real();
                recorder.ClockRead(t);
                return t;
            };
        }
    }

    private void RegisterTapeFields()
    {
        if (Recorder != null)
        {
            var rec = Recorder;
            Engine.Status.Set("record", () => new Dictionary<string, object> { ["file"] = rec.Path, ["frames"] = rec.Frames });
        }
        if (Replay != null)
        {
            var rp = Replay;
            Engine.Status.Set("replay", () => new Dictionary<string, object>
            {
                ["file"] = rp.Path,
                ["frames"] = rp.Recording.Frames.Count,
                ["played"] = rp.FramesPlayed,
                ["checksPassed"] = rp.ChecksPassed,
                ["inSync"] = rp.InSync,
                ["divergedAtFrame"] = rp.DivergedAtFrame,
                ["recordedExit"] = rp.Recording.EndReason,
            });
        }
    }

    /// <summary>
    /// A fingerprint of the game state after a frame: the frame count, the random source and the
    /// player's position, bit for bit. A replay that drifts from its recording shows it here soon.
    /// </summary>
    private ulong StateCheck()
    {
        ulong h = 14695981039346656037UL;
        Mix(ref h, (ulong)Engine.Time.FrameCount);
        Mix(ref h, Engine.Random.State);
        var player = Engine.FindWithTag("Player");
        if (player != null && SceneObject.IsAlive(player))
        {
            var p = player.Transform.Position;
            Mix(ref h, (ulong)BitConverter.SingleToUInt32Bits(p.X));
            Mix(ref h, (ulong)BitConverter.SingleToUInt32Bits(p.Y));
            Mix(ref h, (ulong)BitConverter.SingleToUInt32Bits(p.Z));
        }
        return h;
    }

    private static void Mix(ref ulong h, ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
        h ^= h >> 29;
    }

    /// <summary>Loads the run's first scene (see <see cref="GameScenes.StartFor"/>) and hands the player to the built-in player if asked.</summary>
    public void StartGame()
    {
        GameScenes.RegisterAll(Engine);
        if (Options.View != null)
        {
            // A view builds the level at its own stage in a store that lives only for this run,
            // so the player's saved progress is never touched.
            var saved = Engine.Store;
            Engine.Store = SettingsStore.InMemory(Engine.Log);
            saved.Dispose();
            Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, ShowcaseView.StageFor(Options.View));
        }
        Engine.Scenes.LoadNow(GameScenes.StartFor(Options));
        if (Options.View != null) ShowcaseView.Attach(Engine, Options.View);
        if (Options.Bench) BenchScenario.Attach(Engine);
        if (Options.Autoplay && Script != null) AutoPlayer.Attach(Engine, Script);
    }

    /// <summary>
    /// Work before the engine steps: the bench walk sets this frame's input, a replay sets the
    /// recorded input and screen (a recording notes the screen as the game sees it now). Returns the time step to run: the host's, or the recorded one.
    /// </summary>
    public float BeforeStep(float hostDelta)
    {
        _frameDelta = hostDelta;
        _frameScreen = RecordedScreen.Of(Engine.Screen);
        if (Replay != null)
        {
            if (!Replay.Done) _frameDelta = Replay.BeginFrame(Snapshot!, Engine.Screen);
            return _frameDelta;
        }
        if (Walk != null)
        {
            // The warm-up waits (the clock held) for the surface detail made in the background: the
            // figures are of play with it, not of its one-off arrival (the upload, the shaders that
            // need it), which on a busy machine came in the middle of the walk.
            if (Bench != null && !Bench.Measuring && SurfacesPending() && StartupMilliseconds() < MaxSurfaceWaitMs) _frameDelta = 0f;
            Walk.Drive(Engine.Time.Time);
            if (Bench != null && !Bench.Measuring && Engine.Time.Time >= BenchWalk.WarmUpSeconds - 1e-4) Bench.Begin();
            if (Bench != null) Bench.Fighting = BenchWalk.InFight(Engine.Time.Time);
        }
        return _frameDelta;
    }

    /// <summary>How long a bench waits for the surface detail before it walks without it.</summary>
    public const double MaxSurfaceWaitMs = 30000;

    private bool SurfacesPending()
    {
        var r = Engine.Render;
        return r.TextureDetail != QualityLevel.Off && r.Surfaces != null && r.Surfaces.Image == null;
    }

    /// <summary>Counts the frame (and records its timings for --bench).</summary>
    public void AfterFrame(long frameTicks, long updateTicks)
    {
        Frames++;
        if (!_firstFrameSeen)
        {
            _firstFrameSeen = true;
            if (Bench != null) Bench.StartupMs = StartupMilliseconds();
        }
        _loads.Frame(BenchRecorder.ToMs(frameTicks), staging: Engine.Scenes.Staging != null);
        if (Engine.Scenes.Staging != null)
        {
            // A frame of the current scene while the next one is built in the background.
            _backgroundFrames++;
            _backgroundFrameMsMax = Math.Max(_backgroundFrameMsMax, BenchRecorder.ToMs(frameTicks));
            _backgroundUpdateMsMax = Math.Max(_backgroundUpdateMsMax, BenchRecorder.ToMs(updateTicks));
        }
        if (_loadedThisFrame != null)
        {
            double ms = BenchRecorder.ToMs(frameTicks);
            if (!_loadFrameMs.TryGetValue(_loadedThisFrame, out double worst) || ms > worst) _loadFrameMs[_loadedThisFrame] = Math.Round(ms, 2);
            _loadedThisFrame = null;
        }
        var scene = Engine.ActiveScene;
        if (scene != null && !_sceneFirstFrameMs.ContainsKey(scene.Name))
            _sceneFirstFrameMs[scene.Name] = Math.Round(StartupMilliseconds());
        Bench?.Record(frameTicks, updateTicks);
        Timings.Record(Frames, BenchRecorder.ToMs(frameTicks), BenchRecorder.ToMs(updateTicks), Engine.Time.RealtimeSinceStartup);
        if (Recorder != null && Recorder.Failure == null)
        {
            Recorder.Frame(_frameDelta, Snapshot!.Row, _frameScreen, Recorder.CheckDue ? StateCheck() : 0);
            if (Recorder.Failure != null)
                Engine.Log.LogFault("record: cannot write " + Recorder.Path + " (" + Recorder.Failure + "); the run goes on unrecorded from frame " + Frames);
        }
        if (Replay != null && !Replay.Done) Replay.EndFrame(_stateCheck, _warn);
        Walk?.CheckFinished(Engine.Time.Time);
    }

    private double StartupMilliseconds()
    {
        // From the process's own start when the system says when that was; else from Main.
        try
        {
            var started = Process.GetCurrentProcess().StartTime;
            double ms = (DateTime.Now - started).TotalMilliseconds;
            if (ms >= 0 && ms < 600_000) return ms;
        }
        catch (Exception) { }
        return BenchRecorder.ToMs(Stopwatch.GetTimestamp() - _startTimestamp);
    }

    /// <summary>True when the run should end after this frame; <see cref="ExitReason"/> says why.</summary>
    public bool ShouldQuit()
    {
        if (_interrupted) return Quit("interrupted");
        if (Engine.StopRequested) return Quit("stop requested");
        if (Engine.Device.QuitRequested) return Quit("quit requested");
        if (Options.Seconds > 0)
        {
            if (Engine.Time.Time >= Options.Seconds - 1e-6) return Quit("seconds reached");
            // A frozen clock (time scale 0: pause, dialogs, game over) would never reach the limit;
            // count real frames then, so a check run cannot hang.
            if (Engine.Time.TimeScale == 0 && Engine.Time.UnscaledTime >= Options.Seconds - 1e-6) return Quit("seconds reached (game time frozen)");
        }
        if (Walk != null && Walk.Finished) return Quit("bench done");
        if (Replay != null && Replay.Done) return Quit("replay ended");
        return false;
    }

    public bool Quit(string reason)
    {
        if (ExitReason == "running") ExitReason = reason;
        return true;
    }

    /// <summary>Lands the stores' waiting writes, writes the --status file and prints the --bench figures. False when a write was not saved or the status file could not be written. Never throws.</summary>
    public bool Finish(TextWriter stdout, TextWriter stderr)
    {
        bool ok = true;
        if (ExitReason == "running") ExitReason = "ended";
        if (Recorder != null)
        {
            bool failedBefore = Recorder.Failure != null;
            if (!Recorder.Finish(ExitReason))
            {
                if (!failedBefore) Engine.Log.LogFault("record: cannot finish " + Recorder.Path + ": " + Recorder.Failure);
                stderr.WriteLine("hoskra: cannot write the recording " + Recorder.Path + ": " + Recorder.Failure);
                ok = false;
            }
        }
        if (Replay != null)
            Engine.Log.Log("replay: " + Replay.FramesPlayed + " of " + Replay.Recording.Frames.Count + " frames played, "
                + (Replay.InSync ? Replay.ChecksPassed + " state checks matched" : "left the recording at frame " + Replay.DivergedAtFrame));
        Engine.Log.Log("timings: " + Timings);
        Engine.Log.Log("hoskra: run ended (" + ExitReason + ") at game time " + Engine.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " after " + Frames + " frames");
        // Writes still held back by another process's lock get a last chance; what stays unsaved
        // is listed in the log, the status and on stderr, and fails the run.
        var unsaved = HostStore.FlushAtExit(Engine);
        Engine.Status.Set("unsavedKeys", () => unsaved);
        if (unsaved.Count > 0)
        {
            stderr.WriteLine("hoskra: writes that never reached the store (see the log): " + string.Join(", ", unsaved));
            ok = false;
        }
        if (Options.StatusPath != null)
        {
            try { StatusReport.Write(Engine.Status, Options.StatusPath); }
            catch (Exception e)
            {
                Engine.Log.LogFault("status: cannot write " + Options.StatusPath + ": " + e.Message);
                stderr.WriteLine("hoskra: cannot write the status file " + Options.StatusPath + ": " + e.Message);
                ok = false;
            }
        }
        if (Bench != null)
        {
            stdout.Write(Bench.Report());
            stdout.Flush();
        }
        if (Engine.Log.ErrorCount > 0)
        {
            string? logPath = Engine.Log.FilePath;
            stderr.WriteLine("hoskra: " + Engine.Log.ErrorCount + " error(s) logged" + (logPath != null && File.Exists(logPath) ? ", see " + logPath : "") + "; the first:");
            int shown = 0;
            foreach (var e in Engine.Log.Entries)
            {
                if (e.Level != LogLevel.Error) continue;
                int nl = e.Text.IndexOf('\n');
                stderr.WriteLine("  " + (nl >= 0 ? e.Text[..nl] : e.Text));
                if (++shown == 3) break;
            }
        }
        return ok;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Engine.Dispose();
    }
}
