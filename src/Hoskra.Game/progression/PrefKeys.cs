using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// Every settings-store key the game uses, spelled once. Per-number keys are the prefix followed by
/// the decimal number with no separator (Level4, star4, paper2).
/// </summary>
public static class PrefKeys
{
    public const string ObjectivesCompleted = "ObjectivesCompleted";
    public const string Coins = "Coins";
    public const string Sound = "Sound";
    public const string PlayerXP = "playerXP";
    public const string HelpTimes = "HelpTimes";
    public const string WeaponLoaded = "WeaponLoaded";
    public const string GameType = "Game Type";
    public const string UnlockChestTime = "UnlockChestTime";
    public const string IsConsentYes = "isConsentYes";
    public const string IsRated = "isRated";
    public const string Version = "Version";
    public const string MoreGamesLinks = "MoreGamesLinks";
    public const string MoreGameImageLink = "MoreGameImageLink";

    public const string LevelPrefix = "Level";
    public const string StarPrefix = "star";
    public const string PaperPrefix = "paper";

    public const string ItemPrefix = "itemDataIndex_";
    public const string ItemLevelPart = "_level";
    public const string ItemPrefabIndexSuffix = "PrefabIndex";
    public const string ItemPositionSuffix = "position";
    public const string ItemRotationSuffix = "rotation";
    public const string WallPart = "_wall_";
    /// <summary>Template index of the item bought and not yet set down (absent when there is none).</summary>
    public const string ItemInHand = "itemInHand";

    /// <summary>Unlock flag of level n: "Level" + n.</summary>
    public static string Level(int n) => LevelPrefix + Num(n);

    /// <summary>Stars of level n: "star" + n.</summary>
    public static string Star(int n) => StarPrefix + Num(n);

    /// <summary>Collected flag of paper n: "paper" + n.</summary>
    public static string Paper(int n) => PaperPrefix + Num(n);

    /// <summary>Template index of placed item slot i on level L: itemDataIndex_{i}_level{L}PrefabIndex.</summary>
    public static string ItemPrefabIndex(int slot, int level) => Item(slot, level, ItemPrefabIndexSuffix);

    /// <summary>Position block of placed item slot i on level L: itemDataIndex_{i}_level{L}position.</summary>
    public static string ItemPosition(int slot, int level) => Item(slot, level, ItemPositionSuffix);

    /// <summary>Rotation block of placed item slot i on level L: itemDataIndex_{i}_level{L}rotation.</summary>
    public static string ItemRotation(int slot, int level) => Item(slot, level, ItemRotationSuffix);

    /// <summary>Texture index of wall w on level L: {L}_wall_{w}.</summary>
    public static string Wall(int level, int wallIndex) => Num(level) + WallPart + Num(wallIndex);

    private static string Item(int slot, int level, string suffix) =>
        string.Concat(ItemPrefix, Num(slot), ItemLevelPart, Num(level), suffix);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
