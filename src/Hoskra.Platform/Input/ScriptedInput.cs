using System.Numerics;

namespace Hoskra.Platform;

/// <summary>An input source driven from code: tests and the built-in autoplay player use it.</summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>Stands for a device that offers raw and accelerated mouse movement.</summary>
    public bool OffersRawMouseChoice { get; set; }
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    // Taps: pressed and let go before the next poll, seen down for that one poll (as a device
    // source latches a press shorter than a frame).
    private readonly bool[] _tapKeys = new bool[(int)Key.Count], _seenTapKeys = new bool[(int)Key.Count];
    private readonly bool[] _tapMouse = new bool[(int)MouseButton.Count], _seenTapMouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _tapPad = new bool[(int)GamepadButton.Count], _seenTapPad = new bool[(int)GamepadButton.Count];
    private Vector2 _pendingMouse;

    public Vector2 MouseDelta { get; private set; }
    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }
    public bool GamepadAvailable { get; set; } = true;

    public void Poll()
    {
        MouseDelta = _pendingMouse;
        _pendingMouse = Vector2.Zero;
        Array.Copy(_tapKeys, _seenTapKeys, _tapKeys.Length); Array.Clear(_tapKeys);
        Array.Copy(_tapMouse, _seenTapMouse, _tapMouse.Length); Array.Clear(_tapMouse);
        Array.Copy(_tapPad, _seenTapPad, _tapPad.Length); Array.Clear(_tapPad);
    }

    /// <summary>A press and release before the next poll: the key reads down for that one poll.</summary>
    public void Tap(Key k) => _tapKeys[(int)k] = true;
    public void Tap(MouseButton b) => _tapMouse[(int)b] = true;
    public void Tap(GamepadButton b) => _tapPad[(int)b] = true;

    /// <summary>Moves the pointer to <paramref name="at"/> (window pixels, top-left origin) and taps the left button there.</summary>
    public void Click(Vector2 at)
    {
        MousePosition = at;
        Tap(MouseButton.Left);
    }

    public void Hold(Key k) => _keys[(int)k] = true;
    public void Release(Key k) => _keys[(int)k] = false;
    public void Set(Key k, bool down) => _keys[(int)k] = down;
    public void Hold(MouseButton b) => _mouse[(int)b] = true;
    public void Release(MouseButton b) => _mouse[(int)b] = false;
    public void Set(GamepadButton b, bool down) => _pad[(int)b] = down;
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = Math.Clamp(v, -1f, 1f);
    /// <summary>Adds mouse movement seen at the next poll.</summary>
    public void MoveMouse(Vector2 delta) => _pendingMouse += delta;
    public void ReleaseAll()
    {
        Array.Clear(_keys); Array.Clear(_mouse); Array.Clear(_pad); Array.Clear(_axes);
        Array.Clear(_tapKeys); Array.Clear(_tapMouse); Array.Clear(_tapPad);
        _pendingMouse = Vector2.Zero;
    }

    public bool IsKeyDown(Key key) => _keys[(int)key] || _seenTapKeys[(int)key];
    public bool IsMouseDown(MouseButton button) => _mouse[(int)button] || _seenTapMouse[(int)button];
    public bool IsGamepadDown(GamepadButton button) => _pad[(int)button] || _seenTapPad[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];
}
