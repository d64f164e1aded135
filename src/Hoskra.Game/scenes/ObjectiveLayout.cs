using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Where the objective content stands, in plain numbers: the house, the player's start points,
/// papers, chests, howl corners, and the food, drink and first-aid kits. (x, z, yaw) unless noted;
/// heights come from the ground.
/// </summary>
public static class ObjectiveLayout
{
    // The house, start points, papers, chests and howl corners are the forest's own spots: one
    // table (ForestLayout / HouseLayout) so the stand-in scenes can never drift from the world.

    /// <summary>Centre of the house on the ground; its front door faces -z.</summary>
    public static Vector3 HouseCenter => new(ForestLayout.ClearingCenter.X, 0f, ForestLayout.ClearingCenter.Y);
    public const float HouseHalfDepth = HouseLayout.HalfDepth;

    /// <summary>Start points 0 to 2 in the forest, 3 on the porch (unused), 4 inside by the door.</summary>
    public static Vector3[] StartPoints => ForestLayout.StartPoints;

    public static Vector3[] Papers => ForestLayout.PaperSpots;

    /// <summary>Height of a paper's centre above the ground (pinned at eye level).</summary>
    public const float PaperHeight = 1.45f;

    public static Vector3[] Chests => ForestLayout.ChestSpots;

    public static Vector2[] SoundCorners => ForestLayout.SoundCorners;

    public enum Supply { Food, Drink, Health }

    /// <summary>Supplies in the forest (x, z) beside the paths, spread so one is never far.</summary>
    public static readonly (Supply Kind, Vector2 At)[] ForestSupplies =
    {
        (Supply.Food, new(4f, -50f)), (Supply.Drink, new(-2f, -45f)),
        (Supply.Food, new(30f, 2f)), (Supply.Drink, new(35f, -4f)),
        (Supply.Food, new(-38f, 22f)), (Supply.Drink, new(-34f, 30f)),
        (Supply.Food, new(18f, 60f)), (Supply.Drink, new(24f, 64f)),
        (Supply.Food, new(-60f, -8f)), (Supply.Drink, new(-52f, -18f)),
        (Supply.Food, new(60f, 40f)), (Supply.Drink, new(56f, -12f)),
        (Supply.Health, new(-14f, -32f)), (Supply.Health, new(46f, 20f)),
        (Supply.Health, new(-40f, -40f)), (Supply.Health, new(0f, -14f)),
    };

    /// <summary>Supplies inside the house, in the house's frame (x, height above the ground, z): on the table, the kitchen counter, the bed and the crate.</summary>
    public static readonly (Supply Kind, Vector3 At)[] HouseSupplies =
    {
        (Supply.Food, new(-4.3f, 1.07f, -1.9f)), (Supply.Drink, new(-3.7f, 1.07f, -1.9f)),
        (Supply.Food, new(3.36f, 1.22f, -3.6f)), (Supply.Drink, new(3.36f, 1.22f, -2.8f)),
        (Supply.Health, new(-2.7f, 0.82f, 3.0f)), (Supply.Health, new(6.2f, 0.92f, 4.2f)),
    };

    /// <summary>The cut-scene camera's circle around the house: radius, height, seconds per turn.</summary>
    public const float OrbitRadius = 17f;
    public const float OrbitHeight = 6.5f;
    public const float OrbitSeconds = 60f;

    /// <summary>Coins paid every <see cref="PayoutSeconds"/> seconds of play.</summary>
    public const int PayoutCoins = 10;
    public const int PayoutSeconds = 60;
}
