using Hoskra.Game;
using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>
/// The display and focus preferences in the window: window mode, size, vertical sync and frame cap
/// take effect the frame after they change, without a restart and with the game as it was; the
/// brightness veil goes over the scene (under the on-screen controls); focus is reported to the
/// game and quietens the sound. Runs that measure or compare frames keep their fixed window and pace
/// and never hear of focus.
/// </summary>
public sealed class WindowPreferences
{
    private readonly Engine _engine;
    private readonly GameSettings _settings;
    private readonly bool _exact;
    private readonly bool _watchFocus;
    private int _applied = int.MinValue;
    private int _mode = -1, _size = -1;
    private readonly RaylibInputSource? _devices;

    public WindowPreferences(Engine engine, bool exact, bool watchFocus, RaylibInputSource? devices = null)
    {
        _devices = devices;
        _engine = engine;
        _settings = GameSettings.Of(engine);
        _exact = exact;
        _watchFocus = watchFocus;
    }

    /// <summary>Before the frame: applies what changed since the last frame and reads the focus.</summary>
    public void BeforeFrame()
    {
        if (_watchFocus)
        {
            bool focused = Raylib.IsWindowFocused();
            _engine.Screen.HasFocus = focused;
            _engine.Audio.Quiet = !focused && _settings.On(GameSettings.FocusMute);
        }
        if (_settings.Version == _applied) return;
        _applied = _settings.Version;
        if (_devices != null) _devices.RawMouse = _settings.On(GameSettings.RawMouse);
        if (_exact) return;
        ApplyWindow();
    }

    private void ApplyWindow()
    {
        if (_settings.On(GameSettings.VSync)) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        string cap = GameSettings.FrameCaps[_settings.Choice(GameSettings.FrameCap)];
        Raylib.SetTargetFPS(int.TryParse(cap, out int fps) ? fps : 0);

        int mode = _settings.Choice(GameSettings.WindowMode), size = _settings.Choice(GameSettings.Resolution);
        bool first = _mode < 0;
        if (mode == _mode && size == _size) return;
        _mode = mode;
        _size = size;
        // At start a plain window keeps the size the player last left it at.
        if (first && mode == 0) return;
        var (w, h) = ParseSize(GameSettings.Resolutions[size]);
        bool full = Raylib.IsWindowFullscreen();
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Back to a plain window first; every mode starts from there.
        if (full && mode != 2) Raylib.ToggleFullscreen();
        if (borderless && mode != 1) Raylib.ToggleBorderlessWindowed();
        if (mode == 0)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var (fw, fh) = WindowSize.Choose(w, h, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), exact: false);
            if (fw != Raylib.GetScreenWidth() || fh != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fw, fh);
        }
        else if (mode == 1 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        else if (mode == 2 && !Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        _engine.Log.Log("display: " + GameSettings.WindowModes[mode] + " " + w + "x" + h + ", vsync " + (_settings.On(GameSettings.VSync) ? "on" : "off") + ", cap " + cap);
    }

    public static (int W, int H) ParseSize(string s)
    {
        int x = s.IndexOf('x');
        return x > 0 && int.TryParse(s[..x], out int w) && int.TryParse(s[(x + 1)..], out int h) ? (w, h) : (WindowHost.DefaultWidth, WindowHost.DefaultHeight);
    }

    /// <summary>Over the drawn scene: darker below brightness 1, lighter above (as the settings picture shows it).</summary>
    public void DrawBrightnessVeil()
    {
        float b = _engine.Render.Brightness;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (b < 0.999f)
        {
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp((int)MathF.Round((1f - b) * 255f), 0, 255)));
        }
        else if (b > 1.001f)
        {
            byte v = (byte)Math.Clamp((int)MathF.Round((b - 1f) * SettingsPanel.BrightnessLift * 255f), 0, 255);
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(v, v, v, (byte)255));
            Raylib.EndBlendMode();
        }
    }

    /// <summary>The frame counter on its own, when the player asked for it and the full overlay is off.</summary>
    public void DrawFrameCounter(bool overlayShowing)
    {
        if (overlayShowing || !_settings.On(GameSettings.FpsCounter)) return;
        var at = WindowHost.OverlayOrigin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawFPS((int)at.X + 6, Raylib.GetScreenHeight() - 40);
    }
}
