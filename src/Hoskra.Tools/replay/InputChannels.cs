
namespace Hoskra.Tools;

/// <summary>
/// Everything the game can read from an input source in a frame, as one flat row of numbers.
/// A new input source member is one line here plus its answer in <see cref="SnapshotInput"/>;
/// recordings name their channels, so files made before a channel existed still play (it reads 0).
/// </summary>
public static class InputChannels
{
    public static readonly InputChannel Keys = new("keys", (int)Key.Count, (s, i) => Bit(s.IsKeyDown((Key)i)));
    public static readonly InputChannel Mouse = new("mouse", (int)MouseButton.Count, (s, i) => Bit(s.IsMouseDown((MouseButton)i)));
    public static readonly InputChannel MouseDelta = new("mouseDelta", 2, (s, i) => i == 0 ? s.MouseDelta.X : s.MouseDelta.Y);
    public static readonly InputChannel MousePosition = new("mousePosition", 2, (s, i) => i == 0 ? s.MousePosition.X : s.MousePosition.Y);
    public static readonly InputChannel MouseWheel = new("mouseWheel", 1, (s, _) => s.MouseWheel);
    public static readonly InputChannel GamepadAvailable = new("gamepadAvailable", 1, (s, _) => Bit(s.GamepadAvailable));
    public static readonly InputChannel GamepadButtons = new("gamepadButtons", (int)GamepadButton.Count, (s, i) => Bit(s.IsGamepadDown((GamepadButton)i)));
    public static readonly InputChannel GamepadAxes = new("gamepadAxes", (int)GamepadAxis.Count, (s, i) => s.GetGamepadAxis((GamepadAxis)i));

    public static readonly IReadOnlyList<InputChannel> All =
        new[] { Keys, Mouse, MouseDelta, MousePosition, MouseWheel, GamepadAvailable, GamepadButtons, GamepadAxes };

    /// <summary>Length of the row holding every channel.</summary>
    public static readonly int Width = SumCounts();

    private static readonly Dictionary<InputChannel, int> Offsets = BuildOffsets();

    /// <summary>Where a channel's first value sits in the row.</summary>
    public static int OffsetOf(InputChannel channel) => Offsets[channel];

    /// <summary>Reads every channel of <paramref name="source"/> into <paramref name="row"/>.</summary>
    public static void Capture(IInputSource source, float[] row)
    {
        int at = 0;
        foreach (var c in All)
            for (int i = 0; i < c.Count; i++) row[at++] = c.Read(source, i);
    }

    private static float Bit(bool b) => b ? 1f : 0f;

    private static int SumCounts()
    {
        int n = 0;
        foreach (var c in All) n += c.Count;
        return n;
    }

    private static Dictionary<InputChannel, int> BuildOffsets()
    {
        var d = new Dictionary<InputChannel, int>(ReferenceEqualityComparer.Instance);
        int at = 0;
        foreach (var c in All) { d[c] = at; at += c.Count; }
        return d;
    }
}
