/*
 * Checks the player's saved progress: coins, sound, experience, level unlocks and stars, and the
 * key names they are stored under. The static Constants members are compared with the raw store,
 * which shows what was really written and what was merely a default. Each test has its own store
 * folder, and Restart opens a new engine on it to prove that a value outlives the session.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Storage;

namespace Hoskra.Tests.Progression;

public class ConstantsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time
    /// NewEngine opens a store in it.
    /// </summary>
    private readonly TempStoreDir _tmp = new();
    private Hoskra.Platform.Engine _engine;

    public ConstantsTests() => _engine = NewEngine();

    private Hoskra.Platform.Engine NewEngine()
    {
        var log = new DebugLog();
        return new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Log = log, Store = SettingsStore.Open(_tmp.Dir, log) });
    }

    /// <summary>Quits and starts the game again on the same store folder.</summary>
    private void Restart()
    {
        // The old engine is closed before the new one opens, so two stores are not at work in the
        // folder at once.
        _engine.Dispose();
        _engine = NewEngine();
    }

    private SettingsStore Store => _engine.Store;

    public void Dispose()
    {
        // The engine goes first because its store works inside the folder.
        _engine.Dispose();
        _tmp.Dispose();
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_stores_nothing()
    {
        Assert.Equal(100, Constants.Coins);
        Assert.True(Constants.IsSound);
        Assert.Equal(10, Constants.playerXP);
        // Follows from the default experience of 10, which just reaches the first threshold.
        Assert.Equal(1, Constants.playerLevel);
        Assert.Equal(0, Constants.GetLevelStars(1));
        foreach (var key in new[] { PrefKeys.Coins, PrefKeys.Sound, PrefKeys.PlayerXP, "star1" })
            Assert.False(Store.HasKey(key), key);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(250, 250)]
    public void Coins_are_never_stored_below_zero(int written, int stored)
    {
        Constants.Coins = written;
        Restart();
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(stored, Store.GetInt("Coins", -1));
        Assert.Equal(stored, Constants.Coins);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_sound_value_is_on(int stored, bool on)
    {
        Store.SetInt("Sound", stored);
        Assert.Equal(on, Constants.IsSound);
    }

    [Fact]
    public void Sound_writes_one_or_zero()
    {
        Constants.IsSound = false;
        Assert.Equal(0, Store.GetInt("Sound", -1));
        Constants.IsSound = true;
        Restart();
        Assert.Equal(1, Store.GetInt("Sound", -1));
    }

    [Fact]
    public void Experience_writes_add_to_what_is_stored()
    {
        Constants.playerXP = 50;
        // The sum starts from what is stored, not from the default of 10 that a fresh read
        // reports: the first write gives 50, not 60, and the second gives 100.
        Assert.Equal(50, Store.GetInt("playerXP"));
        Restart();
        Constants.playerXP = 50;
        Assert.Equal(100, Store.GetInt("playerXP"));
        Assert.Equal(100, Constants.playerXP);
    }

    /// <summary>
    /// The rows sit on both sides of several thresholds: 9 is level 0 and 10 is level 1, 499 is
    /// level 3 and 500 is level 4. Negative experience gives -1, and level 11 is still the answer
    /// at the largest int.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(109, 1)]
    [InlineData(110, 2)]
    [InlineData(499, 3)]
    [InlineData(500, 4)]
    [InlineData(19999, 9)]
    [InlineData(20000, 10)]
    [InlineData(4999999, 10)]
    [InlineData(5000000, 11)]
    [InlineData(int.MaxValue, 11)]
    public void Player_level_follows_the_experience_thresholds(int xp, int level)
    {
        // Written straight to the store, because the playerXP setter would add to the old value.
        Store.SetInt("playerXP", xp);
        Assert.Equal(level, Constants.playerLevel);
    }

    [Fact]
    public void UnlockNextLevel_unlocks_once()
    {
        // The argument is the level just finished, so 3 writes Level4. The result is true when
        // this call did the unlocking.
        Assert.True(Constants.UnlockNextLevel(3));
        Assert.Equal(1, Store.GetInt("Level4"));
        Assert.False(Store.HasKey("Level3"));
        Restart();
        Assert.False(Constants.UnlockNextLevel(3));
        Assert.Equal(1, Store.GetInt("Level4"));

        // Any non-zero value counts as unlocked and is left alone.
        Store.SetInt("Level8", 2);
        Assert.False(Constants.UnlockNextLevel(7));
        Assert.Equal(2, Store.GetInt("Level8"));
    }

    /// <summary>
    /// Despite its name the method reads: a stored value wins, otherwise the passed stars come
    /// back, cut to 3 at the top but not limited below. So 5 gives 3, -4 stays -4, and 5 with a
    /// stored 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(5, null, 3)]
    [InlineData(3, null, 3)]
    [InlineData(2, null, 2)]
    [InlineData(-4, null, -4)]
    [InlineData(5, 1, 1)]
    public void setLevelStars_clamps_its_default_and_stores_nothing(int stars, int? stored, int answer)
    {
        if (stored is int st) Store.SetInt("star2", st);
        Assert.Equal(answer, Constants.setLevelStars(2, stars));
        Assert.Equal(stored.HasValue, Store.HasKey("star2"));
        if (stored is int st2) Assert.Equal(st2, Store.GetInt("star2"));
        Assert.Equal(stored ?? 0, Constants.GetLevelStars(2));
    }

    [Fact]
    public void Levels_and_experience_hold_nothing_back()
    {
        // Level 11 needs 5000000 experience by the thresholds above, yet it counts as reached on a
        // fresh store.
        Assert.True(Constants.isXpReached(11));
        Assert.False(Constants.isLevelLocked(99));
    }

    /// <summary>
    /// These strings are the save format: a changed key would leave values saved under the old one
    /// unread.
    /// </summary>
    [Theory]
    [InlineData("level", 4, 0, "Level4")]
    [InlineData("star", 4, 0, "star4")]
    [InlineData("paper", 12, 0, "paper12")]
    [InlineData("prefab", 3, 0, "itemDataIndex_3_level0PrefabIndex")]
    [InlineData("position", 0, 1, "itemDataIndex_0_level1position")]
    [InlineData("rotation", 0, 1, "itemDataIndex_0_level1rotation")]
    [InlineData("wall", 0, 3, "0_wall_3")]
    [InlineData("level", -1, 0, "Level-1")]
    public void Per_number_keys_join_the_pieces_without_separators(string kind, int a, int b, string key)
    {
        // Any kind not named here falls through to the wall key, so a mistyped row would be
        // checked as a wall.
        string made = kind switch
        {
            "level" => PrefKeys.Level(a),
            "star" => PrefKeys.Star(a),
            "paper" => PrefKeys.Paper(a),
            "prefab" => PrefKeys.ItemPrefabIndex(a, b),
            "position" => PrefKeys.ItemPosition(a, b),
            "rotation" => PrefKeys.ItemRotation(a, b),
            _ => PrefKeys.Wall(a, b),
        };
        Assert.Equal(key, made);
    }
}
