using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// An input source that answers every read of a frame from one row of values taken at the poll.
/// Recording, it polls the source underneath and copies all of its answers into the row; replaying,
/// the row is filled from the file before the frame. Either way the game sees exactly the row, so
/// a recorded run and its replay read the same input even when the source underneath changes
/// in the middle of a frame (the built-in player writes its input during updates).
/// </summary>
public sealed class SnapshotInput : IInputSource
{
    private static readonly int KeysAt = InputChannels.OffsetOf(InputChannels.Keys);
    private static readonly int MouseAt = InputChannels.OffsetOf(InputChannels.Mouse);
    private static readonly int DeltaAt = InputChannels.OffsetOf(InputChannels.MouseDelta);
    private static readonly int PositionAt = InputChannels.OffsetOf(InputChannels.MousePosition);
    private static readonly int WheelAt = InputChannels.OffsetOf(InputChannels.MouseWheel);
    private static readonly int PadAvailableAt = InputChannels.OffsetOf(InputChannels.GamepadAvailable);
    private static readonly int PadButtonsAt = InputChannels.OffsetOf(InputChannels.GamepadButtons);
    private static readonly int PadAxesAt = InputChannels.OffsetOf(InputChannels.GamepadAxes);

    private readonly IInputSource? _inner;

    /// <summary>This frame's answers, laid out as <see cref="InputChannels.All"/>.</summary>
    public float[] Row { get; } = new float[InputChannels.Width];

    /// <param name="inner">The source to copy at each poll; null when the row is filled from outside (replay).</param>
    public SnapshotInput(IInputSource? inner) => _inner = inner;

    public void Poll()
    {
        if (_inner == null) return;
        _inner.Poll();
        InputChannels.Capture(_inner, Row);
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)Key.Count && Row[KeysAt + (int)key] != 0;
    public bool IsMouseDown(MouseButton button) => (uint)button < (uint)MouseButton.Count && Row[MouseAt + (int)button] != 0;
    public Vector2 MouseDelta => new(Row[DeltaAt], Row[DeltaAt + 1]);
    public Vector2 MousePosition => new(Row[PositionAt], Row[PositionAt + 1]);
    public float MouseWheel => Row[WheelAt];
    public bool GamepadAvailable => Row[PadAvailableAt] != 0;
    public bool IsGamepadDown(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && Row[PadButtonsAt + (int)button] != 0;
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)GamepadAxis.Count ? Row[PadAxesAt + (int)axis] : 0f;
}
