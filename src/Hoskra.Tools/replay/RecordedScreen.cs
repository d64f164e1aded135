namespace Hoskra.Tools;

/// <summary>
/// What the host tells the game about the screen at the start of a frame, as a recording keeps it:
/// the size (layout, camera aspect, what the witch can see), whether the pointer is captured and
/// whether a click on the world captures it (the on-screen controls read both).
/// </summary>
public readonly record struct RecordedScreen(int Width, int Height, bool CursorLocked, bool CaptureOnClick)
{
    internal const byte FlagCursorLocked = 1;
    internal const byte FlagCaptureOnClick = 2;

    public static RecordedScreen Of(ScreenInfo s) => new(s.Width, s.Height, s.CursorLocked, s.CaptureOnClick);

    public void ApplyTo(ScreenInfo s)
    {
        s.Width = Width;
        s.Height = Height;
        s.CursorLocked = CursorLocked;
        s.CaptureOnClick = CaptureOnClick;
    }

    internal byte Flags => (byte)((CursorLocked ? FlagCursorLocked : 0) | (CaptureOnClick ? FlagCaptureOnClick : 0));

    internal static RecordedScreen FromFile(int width, int height, byte flags) =>
        new(width, height, (flags & FlagCursorLocked) != 0, (flags & FlagCaptureOnClick) != 0);
}
