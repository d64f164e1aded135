using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// This frame's input: named buttons and axes through the <see cref="Map"/>, plus raw keys.
/// Down / up answers are true only in the frame of the change.
/// Each frame has two steps: <see cref="BeginFrame"/> reads the device once, then, after the UI
/// phase has taken what is its own, <see cref="ResolveForGame"/> makes the game's view. Input the
/// UI took (a modal panel's frame, a press on a control) stays away from the game until it is
/// released, so a key that closed a panel does not also reach the game in the next frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count, MouseCount = (int)MouseButton.Count, PadCount = (int)GamepadButton.Count;

    // What the device says.
    private readonly bool[] _keys = new bool[KeyCount], _prevKeys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[MouseCount], _prevMouse = new bool[MouseCount];
    private readonly bool[] _pad = new bool[PadCount], _prevPad = new bool[PadCount];
    private readonly Dictionary<string, (bool Now, bool Prev)> _rawButtons = new(StringComparer.Ordinal);

    // What the game sees.
    private readonly bool[] _gameKeys = new bool[KeyCount], _prevGameKeys = new bool[KeyCount];
    private readonly bool[] _gameMouse = new bool[MouseCount], _prevGameMouse = new bool[MouseCount];
    private readonly bool[] _keyTaken = new bool[KeyCount], _mouseTaken = new bool[MouseCount];
    private readonly Dictionary<string, (bool Now, bool Prev)> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttonTaken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private InputMap? _namesOf;
    private float _dt = 1f / 60f;
    private bool _blocked;

    public IInputSource Source { get; set; }
    public InputMap Map { get; set; } = new();
    /// <summary>When false (window unfocused, a text field has focus) every read answers "nothing".</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>The pointer in window pixels, top-left origin (the UI reads it whoever has the frame).</summary>
    public Vector2 MousePosition => Source.MousePosition;
    public Vector2 MouseDelta => Enabled && !_blocked ? Source.MouseDelta : Vector2.Zero;
    /// <summary>The UI took this frame's input (a modal panel is up, or it just closed).</summary>
    public bool TakenByUi => _blocked;

    public InputState(IInputSource source) => Source = source;

    /// <summary>Reads the device once for this frame.</summary>
    internal void BeginFrame(float dt = 1f / 60f)
    {
        _dt = dt;
        Source.Poll();
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_mouse, _prevMouse, MouseCount);
        Array.Copy(_pad, _prevPad, PadCount);
        for (int i = 1; i < KeyCount; i++) _keys[i] = Enabled && Source.IsKeyDown((Key)i);
        if (Enabled && Source.IsKeyDown(Key.Escape)) _keys[(int)Key.Back] = true;
        for (int i = 0; i < MouseCount; i++) _mouse[i] = Enabled && Source.IsMouseDown((MouseButton)i);
        bool pad = Enabled && Source.GamepadAvailable;
        for (int i = 0; i < PadCount; i++) _pad[i] = pad && Source.IsGamepadDown((GamepadButton)i);

        if (!ReferenceEquals(_namesOf, Map) || _names.Count != Map.Buttons.Count)
        {
            _namesOf = Map;
            _names.Clear();
            _names.AddRange(Map.Buttons.Keys);
            foreach (var stale in _buttons.Keys) if (!Map.Buttons.ContainsKey(stale)) { _buttons.Remove(stale); _rawButtons.Remove(stale); _buttonTaken.Remove(stale); }
        }
        foreach (var name in _names)
        {
            _rawButtons.TryGetValue(name, out var s);
            bool now = Enabled && Evaluate(Map.Buttons[name], heldBack: false);
            _rawButtons[name] = (now, s.Now);
            if (!now) _buttonTaken[name] = false;
        }
        // What the UI took is given back once released.
        for (int i = 0; i < KeyCount; i++) if (!_keys[i]) _keyTaken[i] = false;
        for (int i = 0; i < MouseCount; i++) if (!_mouse[i]) _mouseTaken[i] = false;
    }

    /// <summary>
    /// The game's view of this frame. With <paramref name="uiTookFrame"/> the game sees nothing,
    /// and everything held now stays the UI's until released.
    /// </summary>
    internal void ResolveForGame(bool uiTookFrame)
    {
        _blocked = uiTookFrame;
        if (uiTookFrame)
        {
            for (int i = 0; i < KeyCount; i++) if (_keys[i]) _keyTaken[i] = true;
            for (int i = 0; i < MouseCount; i++) if (_mouse[i]) _mouseTaken[i] = true;
            foreach (var name in _names) if (_rawButtons[name].Now) _buttonTaken[name] = true;
        }
        Array.Copy(_gameKeys, _prevGameKeys, KeyCount);
        Array.Copy(_gameMouse, _prevGameMouse, MouseCount);
        for (int i = 0; i < KeyCount; i++) _gameKeys[i] = _keys[i] && !_keyTaken[i];
        for (int i = 0; i < MouseCount; i++) _gameMouse[i] = _mouse[i] && !_mouseTaken[i];
        foreach (var name in _names)
        {
            _buttons.TryGetValue(name, out var s);
            _buttonTaken.TryGetValue(name, out bool taken);
            bool now = !uiTookFrame && !taken && _rawButtons[name].Now && Evaluate(Map.Buttons[name], heldBack: true);
            _buttons[name] = (now, s.Now);
        }
        foreach (var kv in Map.Axes)
        {
            float raw = ComputeAxis(kv.Value);
            _smoothed.TryGetValue(kv.Key, out float sm);
            _smoothed[kv.Key] = kv.Value.MouseAxis != 0 ? raw : GameMath.MoveTowards(sm, raw, 3f * _dt);
        }
    }

    /// <summary>The current press of a mouse button is the UI's: the game sees the button up until it is released.</summary>
    internal void HoldBack(MouseButton b) => _mouseTaken[(int)b] = true;

    private bool Evaluate(List<ButtonBinding> bindings, bool heldBack)
    {
        foreach (var b in bindings)
        {
            if (b.Key != Key.None && _keys[(int)b.Key]) return true;
            if (b.Mouse is { } mb && _mouse[(int)mb] && !(heldBack && _mouseTaken[(int)mb])) return true;
            if (Source.GamepadAvailable)
            {
                if (b.Pad is { } pb && _pad[(int)pb]) return true;
                if (b.PadTrigger is { } pt && Source.GetGamepadAxis(pt) > 0.5f) return true;
            }
        }
        return false;
    }

    private float ComputeAxis(AxisBinding a)
    {
        if (!Enabled || _blocked) return 0;
        float v = 0;
        if (a.MouseAxis == 1) v += Source.MouseDelta.X * a.Scale * Map.MouseSensitivity;
        else if (a.MouseAxis == 2) v += -Source.MouseDelta.Y * a.Scale * (Map.MouseSensitivityY ?? Map.MouseSensitivity) * (Map.InvertY ? -1 : 1);
        if (a.Positive != Key.None && (_keys[(int)a.Positive] || (a.AltPositive != Key.None && _keys[(int)a.AltPositive]))) v += 1;
        if (a.Negative != Key.None && (_keys[(int)a.Negative] || (a.AltNegative != Key.None && _keys[(int)a.AltNegative]))) v -= 1;
        if (a.PositiveButton != null && Map.Buttons.TryGetValue(a.PositiveButton, out var up) && Evaluate(up, heldBack: true)) v += 1;
        if (a.NegativeButton != null && Map.Buttons.TryGetValue(a.NegativeButton, out var down) && Evaluate(down, heldBack: true)) v -= 1;
        if (a.PadAxis is { } pa && Source.GamepadAvailable)
        {
            float p = Source.GetGamepadAxis(pa);
            if (MathF.Abs(p) < Map.PadDeadZone) p = 0;
            if (a.InvertPad) p = -p;
            if (a.MouseAxis != 0)
            {
                // Stick look: degrees-per-frame-like speed, scaled to the frame time.
                p *= 12f * Map.PadLookSensitivity * (_dt * 60f);
                if (a.MouseAxis == 2 && Map.InvertY) p = -p;
            }
            v += p;
        }
        return a.MouseAxis != 0 ? v : Math.Clamp(v, -1f, 1f);
    }

    // The game's reads ------------------------------------------------------------------------

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var s) && s.Now;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var s) && s.Now && !s.Prev;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var s) && !s.Now && s.Prev;

    /// <summary>Unsmoothed axis value: -1, 0 or 1 from keys, the analog value from a stick.</summary>
    public float GetAxisRaw(string name) => Map.Axes.TryGetValue(name, out var a) ? ComputeAxis(a) : 0f;
    /// <summary>Axis eased towards the raw value at 3 units per second (mouse axes are not eased).</summary>
    public float GetAxis(string name) => _smoothed.TryGetValue(name, out var v) ? v : 0f;

    public bool GetKey(Key k) => _gameKeys[(int)k];
    public bool GetKeyDown(Key k) => _gameKeys[(int)k] && !_prevGameKeys[(int)k];
    public bool GetKeyUp(Key k) => !_gameKeys[(int)k] && _prevGameKeys[(int)k];
    public bool GetMouseButton(MouseButton b) => _gameMouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _gameMouse[(int)b] && !_prevGameMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_gameMouse[(int)b] && _prevGameMouse[(int)b];

    // The UI's reads: the device as it is, whoever has the frame ------------------------------

    /// <summary>A key that went down this frame, whatever the UI took: for the app's own keys (screenshots).</summary>
    public bool GetAppKeyDown(Key k) => Enabled && KeyPressed(k);
    internal bool KeyPressed(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    internal bool KeyHeld(Key k) => _keys[(int)k];
    internal bool PadPressed(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];
    internal bool PadHeld(GamepadButton b) => _pad[(int)b];
    internal bool MouseHeld(MouseButton b) => _mouse[(int)b];
    internal bool MousePressed(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];
    internal bool MouseReleased(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];
    internal bool ButtonPressed(string name) => _rawButtons.TryGetValue(name, out var s) && s.Now && !s.Prev;
    internal float Wheel => Enabled ? Source.MouseWheel : 0f;
}
