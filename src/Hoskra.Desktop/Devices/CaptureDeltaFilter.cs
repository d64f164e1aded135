using System.Numerics;

namespace Hoskra.Desktop;

/// <summary>
/// Mouse movement as the view sees it: none while the cursor is free, and the first movement
/// after each capture dropped. Capturing moves the system cursor (or, in an unfocused window,
/// leaves it where it was while the window's idea of it jumps to the centre), and the first movement
/// reported after it, however many frames later, carries that jump.
/// </summary>
public sealed class CaptureDeltaFilter
{
    private bool _captured, _awaitFirstMove;

    public bool Captured
    {
        get => _captured;
        set
        {
            if (value && !_captured) _awaitFirstMove = true;
            _captured = value;
        }
    }

    /// <summary>The movement the player made, from what the device reported this poll.</summary>
    public Vector2 Filter(Vector2 reported)
    {
        if (!_captured) return Vector2.Zero;
        if (!_awaitFirstMove || reported == Vector2.Zero) return reported;
        _awaitFirstMove = false;
        return Vector2.Zero;
    }
}
