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
    public const float CoarseFrom = 9f;
}
