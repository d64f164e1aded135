namespace Hoskra.Tools;

/// <summary>
/// One frame of a recording: its time step, where its input changes and wall-clock reads sit in the
/// recording's lists, the screen the game saw (null when the file gave none yet), and the check
/// of the game state taken after it, when there is one.
/// </summary>
public readonly record struct RecordedFrame(float Delta, int ChangeStart, int ChangeCount, int ClockStart, int ClockCount, RecordedScreen? Screen)
{
    public ulong Check { get; init; }
    public bool HasCheck { get; init; }
}
