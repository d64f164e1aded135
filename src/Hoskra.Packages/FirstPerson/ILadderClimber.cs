using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// What a ladder volume writes on the character that climbs it. The game's character controller
/// implements it, so the volume never needs to know the game's types.
/// </summary>
public interface ILadderClimber
{
    /// <summary>The character is inside a ladder volume.</summary>
    bool OnLadder { get; set; }
    /// <summary>Point the climber is drawn toward (on the ladder's line, at the climber's height).</summary>
    Vector3 LadderPosition { get; set; }
    /// <summary>Direction the climber faces on the ladder.</summary>
    Vector3 LadderForward { get; set; }
    /// <summary>Upward direction along the ladder.</summary>
    Vector3 ClimbDirection { get; set; }
}
