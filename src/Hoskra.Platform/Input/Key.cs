namespace Hoskra.Platform;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The system's back key (Escape on the desktop).</summary>
    Back,
    Count,
}

public enum MouseButton { Left, Right, Middle, Count }

public enum GamepadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>Raw device state, polled once at the start of each frame.</summary>
public interface IInputSource
{
    void Poll();
    bool IsKeyDown(Key key);
    bool IsMouseDown(MouseButton button);
    /// <summary>Mouse movement since the last poll, in pixels.</summary>
    System.Numerics.Vector2 MouseDelta { get; }
    System.Numerics.Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool GamepadAvailable { get; }
    bool IsGamepadDown(GamepadButton button);
    /// <summary>-1 to 1; sticks' Y is +1 up.</summary>
    float GetGamepadAxis(GamepadAxis axis);
    /// <summary>The device can give mouse movement both raw and with the system's pointer acceleration; the raw-mouse preference is offered only then.</summary>
    bool OffersRawMouseChoice => false;
}
