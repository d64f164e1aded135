using System.Numerics;

namespace Hoskra.Game;

/// <summary>The shop's items in list order: the template's name, its name in the shop, its price and its model.</summary>
public static class ItemsLayout
{
    public static readonly (string Name, string Shown, int Price, Func<ItemModels.Model> Model)[] Items =
    {
        ("Lantern", "Lantern", 40, ItemModels.Lantern),
        ("Candles", "Candles", 15, ItemModels.Candles),
        ("Campfire", "Campfire", 50, ItemModels.Campfire),
        ("Scarecrow", "Scarecrow", 120, ItemModels.Scarecrow),
        ("WoodenCross", "Wooden cross", 25, ItemModels.WoodenCross),
        ("StoneCross", "Stone cross", 60, ItemModels.StoneCross),
        ("Bench", "Bench", 80, ItemModels.Bench),
        ("Fence", "Fence", 30, ItemModels.Fence),
        ("Barrel", "Barrel", 35, ItemModels.Barrel),
        ("RockingChair", "Rocking chair", 90, ItemModels.RockingChair),
        ("Bones", "Bones", 0, ItemModels.Bones),
        ("Birdhouse", "Birdhouse", 45, ItemModels.Birdhouse),
        ("WindChime", "Wind chime", 55, ItemModels.WindChime),
    };

    /// <summary>The surfaces an item may stand on: the forest floor and the floors of the house.</summary>
    public const string GroundTag = "Ground";
    public const string FloorTag = "Floor";

    /// <summary>How far ahead of the eye a bought item appears before it finds a surface.</summary>
    public const float AimDistance = 2.5f;
    /// <summary>Metres from the eye at which an item is drawn with its coarse body.</summary>
    public const float CoarseFrom = 7f;
    /// <summary>Metres from the eye within which an item casts the torch's shadow; farther off its shadow is a few texels of the map.</summary>
    public const float ShadowsWithin = 6f;
    /// <summary>An item is drawn out to this many times its largest size, where it stands about a dozen pixels tall in the fog.</summary>
    public const float SeenToSizes = 40f;
    /// <summary>The flame of a lantern, candle or campfire is seen twice as far as its body: at night a far light is what shows.</summary>
    public const float GlowSeenFarther = 2f;

    /// <summary>How far an item of this size is drawn (never nearer than its coarse body begins).</summary>
    public static float DrawDistanceFor(Vector3 size) => MathF.Max(SeenToSizes * MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 2f * CoarseFrom);
}
