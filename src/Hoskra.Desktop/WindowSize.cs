using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// The size the window opens at: the size the player last left it at (kept in the preferences
/// store), else 1280x720, and never more than 90 % of the screen it opens on, shrunk with its shape
/// kept. Runs that measure or compare frames (bench, screenshots) always open at exactly 1280x720.
/// </summary>
public static class WindowSize
{
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const float MaxScreenShare = 0.9f;
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>The size to open at on a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> (0: unknown).</summary>
    public static (int Width, int Height) Choose(int storedWidth, int storedHeight, int screenWidth, int screenHeight, bool exact)
    {
        int w = WindowHost.DefaultWidth, h = WindowHost.DefaultHeight;
        if (exact) return (w, h);
        if (storedWidth >= MinWidth && storedHeight >= MinHeight && storedWidth <= 16384 && storedHeight <= 16384) { w = storedWidth; h = storedHeight; }
        if (screenWidth <= 0 || screenHeight <= 0) return (w, h);
        float scale = MathF.Min(1f, MathF.Min(screenWidth * MaxScreenShare / w, screenHeight * MaxScreenShare / h));
        if (scale >= 1f) return (w, h);
        return (Math.Max(MinWidth / 2, (int)MathF.Floor(w * scale)), Math.Max(MinHeight / 2, (int)MathF.Floor(h * scale)));
    }

    /// <summary>The size stored by the last run, or zeros.</summary>
    public static (int Width, int Height) Load(SettingsStore preferences)
        => (preferences.GetInt(WidthKey, 0), preferences.GetInt(HeightKey, 0));

    /// <summary>Keeps the size the player leaves the window at; full screen and odd sizes are not kept.</summary>
    public static void Save(SettingsStore preferences, int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        if (preferences.GetInt(WidthKey, 0) == width && preferences.GetInt(HeightKey, 0) == height) return;
        preferences.SetInt(WidthKey, width);
        preferences.SetInt(HeightKey, height);
    }
}
