namespace Hoskra.Platform;

/// <summary>
/// The first-person framework's character motor state, read and written by the game's components.
/// On this player it mirrors the weapon set's controller, which does the actual moving.
/// </summary>
public sealed class CharacterMotor : Component
{
    /// <summary>The character is on a ladder.</summary>
    public bool climbing;
    /// <summary>Suppresses the climbing sounds.</summary>
    public bool noClimbingSfx;
    /// <summary>Vertical move input this frame (-1 to 1).</summary>
    public float inputY;
    /// <summary>Horizontal move input this frame (-1 to 1).</summary>
    public float inputX;
    public bool crouched;
    public bool jumpBtn;
    /// <summary>Game time until which landing effects wait.</summary>
    public float landStartTime;
}
