using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// The framework's non-player character controller, as far as the player component uses it:
/// faction, follow-on-use, health, whether the player stands behind it, and the commands.
/// </summary>
public sealed class NpcCharacter : Component
{
    /// <summary>1: friendly to the player.</summary>
    public int factionNum = 2;
    public bool followOnUse;
    public bool followPlayer;
    public float hitPoints = 100f;
    public bool sprint;
    /// <summary>Where the character was last sent.</summary>
    public Vector3? moveTarget;
    public Transform? player;

    public override void OnEnable() => Engine.FindObjectOfType<NpcRegistry>()?.Register(this);
    public override void OnDisable() => Engine.FindObjectOfType<NpcRegistry>(true)?.Unregister(this);

    /// <summary>The player stands behind the character (more than 90 degrees off its facing).</summary>
    public bool PlayerIsBehind
    {
        get
        {
            if (player == null) return false;
            var d = player.Position - Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() < 1e-6f) return false;
            return Vector3.Dot(Vector3.Normalize(d), Transform.Forward) < 0f;
        }
    }

    /// <summary>Starts or stops following the player.</summary>
    public void CommandNPC() => followPlayer = !followPlayer;

    public void CancelSprint() => sprint = false;
}
