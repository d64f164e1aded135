namespace Hoskra.Game;

/// <summary>
/// Typed access to coins, the sound flag, experience, level unlocks and stars in the settings store.
/// A component type by descent only: every member is static and it holds no instance state.
/// </summary>
public partial class Constants : Component
{
    public const int defaultCoins = 100;
    public const int isSound = 1;
    public const string levelPref = PrefKeys.LevelPrefix;
    public const int totalStars = 3;
    public const string levelStarPrefs = PrefKeys.StarPrefix;

    /// <summary>Entry k is the least experience of player level k.</summary>
    public static readonly int[] playerLevelExperience =
        { 0, 10, 110, 310, 500, 1000, 2000, 5000, 10000, 15000, 20000, 5000000 };

    private static SettingsStore Store => Engine.Current.Store;

    /// <summary>The player's coins; a negative value is stored as 0 (and a damaged negative one read as 0).</summary>
    public static int Coins
    {
        get => StoredValueCheck.InRange(Engine.Current, PrefKeys.Coins, Store.GetInt(PrefKeys.Coins, defaultCoins), 0, int.MaxValue);
        set => Store.SetInt(PrefKeys.Coins, value < 0 ? 0 : value);
    }

    /// <summary>Sound on (any non-zero stored value) or off.</summary>
    public static bool IsSound
    {
        get => Store.GetInt(PrefKeys.Sound, isSound) != 0;
        set => Store.SetInt(PrefKeys.Sound, value ? 1 : 0);
    }

    /// <summary>
    /// Experience. Reads default to 10; a write adds the given amount to what is stored
    /// (read with default 0), so the first write on a fresh install stores exactly that amount.
    /// </summary>
    public static int playerXP
    {
        get => Store.GetInt(PrefKeys.PlayerXP, 10);
        set => Store.SetInt(PrefKeys.PlayerXP, value + Store.GetInt(PrefKeys.PlayerXP, 0));
    }

    /// <summary>The level whose threshold was last reached: −1 below 0, 11 from 5000000 up.</summary>
    public static int playerLevel
    {
        get
        {
            int xp = playerXP;
            for (int k = 0; k < playerLevelExperience.Length; k++)
                if (playerLevelExperience[k] > xp) return k - 1;
            return playerLevelExperience.Length - 1;
        }
    }

    /// <summary>No feature is held back by experience.</summary>
    public static bool isXpReached(int xplevel) => true;

    /// <summary>All levels are open.</summary>
    public static bool isLevelLocked(int levelNum) => false;

    /// <summary>Unlocks level levelNum + 1; true only when this call did the unlocking.</summary>
    public static bool UnlockNextLevel(int levelNum)
    {
        string key = PrefKeys.Level(levelNum + 1);
        if (Store.GetInt(key, 0) != 0) return false;
        Store.SetInt(key, 1);
        return true;
    }

    public static int GetLevelStars(int levelNumber) => Store.GetInt(PrefKeys.Star(levelNumber), 0);

    /// <summary>
    /// Reads the stars of a level with the count (capped at <see cref="totalStars"/>) as the default.
    /// It stores nothing: nothing in the game awards stars yet.
    /// </summary>
    public static int setLevelStars(int levelNumber, int stars)
    {
        if (stars > totalStars) stars = totalStars;
        return Store.GetInt(PrefKeys.Star(levelNumber), stars);
    }
}
