using System.Diagnostics;
using Hoskra.Platform;
using Hoskra.Game;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>
/// The loop with a window: input devices, the engine's frame, drawing, sound, the window keys
/// (Esc frees the mouse, F11 full screen, F3 debug overlay) and the one --screenshot. Each frame:
/// update, window keys, draw, in that order; the window keys read the presses the engine's frame
/// polled, so a tap shorter than a frame still counts. A click on the world captures the mouse
/// again (the engine's UI phase does it, for a player's own run). The F3 overlay is the renderer's
/// figures plus a line of game state.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Hoskra";

    private readonly GameSession _session;
    private readonly RaylibInputSource _devices;
    private Engine Engine => _session.Engine;
    private SceneRenderer _scene = null!;
    private UiRenderer _ui = null!;
    private RaylibAudioBackend? _audio;
    private WindowPreferences _prefs = null!;
    private bool _cursorLocked;
    private bool _fullscreen;
    private bool _screenshotDone;
    private bool _screenshotFailed;

    /// <summary>Whether the debug overlay (F3) is showing.</summary>
    public static bool DebugOverlay { get; private set; }

    public WindowHost(GameSession session, RaylibInputSource devices)
    {
        _session = session;
        _devices = devices;
    }

    /// <summary>Runs until a quit rule says so or the window is closed; returns the exit code.</summary>
    public int Run()
    {
        var o = _session.Options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Checks measure and compare frames, so they always get the same window.
        bool exact = o.Bench || o.ScreenshotPath != null || o.RecordPath != null || o.ReplayPath != null || o.Autoplay;
        var (storedW, storedH) = exact ? (0, 0) : WindowSize.Load(Engine.Preferences);
        var (openW, openH) = WindowSize.Choose(storedW, storedH, 0, 0, exact);
        // The screen is known only once the window is open: it opens hidden and shows at its size.
        Raylib.SetConfigFlags(exact ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(openW, openH, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("hoskra: the window could not be created (no OpenGL 3.3?). Run with --headless to play without a window.");
            Engine.Log.LogFault("window: InitWindow failed");
            _session.Quit("no window");
            return 1;
        }
        if (!exact) FitToScreen(storedW, storedH);
        var opened = (W: Raylib.GetScreenWidth(), H: Raylib.GetScreenHeight());
        try
        {
            // Escape frees the mouse; it must not close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The bench measures the work of a frame, so it runs unthrottled.
            Raylib.SetTargetFPS(o.Bench ? 0 : 60);
            _audio = RaylibAudioBackend.TryCreate(Engine.Audio, Engine.Log);
            Engine.Audio.Backend = _audio;
            Engine.Device.LinkOpener = LinkOpener.Open;

            _scene = new SceneRenderer(Engine);
            QualityPreferences.Apply(Engine);
            Engine.Render.Surfaces = SurfaceLibrary.BuildInBackground(SurfaceLibrary.TileSizeFor(Engine.Render.TextureDetail), Engine.Log);
            _ui = new UiRenderer(Engine);
            Engine.Captures.Available = true;
            // Focus pauses only a player's own run (not a check, a screenshot or a replay).
            bool ownRun0 = _session.Script == null && _session.Replay == null && o.ScreenshotPath == null;
            _prefs = new WindowPreferences(Engine, exact, watchFocus: ownRun0, _devices);
            // The player's own run starts with the mouse captured for looking round, unless the
            // first scene frees it for its menus (the consent prompt, the main menu); a click on
            // the world captures it again after a menu freed it. A replay's clicks are in the
            // recording; the viewer's own do not reach the game.
            bool ownRun = _session.Script == null && _session.Replay == null;
            Engine.Screen.CursorLocked = ownRun;
            _session.StartGame();
            Engine.Screen.CaptureOnClick = ownRun;
            if (ownRun && Engine.Screen.CursorLocked) SetCursorLocked(true);
            SyncScreen();
            Loop();
        }
        finally
        {
            _ui?.Dispose();
            _scene?.Dispose();
            _devices.Dispose();
            // The sound device stays open until the engine is disposed (after the status file is
            // written); it does not depend on the window.
            if (Raylib.IsCursorHidden()) Raylib.EnableCursor();
            // A size the player chose (not full screen) is where the next run opens.
            bool full = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (!exact && !full && (w, h) != opened) WindowSize.Save(Engine.Preferences, w, h);
            Raylib.CloseWindow();
        }
        // A screenshot that was asked for and could not be written fails the run.
        return _screenshotFailed ? 1 : 0;
    }

    // At most 90 % of the screen the window landed on, centred on it, then shown.
    private static void FitToScreen(int storedW, int storedH)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSize.Choose(storedW, storedH, mw, mh, exact: false);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private void Loop()
    {
        bool fixedSteps = _session.Options.Bench;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { _session.Quit("window closed"); break; }
            long t0 = Stopwatch.GetTimestamp();
            _prefs.BeforeFrame();
            SyncScreen();

            float dt = _session.BeforeStep(fixedSteps ? GameSession.HeadlessFrameSeconds : Raylib.GetFrameTime());
            long u0 = Stopwatch.GetTimestamp();
            Engine.Step(dt);
            long u1 = Stopwatch.GetTimestamp();
            HandleWindowKeys();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _scene.ShowDebugOverlay = DebugOverlay;
            _scene.OverlayOrigin = OverlayOrigin(Engine.Screen.Width, Engine.Screen.Height);
            _scene.Draw();
            _prefs.DrawBrightnessVeil();
            _ui.Draw();
            if (DebugOverlay) DrawDebugOverlay();
            _prefs.DrawFrameCounter(DebugOverlay);
            TakeScreenshotIfDue();
            // The game's own screenshots (the screenshot key): never over a file that exists.
            while (Engine.Captures.TryTake(out string shot)) _scene.CaptureScreenshot(shot, overwrite: false);
            Raylib.EndDrawing();

            long t1 = Stopwatch.GetTimestamp();
            _session.Bench?.RecordRender(_scene.Stats.Triangles, _scene.Stats.DrawCalls, _scene.Stats.VisibleRenderers);
            _session.AfterFrame(t1 - t0, u1 - u0);
            if (_session.ShouldQuit()) break;
            // A shot is the purpose of the run unless --seconds asks for more.
            if (_screenshotDone && _session.Options.Seconds <= 0) { _session.Quit("screenshot taken"); break; }
        }
        if (_session.Options.ScreenshotPath != null && !_screenshotDone)
        {
            string msg = "screenshot: not taken, the run ended at game time " + Engine.Time.TimeF + " before --at " + _session.Options.ScreenshotAt;
            Engine.Log.LogWarning(msg);
            Console.Error.WriteLine("hoskra: " + msg);
        }
    }

    private void HandleWindowKeys()
    {
        // When the engine is fed by a script or a recording, the window's keys still come from the devices.
        if (!_devices.PolledSinceLastLook) _devices.Poll();
        _devices.PolledSinceLastLook = false;
        // The game may ask for full screen or a free cursor through the screen info (a menu frees it).
        bool wantFullscreen = Engine.Screen.Fullscreen != _fullscreen;
        if (_devices.WasPressed(Key.F11)) wantFullscreen = !wantFullscreen;
        if (wantFullscreen) Raylib.ToggleBorderlessWindowed();
        if (_devices.WasPressed(Key.F3)) DebugOverlay = !DebugOverlay;

        if (Engine.Screen.CursorLocked != _cursorLocked) SetCursorLocked(Engine.Screen.CursorLocked);
        else if (_cursorLocked && _devices.WasPressed(Key.Escape)) SetCursorLocked(false);
    }

    private void SetCursorLocked(bool locked)
    {
        if (locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        _cursorLocked = locked;
        _devices.CursorCaptured = locked;
        Engine.Screen.CursorLocked = locked;
    }

    private void SyncScreen()
    {
        var s = Engine.Screen;
        s.Width = Math.Max(1, Raylib.GetScreenWidth());
        s.Height = Math.Max(1, Raylib.GetScreenHeight());
        _fullscreen = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        s.Fullscreen = _fullscreen;
        s.CursorLocked = _cursorLocked;
    }

    private void TakeScreenshotIfDue()
    {
        var o = _session.Options;
        if (_screenshotDone || o.ScreenshotPath == null || Engine.Time.Time < o.ScreenshotAt - 1e-6) return;
        _screenshotDone = true;
        // The renderer logs the outcome; a failed shot is also worth a line on the terminal.
        if (!_scene.CaptureScreenshot(o.ScreenshotPath))
        {
            _screenshotFailed = true;
            Console.Error.WriteLine("hoskra: screenshot failed: " + o.ScreenshotPath + " (see the log)");
        }
    }

    private double _overlayRefresh = -1;
    private long _overlayFrames;
    private string _overlayText = "";

    private void DrawDebugOverlay()
    {
        // Refreshed four times a second; the text is made only then.
        double now = Engine.Time.RealtimeSinceStartup;
        double span = now - _overlayRefresh;
        if (span >= 0.25 || span < 0)
        {
            long frames = _session.Frames - _overlayFrames;
            double fps = span > 0 && _overlayRefresh >= 0 ? frames / span : 0;
            _overlayRefresh = now;
            _overlayFrames = _session.Frames;
            var player = Engine.FindWithTag("Player");
            var pos = player?.Transform.Position ?? default;
            _overlayText = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{fps:0} fps  {(frames > 0 ? span * 1000.0 / frames : 0):0.0} ms  t={Engine.Time.Time:0.0}  scale={Engine.Time.TimeScale:0.00}\n" +
                $"player {pos.X:0.0} {pos.Y:0.0} {pos.Z:0.0}  errors {Engine.Log.ErrorCount}  {Engine.Screen.Width}x{Engine.Screen.Height}");
        }
        // Below the renderer's own line (frame rate, triangles, draw calls).
        var o = OverlayOrigin(Engine.Screen.Width, Engine.Screen.Height);
        int x = (int)o.X, y = (int)o.Y + OverlayLineHeight + 4;
        Raylib.DrawRectangle(x, y, OverlayWidth, 44, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(_overlayText, x + 6, y + 4, 16, Raylib_cs.Color.RayWhite);
    }

    private const int OverlayWidth = 560, OverlayLineHeight = 26, OverlayHeight = OverlayLineHeight + 4 + 44;

    /// <summary>
    /// Where the debug overlay goes: at the bottom of the window, centred, where the HUD keeps
    /// nothing (the task line and counters are at the top, vitals and item buttons in the bottom corners).
    /// </summary>
    internal static System.Numerics.Vector2 OverlayOrigin(int width, int height)
    {
        float margin = 24f * height / Hoskra.Platform.UIRect.ReferenceHeight;
        return new System.Numerics.Vector2(MathF.Max(0, (width - OverlayWidth) / 2f), MathF.Max(0, height - margin - OverlayHeight));
    }
}
