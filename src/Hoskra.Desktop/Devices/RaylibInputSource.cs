using System.Numerics;
using Hoskra.Platform;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using Raylib = Raylib_cs.Raylib;

namespace Hoskra.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from raylib once per frame in <see cref="Poll"/>.
/// The answers come from arrays filled there, so reading them costs no native call and no allocation.
/// A key or mouse button pressed and let go between two polls reads down for one poll, so a
/// quick tap or click is never lost (keys through raylib's queue of presses, mouse buttons through
/// the X server's own count of presses where there is one). Where the X server reports the
/// pointer's movement both raw and accelerated, the view turns by the one the player chose.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly RlKey[] KeyTable = BuildKeyTable();
    // raylib key code -> index into the game's keys, for presses that came and went between frames.
    private static readonly int[] KeyIndexByCode = BuildKeyIndex();
    private static readonly RlPad[] PadTable =
    {
        RlPad.RightFaceDown,   // A
        RlPad.RightFaceRight,  // B
        RlPad.RightFaceLeft,   // X
        RlPad.RightFaceUp,     // Y
        RlPad.LeftTrigger1,    // LeftBumper
        RlPad.RightTrigger1,   // RightBumper
        RlPad.MiddleLeft,      // Back
        RlPad.MiddleRight,     // Start
        RlPad.LeftThumb,       // LeftStick
        RlPad.RightThumb,      // RightStick
        RlPad.LeftFaceUp,      // DPadUp
        RlPad.LeftFaceDown,    // DPadDown
        RlPad.LeftFaceLeft,    // DPadLeft
        RlPad.LeftFaceRight,   // DPadRight
    };

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private static readonly RlMouse[] MouseTable = { RlMouse.Left, RlMouse.Right, RlMouse.Middle };
    private readonly CaptureDeltaFilter _look = new();
    private X11RawPointer? _taps;
    private bool _tapsTried;

    /// <summary>Whether the key went down since the previous poll (held, or tapped and already let go).</summary>
    public bool WasPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    public Vector2 MouseDelta { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    public bool GamepadAvailable { get; private set; }

    /// <summary>Look with the device's own movement (true) or with the system's pointer speed and acceleration.</summary>
    public bool RawMouse { get; set; } = true;

    public bool OffersRawMouseChoice => Pointer() != null;

    /// <summary>
    /// Set by the host while the cursor is captured. Mouse movement only turns the view then, so
    /// moving the free cursor over the window (or to another one) leaves the view alone.
    /// </summary>
    public bool CursorCaptured
    {
        get => _look.Captured;
        set => _look.Captured = value;
    }


    /// <summary>Set by each poll; the window host clears it once it has read the window keys.</summary>
    public bool PolledSinceLastLook { get; set; }

    public void Poll()
    {
        PolledSinceLastLook = true;
        Array.Clear(_pressed);
        for (int i = 1; i < _keys.Length; i++)
        {
            var k = KeyTable[i];
            _keys[i] = k != RlKey.Null && Raylib.IsKeyDown(k);
            if (_keys[i] && k != RlKey.Null && Raylib.IsKeyPressed(k)) _pressed[i] = true;
        }
        // A tap shorter than a frame is already released when we look: raylib still queues the
        // press, so the game sees the key held for this one frame.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
            if (code > 0 && code < KeyIndexByCode.Length && KeyIndexByCode[code] > 0)
            {
                _keys[KeyIndexByCode[code]] = true;
                _pressed[KeyIndexByCode[code]] = true;
            }
        _pressed[(int)Key.Back] = _pressed[(int)Key.Escape];
        PollMouseButtons();
        MousePosition = Raylib.GetMousePosition();
        MouseWheel = Raylib.GetMouseWheelMove();
        MouseDelta = _look.Filter(LookMotion());

        GamepadAvailable = Raylib.IsGamepadAvailable(0);
        if (GamepadAvailable)
        {
            for (int i = 0; i < PadTable.Length; i++) _pad[i] = Raylib.IsGamepadButtonDown(0, PadTable[i]);
            // raylib's sticks report down as +Y; the game's axes are +1 up.
            _axes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX);
            _axes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY);
            _axes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RlAxis.RightX);
            _axes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, RlAxis.RightY);
            // Triggers rest at -1 in raylib; the game reads them as 0 (released) to 1 (pulled).
            _axes[(int)GamepadAxis.LeftTrigger] = TriggerValue(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger));
            _axes[(int)GamepadAxis.RightTrigger] = TriggerValue(Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger));
        }
        else
        {
            Array.Clear(_pad);
            Array.Clear(_axes);
        }
    }

    private X11RawPointer? Pointer()
    {
        if (!_tapsTried)
        {
            _tapsTried = true;
            _taps = X11RawPointer.TryOpen(out _);
        }
        return _taps;
    }

    // raylib's movement is the raw one while the cursor is captured (as it always was); the server's
    // own reading gives the accelerated one when the player turns raw movement off.
    private Vector2 LookMotion()
    {
        var raylib = Raylib.GetMouseDelta();
        if (RawMouse || _taps == null || !_taps.MotionUsable) return raylib;
        return _taps.PointerMotion;
    }

    private void PollMouseButtons()
    {
        Pointer()?.Drain();
        bool overWindow = _look.Captured || Raylib.IsCursorOnScreen();
        for (int i = 0; i < MouseTable.Length; i++)
            _mouse[i] = ButtonReads(Raylib.IsMouseButtonDown(MouseTable[i]), _mouse[i], _taps?.Presses(i) ?? 0, overWindow);
    }

    /// <summary>
    /// What a mouse button reads this poll: down while held, and down for one poll when it was
    /// pressed and let go since the last one (a press the server counted that the poll never saw
    /// held, over the game's window, with the button not already reading down).
    /// </summary>
    internal static bool ButtonReads(bool held, bool readDownLastPoll, int pressesSinceLastPoll, bool overWindow)
        => held || (!readDownLastPoll && overWindow && pressesSinceLastPoll > 0);

    public void Dispose()
    {
        _taps?.Dispose();
        _taps = null;
    }

    /// <summary>The game's key for a raylib key code (Key.None when the game has none).</summary>
    internal static Key KeyFor(RlKey code) => (int)code > 0 && (int)code < KeyIndexByCode.Length ? (Key)KeyIndexByCode[(int)code] : Key.None;

    private static int[] BuildKeyIndex()
    {
        int max = 0;
        foreach (var k in KeyTable) max = Math.Max(max, (int)k);
        var index = new int[max + 1];
        for (int i = 1; i < KeyTable.Length; i++) if (KeyTable[i] != RlKey.Null && index[(int)KeyTable[i]] == 0) index[(int)KeyTable[i]] = i;
        return index;
    }

    internal static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];
    public bool IsMouseDown(MouseButton button) => (uint)button < (uint)_mouse.Length && _mouse[(int)button];
    public bool IsGamepadDown(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    /// <summary>raylib's key for each of the game's keys (Null where there is none).</summary>
    internal static RlKey RaylibKey(Key key) => (uint)key < (uint)KeyTable.Length ? KeyTable[(int)key] : RlKey.Null;

    private static RlKey[] BuildKeyTable()
    {
        var t = new RlKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = RlKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)Key.D0 + i] = RlKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = RlKey.F1 + i;
        t[(int)Key.Space] = RlKey.Space;
        t[(int)Key.Escape] = RlKey.Escape;
        t[(int)Key.Enter] = RlKey.Enter;
        t[(int)Key.Tab] = RlKey.Tab;
        t[(int)Key.Backspace] = RlKey.Backspace;
        t[(int)Key.Delete] = RlKey.Delete;
        t[(int)Key.LeftShift] = RlKey.LeftShift;
        t[(int)Key.RightShift] = RlKey.RightShift;
        t[(int)Key.LeftControl] = RlKey.LeftControl;
        t[(int)Key.RightControl] = RlKey.RightControl;
        t[(int)Key.LeftAlt] = RlKey.LeftAlt;
        t[(int)Key.RightAlt] = RlKey.RightAlt;
        t[(int)Key.Up] = RlKey.Up;
        t[(int)Key.Down] = RlKey.Down;
        t[(int)Key.Left] = RlKey.Left;
        t[(int)Key.Right] = RlKey.Right;
        // The system back key is Escape on the desktop.
        t[(int)Key.Back] = RlKey.Escape;
        return t;
    }
}
