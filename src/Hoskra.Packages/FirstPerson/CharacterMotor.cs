namespace Hoskra.Packages;

/// <summary>
/// The first-person framework's character motor state, read and written by the game's components.
/// On this player it mirrors the weapon set's controller, which does the actual moving.
/// Real here: the move input, crouching, sprinting and when it stopped, the slow-motion speed
/// factor. Fixed, because this game has no such feature: prone, swimming, drowning, holding breath
/// and holding objects are always false, and the height modifier is 0.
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

    /// <summary>The sprint button is held and sprinting is allowed (not crouched).</summary>
    public bool canRun;
    /// <summary>The character is sprinting this frame.</summary>
    public bool sprintActive;
    /// <summary>Game time at which sprinting last stopped (-10: never sprinted).</summary>
    public float sprintStopTime = -10f;
    /// <summary>Movement speed factor; bullet time raises it so the player keeps pace.</summary>
    public float speedMult = 1f;
    /// <summary>Sprint is cancelled until the sprint button is released.</summary>
    public bool cancelSprint;

    // Fixed: this game has no prone stance, water, breath holding or carried objects.
    public bool proneMoving => false;
    public bool prone => false;
    public bool swimming => false;
    public bool drowning => false;
    public bool holdingBreath => false;
    public bool holdingObject => false;
    /// <summary>Extra reach from stance changes; this game has none.</summary>
    public float heightModifier => 0f;

    /// <summary>Records the sprint state from the mover each frame.</summary>
    public void SetSprint(bool sprintHeld, bool running)
    {
        bool was = sprintActive;
        canRun = sprintHeld && !crouched && !cancelSprint;
        sprintActive = running && !cancelSprint;
        if (!sprintHeld) cancelSprint = false;
        if (was && !sprintActive) sprintStopTime = Time.TimeF;
    }

    /// <summary>Stops sprinting until the sprint button is pressed again.</summary>
    public void CancelSprint()
    {
        if (sprintActive) sprintStopTime = Time.TimeF;
        cancelSprint = true;
        sprintActive = false;
        canRun = false;
    }

    /// <summary>Zeroes the move input (death, restarts).</summary>
    public void ZeroInput()
    {
        inputX = 0;
        inputY = 0;
    }
}
