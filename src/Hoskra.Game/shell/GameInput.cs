namespace Hoskra.Game;

/// <summary>The game's named buttons and axes and their default bindings.</summary>
public static class GameInput
{
    /// <summary>The named buttons that drive the walking axes (keys and pad buttons; the left stick stays on the axes).</summary>
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";

    /// <summary>
    /// The defaults: each action's two rebindable slots and what stays fixed come from the rows of
    /// <see cref="KeyBindings.Rows"/>; the walking axes read the move buttons and the left stick;
    /// the look axes the mouse and the right stick; the interface's own Submit and Cancel stay fixed.
    /// </summary>
    public static InputMap CreateDefaultMap()
    {
        var m = new InputMap();
        m.Axes["Horizontal"] = new AxisBinding { PositiveButton = MoveRight, NegativeButton = MoveLeft, PadAxis = GamepadAxis.LeftX };
        m.Axes["Vertical"] = new AxisBinding { PositiveButton = MoveForward, NegativeButton = MoveBack, PadAxis = GamepadAxis.LeftY };
        m.Axes["Mouse X"] = new AxisBinding { MouseAxis = 1, PadAxis = GamepadAxis.RightX, Scale = 0.1f };
        m.Axes["Mouse Y"] = new AxisBinding { MouseAxis = 2, PadAxis = GamepadAxis.RightY, Scale = 0.1f };
        m.Axes["Mouse ScrollWheel"] = new AxisBinding();
        foreach (var row in KeyBindings.Rows)
            foreach (var button in row.Buttons)
            {
                foreach (var b in row.Defaults) if (b is { } v) m.Bind(button, v);
                foreach (var f in row.Fixed) m.Bind(button, f);
            }
        m.Bind("Submit", new(Key.Enter)); m.Bind("Submit", new(Pad: GamepadButton.A));
        m.Bind("Cancel", new(Key.Back)); m.Bind("Cancel", new(Pad: GamepadButton.B));
        return m;
    }
}
