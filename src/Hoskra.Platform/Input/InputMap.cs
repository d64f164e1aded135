namespace Hoskra.Platform;

/// <summary>One way to press a named button.</summary>
public readonly record struct ButtonBinding(Key Key = Key.None, MouseButton? Mouse = null, GamepadButton? Pad = null, GamepadAxis? PadTrigger = null);

/// <summary>A named axis: two keys (or two pairs), or two named buttons, a mouse axis and a gamepad axis.</summary>
public sealed class AxisBinding
{
    public Key Positive, Negative, AltPositive, AltNegative;
    /// <summary>Named buttons of the map that push the axis to +1 and -1, with whatever they are bound to.</summary>
    public string? PositiveButton, NegativeButton;
    /// <summary>0 none, 1 mouse X, 2 mouse Y.</summary>
    public int MouseAxis;
    public GamepadAxis? PadAxis;
    public bool InvertPad;
    /// <summary>Scale of mouse pixels (mouse axes) or of stick deflection per frame at 60 Hz.</summary>
    public float Scale = 1f;
}

/// <summary>
/// The named buttons and axes the game reads, with the player's bindings. Defaults cover keyboard
/// and mouse, and a gamepad.
/// </summary>
public sealed class InputMap
{
    public readonly Dictionary<string, List<ButtonBinding>> Buttons = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AxisBinding> Axes = new(StringComparer.Ordinal);
    /// <summary>Bumped by whoever changes the bindings, so texts that name them know to be written again.</summary>
    public int Version { get; set; }

    /// <summary>Mouse look sensitivity multiplier (sideways; and up and down unless <see cref="MouseSensitivityY"/> is set apart).</summary>
    public float MouseSensitivity { get; set; } = 1f;
    /// <summary>Up and down mouse look sensitivity; null follows <see cref="MouseSensitivity"/>.</summary>
    public float? MouseSensitivityY { get; set; }
    public bool InvertY { get; set; }
    /// <summary>Stick look speed multiplier.</summary>
    public float PadLookSensitivity { get; set; } = 1f;
    /// <summary>Stick deflection below this reads as 0.</summary>
    public float PadDeadZone { get; set; } = 0.15f;

    public void Bind(string button, ButtonBinding binding)
    {
        if (!Buttons.TryGetValue(button, out var l)) Buttons[button] = l = new List<ButtonBinding>();
        l.Add(binding);
    }

    /// <summary>Replaces every binding of a button with one key (the player's rebinding).</summary>
    public void Rebind(string button, Key key)
    {
        if (!Buttons.TryGetValue(button, out var l)) Buttons[button] = l = new List<ButtonBinding>();
        l.RemoveAll(b => b.Key != Key.None);
        l.Insert(0, new ButtonBinding(key));
    }
}
