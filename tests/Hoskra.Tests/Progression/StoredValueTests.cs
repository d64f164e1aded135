using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;
using Hoskra.Tests.Storage;

namespace Hoskra.Tests.Progression;

/// <summary>
/// Damaged or hand-edited values in the settings file: what the game uses instead, the one warning
/// that says so, and that the row stays as found unless the game itself writes the key.
/// </summary>
public sealed class StoredValueTests : IDisposable
{
    private readonly TempStoreDir _tmp = new();
    public void Dispose() => _tmp.Dispose();

    public static TheoryData<string, object, int, int, string, object> Cases => new()
    {
        // key, stored value, stage used, coins used, the warning, the row afterwards
        { PrefKeys.ObjectivesCompleted, 999L, 3, 100, "stored value out of range: ObjectivesCompleted = 999, using 5", 3L },
        { PrefKeys.ObjectivesCompleted, -4L, 0, 100, "stored value out of range: ObjectivesCompleted = -4, using 0", -4L },
        { PrefKeys.ObjectivesCompleted, "two", 0, 100, "settings store: key ObjectivesCompleted holds \"two\", not a 32-bit integer; reads give the default", "two" },
        { PrefKeys.Coins, -50L, 0, 0, "stored value out of range: Coins = -50, using 0", -50L },
        { PrefKeys.Coins, "lots", 0, 100, "settings store: key Coins holds \"lots\", not a 32-bit integer; reads give the default", "lots" },
        { PrefKeys.Coins, 12.5, 0, 100, "settings store: key Coins holds 12.5, not a 32-bit integer; reads give the default", 12.5 },
        { PrefKeys.Coins, 5_000_000_000L, 0, 100, "settings store: key Coins holds 5000000000, not a 32-bit integer; reads give the default", 5_000_000_000L },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_stored_value_is_mended_for_the_game_said_once_and_left_in_the_file(
        string key, object stored, int stageUsed, int coinsUsed, string warning, object rowAfter)
    {
        using (var s = _tmp.Open()) s.SetInt("WeaponLoaded", 0);
        using (var raw = _tmp.Raw())
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, 0, $v);";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$v", stored);
            cmd.ExecuteNonQuery();
        }

        var log = new DebugLog();
        var store = _tmp.Open(log);
        var scene = ChainScene.Load(1, e => { e.Store.Dispose(); e.Store = store; });
        var engine = scene.Engine;
        scene.Frames(30);
        // The store's load warnings went to its own log; the game's go to the engine's.
        var all = log.Entries.Concat(engine.Log.Entries).ToList();

        Assert.Equal(stageUsed, ObjectiveStage.Get(engine));
        Assert.Equal(coinsUsed, Constants.Coins);
        Assert.Equal(coinsUsed.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Hud.CoinsText.Text);
        Assert.Equal(1, all.Count(e => e.Text == warning && e.Level == LogLevel.Warning));
        Assert.Equal(0, log.FaultCount + engine.Log.FaultCount);

        engine.Dispose();
        using var check = _tmp.Raw();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k;";
        read.Parameters.AddWithValue("$k", key);
        Assert.Equal(rowAfter, read.ExecuteScalar());
    }
}
