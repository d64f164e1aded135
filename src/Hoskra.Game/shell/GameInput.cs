namespace Hoskra.Game;

/// <summary>The game's named buttons and axes and their default bindings.</summary>
public static class GameInput
{
    public static InputMap CreateDefaultMap()
    {
        var m = new InputMap();
        m.Axes["Horizontal"] = new AxisBinding { Positive = Key.D, Negative = Key.A, AltPositive = Key.Right, AltNegative = Key.Left, PadAxis = GamepadAxis.LeftX };
        m.Axes["Vertical"] = new AxisBinding { Positive = Key.W, Negative = Key.S, AltPositive = Key.Up, AltNegative = Key.Down, PadAxis = GamepadAxis.LeftY };
        m.Axes["Mouse X"] = new AxisBinding { MouseAxis = 1, PadAxis = GamepadAxis.RightX, Scale = 0.1f };
        m.Axes["Mouse Y"] = new AxisBinding { MouseAxis = 2, PadAxis = GamepadAxis.RightY, Scale = 0.1f };
        m.Axes["Mouse ScrollWheel"] = new AxisBinding();
        m.Bind("Fire1", new(Mouse: MouseButton.Left)); m.Bind("Fire1", new(PadTrigger: GamepadAxis.RightTrigger));
        m.Bind("Fire2", new(Key.LeftShift)); m.Bind("Fire2", new(Pad: GamepadButton.LeftStick));
        m.Bind("Aim", new(Mouse: MouseButton.Right)); m.Bind("Aim", new(PadTrigger: GamepadAxis.LeftTrigger));
        m.Bind("Reload", new(Key.R)); m.Bind("Reload", new(Pad: GamepadButton.X));
        m.Bind("Melee", new(Key.V)); m.Bind("Melee", new(Pad: GamepadButton.RightStick));
        m.Bind("ThrowGrenade", new(Key.G)); m.Bind("ThrowGrenade", new(Pad: GamepadButton.RightBumper));
        m.Bind("Jump", new(Key.Space)); m.Bind("Jump", new(Pad: GamepadButton.A));
        m.Bind("Crouch", new(Key.C)); m.Bind("Crouch", new(Key.LeftControl)); m.Bind("Crouch", new(Pad: GamepadButton.B));
        m.Bind("Use", new(Key.E)); m.Bind("Use", new(Pad: GamepadButton.Y));
        m.Bind("Pause", new(Key.Escape)); m.Bind("Pause", new(Pad: GamepadButton.Start));
        m.Bind("Menu", new(Key.Tab)); m.Bind("Menu", new(Pad: GamepadButton.Back));
        m.Bind("Help", new(Key.H)); m.Bind("Help", new(Pad: GamepadButton.DPadUp));
        m.Bind("BulletTime", new(Key.T)); m.Bind("BulletTime", new(Pad: GamepadButton.DPadDown));
        m.Bind("Zoom", new(Mouse: MouseButton.Right)); m.Bind("Zoom", new(Key.Z)); m.Bind("Zoom", new(PadTrigger: GamepadAxis.LeftTrigger));
        m.Bind("NextWeapon", new(Key.Q)); m.Bind("NextWeapon", new(Pad: GamepadButton.DPadRight));
        m.Bind("Flashlight", new(Key.F)); m.Bind("Flashlight", new(Pad: GamepadButton.DPadLeft));
        m.Bind("Shop", new(Key.B)); m.Bind("Shop", new(Pad: GamepadButton.LeftBumper));
        m.Bind("ItemPlace", new(Key.Enter));
        m.Bind("ItemTurn", new(Key.X));
        m.Bind("ItemTilt", new(Key.Y));
        m.Bind("ItemDiscard", new(Key.Delete));
        m.Bind("Submit", new(Key.Enter)); m.Bind("Submit", new(Pad: GamepadButton.A));
        m.Bind("Cancel", new(Key.Back)); m.Bind("Cancel", new(Pad: GamepadButton.B));
        return m;
    }
}
