using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The threats of the forest and the house, in plain numbers for the level designer: the witch's
/// tuning and placement, the zombie looks and their fighting values, the volumes where she may
/// not go and where the ground hurts (the hunter's tower's own volume comes with the tower), and how the windows' witch points sit. Positions are (x, z)
/// on the ground; the zombie areas, their spawn points and the tower come from the forest layout.
/// </summary>
public static class SiegeLayout
{
    // The witch ---------------------------------------------------------------------------------

    /// <summary>Base of her return wait: t = SpawnTime / (FactorOfDecrease + papers collected), drawn in [t - 3, t + 3].</summary>
    public const float SpawnTime = 90f;
    public const float FactorOfDecrease = 3f;
    /// <summary>How far in front of the player she appears in the forest (min, max).</summary>
    public static readonly Vector2 SpawnDistanceRange = new(12f, 20f);
    public const float WitchSpeed = 2.3f;
    public const float WitchStoppingDistance = 1.6f;
    public const float WitchTimeToDeactive = 20f;
    public const float WitchDamagePerSecond = 2f;
    /// <summary>Seconds between her whispers while she is out, (min, max).</summary>
    public static readonly Vector2 WhisperInterval = new(5f, 11f);

    /// <summary>
    /// Where she stands for a window: this far inside the wall, facing into the room, as if she
    /// had just climbed in. Inside, so that she can walk the house floor to the player.
    /// </summary>
    public const float WindowSpawnInset = 0.9f;

    // Zombies -------------------------------------------------------------------------------------

    /// <summary>
    /// How one zombie template looks and fights. Bulk widens (over 1) or starves (under 1) the
    /// body; Rags is how far the clothes are torn away (0 whole, 1 hardly any left).
    /// </summary>
    public readonly record struct ZombieLook(
        string Name, float Height, Color Shirt, Color Trousers, Color Skin, Color Hair,
        float Hunch, float Limp, bool Skirt, bool Cap, float Speed, float HitPoints, float Damage,
        float Bulk = 1f, float Rags = 0.3f);

    /// <summary>The five templates (indices 0 to 4 are drawn by the spawning).</summary>
    public static readonly ZombieLook[] Zombies =
    {
        new("Zombie Farmer", 1.82f, new(0.26f, 0.09f, 0.07f), new(0.1f, 0.12f, 0.19f), new(0.36f, 0.37f, 0.34f), new(0.16f, 0.12f, 0.08f), 0.18f, 0f, false, true, 1.15f, 60f, 8f, 1.12f, 0.25f),
        new("Zombie Woman", 1.64f, new(0.2f, 0.22f, 0.26f), new(0.17f, 0.17f, 0.2f), new(0.42f, 0.41f, 0.39f), new(0.08f, 0.06f, 0.05f), 0.1f, 0.35f, true, false, 1.0f, 45f, 6f, 0.88f, 0.35f),
        new("Zombie Hunter", 1.92f, new(0.12f, 0.15f, 0.09f), new(0.17f, 0.13f, 0.08f), new(0.33f, 0.35f, 0.32f), new(0.7f, 0.34f, 0.05f), 0.34f, 0f, false, true, 1.25f, 80f, 10f, 1.02f, 0.15f),
        new("Zombie Labourer", 1.76f, new(0.33f, 0.31f, 0.26f), new(0.14f, 0.14f, 0.15f), new(0.31f, 0.32f, 0.3f), new(0.05f, 0.05f, 0.05f), 0.14f, 0.75f, false, false, 0.85f, 70f, 9f, 1.3f, 0.45f),
        new("Zombie Wretch", 1.55f, new(0.17f, 0.12f, 0.08f), new(0.11f, 0.09f, 0.07f), new(0.38f, 0.37f, 0.35f), new(0.12f, 0.11f, 0.1f), 0.5f, 0.4f, false, false, 0.95f, 40f, 7f, 0.75f, 0.85f),
    };

    public const float ZombieAttackRange = 1.45f;
    public const float ZombieAttackInterval = 1.8f;

    // Volumes -------------------------------------------------------------------------------------

    /// <summary>A patch of ground that hurts: centre (x, z), radius, and whether it is embers (lit) or brambles.</summary>
    public readonly record struct Hazard(Vector2 Center, float Radius, bool Embers);

    /// <summary>Brambles and smouldering embers, each just off a path (about 3 m from its middle) where the player can see and avoid it.</summary>
    public static readonly Hazard[] Hazards =
    {
        new(new(2f, -35.2f), 1.2f, false),
        new(new(37.5f, 3.8f), 1.1f, true),
        new(new(-30f, 24.5f), 1.3f, false),
        new(new(4.7f, 36.4f), 1.1f, true),
        new(new(-24.7f, -36.4f), 1.2f, false),
    };

    /// <summary>Seconds the shutter takes to swing shut or open.</summary>
    public const float ShutterSwingSeconds = 0.45f;
}
