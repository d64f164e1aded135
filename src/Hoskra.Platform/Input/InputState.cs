using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// This frame's input: named buttons and axes through the <see cref="Map"/>, plus raw keys.
/// Down / up answers are true only in the frame of the change.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _prevMouse = new bool[(int)MouseButton.Count];
    private readonly Dictionary<string, (bool Now, bool Prev)> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private InputMap? _namesOf;
    private float _dt = 1f / 60f;

    public IInputSource Source { get; set; }
    public InputMap Map { get; set; } = new();
    /// <summary>When false (window unfocused, a text field has focus) every read answers "nothing".</summary>
    public bool Enabled { get; set; } = true;
    public Vector2 MousePosition => Source.MousePosition;
    public Vector2 MouseDelta => Enabled ? Source.MouseDelta : Vector2.Zero;

    public InputState(IInputSource source) => Source = source;

    internal void BeginFrame(float dt = 1f / 60f)
    {
        _dt = dt;
        Source.Poll();
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        for (int i = 1; i < _keys.Length; i++) _keys[i] = Enabled && Source.IsKeyDown((Key)i);
        if (Enabled && Source.IsKeyDown(Key.Escape)) _keys[(int)Key.Back] = true;
        for (int i = 0; i < _mouse.Length; i++) _mouse[i] = Enabled && Source.IsMouseDown((MouseButton)i);

        if (!ReferenceEquals(_namesOf, Map) || _names.Count != Map.Buttons.Count)
        {
            _namesOf = Map;
            _names.Clear();
            _names.AddRange(Map.Buttons.Keys);
            foreach (var stale in _buttons.Keys) if (!Map.Buttons.ContainsKey(stale)) _buttons.Remove(stale);
        }
        foreach (var name in _names)
        {
            _buttons.TryGetValue(name, out var s);
            _buttons[name] = (Enabled && Evaluate(Map.Buttons[name]), s.Now);
        }
        foreach (var kv in Map.Axes)
        {
            float raw = ComputeAxis(kv.Value, raw: true);
            _smoothed.TryGetValue(kv.Key, out float sm);
            _smoothed[kv.Key] = kv.Value.MouseAxis != 0 ? raw : GameMath.MoveTowards(sm, raw, 3f * dt);
        }
    }

    private bool Evaluate(List<ButtonBinding> bindings)
    {
        foreach (var b in bindings)
        {
            if (b.Key != Key.None && Source.IsKeyDown(b.Key)) return true;
            if (b.Mouse is { } mb && Source.IsMouseDown(mb)) return true;
            if (Source.GamepadAvailable)
            {
                if (b.Pad is { } pb && Source.IsGamepadDown(pb)) return true;
                if (b.PadTrigger is { } pt && Source.GetGamepadAxis(pt) > 0.5f) return true;
            }
        }
        return false;
    }

    private float ComputeAxis(AxisBinding a, bool raw)
    {
        if (!Enabled) return 0;
        float v = 0;
        if (a.MouseAxis == 1) v += Source.MouseDelta.X * a.Scale * Map.MouseSensitivity;
        else if (a.MouseAxis == 2) v += -Source.MouseDelta.Y * a.Scale * Map.MouseSensitivity * (Map.InvertY ? -1 : 1);
        if (a.Positive != Key.None && (Source.IsKeyDown(a.Positive) || (a.AltPositive != Key.None && Source.IsKeyDown(a.AltPositive)))) v += 1;
        if (a.Negative != Key.None && (Source.IsKeyDown(a.Negative) || (a.AltNegative != Key.None && Source.IsKeyDown(a.AltNegative)))) v -= 1;
        if (a.PadAxis is { } pa && Source.GamepadAvailable)
        {
            float p = Source.GetGamepadAxis(pa);
            if (MathF.Abs(p) < 0.15f) p = 0;
            if (a.InvertPad) p = -p;
            if (a.MouseAxis != 0)
            {
                // Stick look: degrees-per-frame-like speed, scaled to the frame time.
                p *= 12f * Map.MouseSensitivity * (_dt * 60f);
                if (a.MouseAxis == 2 && Map.InvertY) p = -p;
            }
            v += p;
        }
        return a.MouseAxis != 0 ? v : Math.Clamp(v, -1f, 1f);
    }

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var s) && s.Now;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var s) && s.Now && !s.Prev;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var s) && !s.Now && s.Prev;

    /// <summary>Unsmoothed axis value: -1, 0 or 1 from keys, the analog value from a stick.</summary>
    public float GetAxisRaw(string name) => Map.Axes.TryGetValue(name, out var a) ? ComputeAxis(a, raw: true) : 0f;
    /// <summary>Axis eased towards the raw value at 3 units per second (mouse axes are not eased).</summary>
    public float GetAxis(string name) => _smoothed.TryGetValue(name, out var v) ? v : 0f;

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];
}
