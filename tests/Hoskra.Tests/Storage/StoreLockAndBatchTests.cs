/*
 * Tests what a SettingsStore does when its SQLite file cannot be written at once, and what its
 * batches promise. A test opens a store in a temp folder, takes the write lock through a second
 * raw connection where it needs one, and writes through the store. It then compares what the store
 * reads back, what it reports as pending and what OnDisk finds in the file. Once the lock is gone,
 * a Pump, an engine step or a Flush already waiting carries the queued writes to the file. The log
 * counts show whether the trouble was reported, and how often.
 */
using System.Diagnostics;
using Hoskra.Platform;
using Microsoft.Data.Sqlite;

namespace Hoskra.Tests.Storage;

/// <summary>
/// Writes while another connection holds the store's write lock, batches that commit together,
/// and the preferences store beside the settings store.
/// </summary>
public class StoreLockAndBatchTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each case starts with an
    /// empty folder, removed after the test method returns.
    /// </summary>
    private readonly TempStoreDir _tmp = new();
    public void Dispose() => _tmp.Dispose();

    /// <summary>Holds the file's write lock the way a second copy of the game or a sqlite shell would.</summary>
    private static SqliteConnection HoldWriteLock(string dbPath)
    {
        // Pooling is off so that disposing the connection really closes its handle, which ends the
        // open transaction and frees the lock. The caller owns the connection and so decides when
        // the lock ends.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>
    /// Reads through a separate connection, so it sees committed rows and not what the store still
    /// holds in memory. Tests call it while HoldWriteLock's transaction is open, which SQLite
    /// allows under BEGIN EXCLUSIVE only in WAL mode. Integers come back as long, hence 1L or 150L
    /// in the expected values.
    /// </summary>
    private static Dictionary<string, object?> OnDisk(string dbPath)
    {
        var rows = new Dictionary<string, object?>();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.IsDBNull(1) ? null : r.GetValue(1);
        return rows;
    }

    [Fact]
    public void Writes_under_another_connections_lock_return_at_once_read_back_and_land_in_order_when_it_clears()
    {
        var log = new DebugLog();
        using var s = _tmp.Open(log);
        // These two rows are committed before the lock is taken, so the later DeleteAll has
        // something to remove and OnDisk something unchanged to find while the lock lasts.
        s.SetInt("gone", 1);
        s.SetInt("a", 0);

        var holder = HoldWriteLock(_tmp.DbPath);
        var watch = Stopwatch.StartNew();
        s.SetInt("a", 1);
        // The erase sits between two writes of "a" to make the order matter: replayed in order "a"
        // ends as 3, while an erase landing last would leave the file empty.
        s.DeleteAll();
        s.SetInt("b", 2);
        s.SetString("c", "three");
        s.SetInt("a", 3);
        s.SetFloat("d", 4.5f);
        s.DeleteKey("d");
        s.Pump();
        watch.Stop();
        // Before, each of these waited out a 2 s busy timeout on the game thread.
        Assert.True(watch.ElapsedMilliseconds < 1000, "writes under a lock took " + watch.ElapsedMilliseconds + " ms");

        Assert.Equal(3, s.GetInt("a"));
        Assert.Equal(2, s.GetInt("b"));
        Assert.Equal("three", s.GetString("c"));
        Assert.False(s.HasKey("d"));
        Assert.False(s.HasKey("gone"));
        Assert.True(s.IsWaitingForLock);
        // "*" stands for the queued DeleteAll. "a" was written twice but is listed once, and "d"
        // is listed although it is deleted again, because its change is still queued. Ordinal
        // order puts "*" before the letters.
        Assert.Equal(new[] { "*", "a", "b", "c", "d" }, s.PendingKeys().OrderBy(k => k, StringComparer.Ordinal));
        // Nothing of it has reached the file yet.
        Assert.Equal(new Dictionary<string, object?> { ["gone"] = 1L, ["a"] = 0L }, OnDisk(_tmp.DbPath));

        holder.Dispose();
        s.Pump();
        Assert.False(s.HasPendingWrites);
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 3L, ["b"] = 2L, ["c"] = "three" }, OnDisk(_tmp.DbPath));
        Assert.Equal(0, log.ErrorCount);
        // Seven writes and a Pump met the same lock, yet it is reported once.
        Assert.Equal(1, log.WarningCount);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("locked by another process", StringComparison.Ordinal));
    }

    [Fact]
    public void Engine_frames_land_queued_writes_of_both_stores_once_the_lock_clears()
    {
        var log = new DebugLog();
        using var engine = new Engine(new EngineOptions
        {
            Log = log,
            Store = _tmp.Open(log),
            Preferences = SettingsStore.OpenPreferences(_tmp.Dir, log),
        });
        string prefsPath = Path.Combine(_tmp.Dir, SettingsStore.PreferencesFileName);
        // Each store has its own file and so its own lock; both must be held for both queues to
        // fill.
        var h1 = HoldWriteLock(_tmp.DbPath);
        var h2 = HoldWriteLock(prefsPath);
        engine.Store.SetInt("Coins", 150);
        engine.Preferences.SetInt("window.width", 1600);
        engine.Step(1f / 60);
        Assert.True(engine.Store.HasPendingWrites && engine.Preferences.HasPendingWrites);
        h1.Dispose();
        h2.Dispose();
        // Nothing here calls Pump: a single engine step has to land the queues of both stores.
        engine.Step(1f / 60);
        Assert.False(engine.Store.HasPendingWrites || engine.Preferences.HasPendingWrites);
        Assert.Equal(150L, OnDisk(_tmp.DbPath)["Coins"]);
        Assert.Equal(1600L, OnDisk(prefsPath)["window.width"]);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void At_exit_a_lock_that_clears_within_the_wait_loses_nothing()
    {
        var log = new DebugLog();
        using var s = _tmp.Open(log);
        var holder = HoldWriteLock(_tmp.DbPath);
        s.SetInt("Coins", 5);
        // The lock goes after about 300 ms, well inside the 10 s limit, so Flush has to keep
        // trying instead of giving up at the first refusal.
        var release = new Thread(() => { Thread.Sleep(300); holder.Dispose(); });
        release.Start();
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        release.Join();
        Assert.Equal(5L, OnDisk(_tmp.DbPath)["Coins"]);
        Assert.False(s.ReportUnsaved());
        Assert.Equal(0, log.FaultCount);
    }

    [Fact]
    public void At_exit_a_lock_that_stays_lists_the_unsaved_keys_once_and_leaves_the_file_sound()
    {
        var log = new DebugLog();
        // Not a using declaration, because the store has to be closed inside the block below,
        // while the lock is still held.
        var s = _tmp.Open(log);
        s.SetInt("Coins", 1);
        using (HoldWriteLock(_tmp.DbPath))
        {
            s.SetInt("Coins", 2);
            s.SetString("UnlockChestTime", "x");
            Assert.False(s.Flush(TimeSpan.FromMilliseconds(200)));
            Assert.True(s.ReportUnsaved());
            // Closing meets the same unsaved keys again; the single error expected below shows
            // that they are not listed a second time.
            s.Dispose();
        }
        var faults = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Single(faults);
        Assert.Contains("not saved: Coins, UnlockChestTime", faults[0]);
        Assert.Equal(1, log.FaultCount);

        using var again = _tmp.Open(log);
        Assert.True(again.IsPersistent);
        // 1 is the value committed before the lock; the 2 written under it is lost, as reported.
        Assert.Equal(1, again.GetInt("Coins"));
        Assert.False(again.HasKey("UnlockChestTime"));
    }

    [Fact]
    public void A_batch_reaches_the_file_only_when_it_ends_and_then_all_at_once()
    {
        var log = new DebugLog();
        using var s = _tmp.Open(log);
        using (s.BeginBatch())
        {
            s.SetInt("itemDataIndex_0_level0PrefabIndex", 4);
            // The inner batch ends on this line, but only the end of the outer one may commit, so
            // the file is still empty at the check below.
            using (s.BeginBatch()) s.SetString("itemDataIndex_0_level0position", "1|2|3");
            s.SetString("itemDataIndex_0_level0rotation", "0|90|0");
            Assert.Equal(4, s.GetInt("itemDataIndex_0_level0PrefabIndex"));
            Assert.Empty(OnDisk(_tmp.DbPath));
        }
        Assert.Equal(3, OnDisk(_tmp.DbPath).Count);
        Assert.False(s.HasPendingWrites);
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Writes slots + 1 keys, with "round" last. The round number in the text tells which batch a
    /// row on disk came from: 300 slots in round 1 and then 200 in round 2 leave slot199 from round
    /// 2 and slot200 from round 1.
    /// </summary>
    private static void Rewrite(SettingsStore s, int round, int slots)
    {
        for (int i = 0; i < slots; i++) s.SetString("slot" + i, "round " + round + " slot " + i);
        s.SetInt("round", round);
    }

    [Theory]
    // A background batch followed by: nothing, a plain write of a key it wrote, an erase, another
    // background batch while it may still run, or closing the store.
    [InlineData("none")]
    [InlineData("write")]
    [InlineData("erase")]
    [InlineData("again")]
    [InlineData("again, frames")]
    [InlineData("close")]
    public void A_background_batch_reads_back_at_once_and_lands_whole_in_the_order_of_the_writes(string then)
    {
        var log = new DebugLog();
        var s = _tmp.Open(log);
        s.SetInt("round", 0);
        // The background batch is the inner one, so it ends first, while the plain batch around it
        // is still open.
        using (s.BeginBatch())
        using (s.BeginBackgroundBatch())
            Rewrite(s, 1, 300);
        // No Pump or Flush has run, so these reads must be right whether or not the commit has
        // finished.
        Assert.Equal(1, s.GetInt("round"));
        Assert.Equal("round 1 slot 299", s.GetString("slot299"));
        switch (then)
        {
            case "write": s.SetInt("round", 7); break;
            case "erase": s.DeleteAll(); s.SetInt("after", 1); break;
            case "again":
            case "again, frames":
                using (s.BeginBackgroundBatch()) Rewrite(s, 2, 200);
                Assert.Equal("round 2 slot 0", s.GetString("slot0"));
                break;
        }
        // Closed without a Flush, so Dispose itself has to land the background batch.
        if (then == "close") s.Dispose();
        else if (then == "again, frames")
        {
            // Only the frames' pumps: the second batch goes over once the first has landed.
            var watch = Stopwatch.StartNew();
            // The 10 s cap keeps a failure from hanging the run; the check for pending writes
            // after the branches then catches it.
            while (s.HasPendingWrites && watch.ElapsedMilliseconds < 10000)
            {
                s.Pump();
                Thread.Sleep(1);
            }
        }
        else Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(s.HasPendingWrites);
        var disk = OnDisk(_tmp.DbPath);
        switch (then)
        {
            case "erase":
                Assert.Equal(new Dictionary<string, object?> { ["after"] = 1L }, disk);
                break;
            case "again":
            case "again, frames":
                Assert.Equal(2L, disk["round"]);
                Assert.Equal("round 2 slot 199", disk["slot199"]);
                Assert.Equal("round 1 slot 200", disk["slot200"]);
                break;
            default:
                Assert.Equal(then == "write" ? 7L : 1L, disk["round"]);
                // 300 slots plus "round".
                Assert.Equal(301, disk.Count);
                Assert.Equal("round 1 slot 0", disk["slot0"]);
                break;
        }
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(0, log.WarningCount);
        // In the "close" case the store is already disposed, so this also relies on Dispose
        // accepting a second call.
        s.Dispose();
    }

    [Fact]
    public void A_background_batch_under_another_connections_lock_waits_in_memory_and_lands_when_it_clears()
    {
        var log = new DebugLog();
        using var s = _tmp.Open(log);
        s.SetInt("round", 0);
        var holder = HoldWriteLock(_tmp.DbPath);
        using (s.BeginBackgroundBatch()) Rewrite(s, 1, 50);
        // The frames go on; the commit thread finds the lock and the batch goes back to the queue.
        var watch = Stopwatch.StartNew();
        // The commit runs on another thread, so the number of pumps needed before the lock is
        // noticed is not fixed.
        while (!s.IsWaitingForLock && watch.ElapsedMilliseconds < 10000)
        {
            s.Pump();
            Thread.Sleep(1);
        }
        Assert.True(s.IsWaitingForLock);
        Assert.True(s.HasPendingWrites);
        Assert.Contains("slot49", s.PendingKeys());
        Assert.Equal(new Dictionary<string, object?> { ["round"] = 0L }, OnDisk(_tmp.DbPath));
        Assert.Equal(1, s.GetInt("round"));

        holder.Dispose();
        s.Pump();
        // Checked straight after one Pump with no wait, so the batch that came back to the queue
        // has to be committed within that call.
        Assert.False(s.HasPendingWrites);
        var disk = OnDisk(_tmp.DbPath);
        Assert.Equal(51, disk.Count);
        Assert.Equal(1L, disk["round"]);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void The_preferences_store_sits_beside_the_settings_store_and_survives_its_erase()
    {
        var log = new DebugLog();
        using (var settings = _tmp.Open(log))
        using (var prefs = SettingsStore.OpenPreferences(_tmp.Dir, log))
        {
            // The name is spelled out, not taken from PreferencesFileName, so changing that
            // constant fails here.
            Assert.Equal(Path.Combine(_tmp.Dir, "preferences.db"), prefs.FilePath);
            settings.SetInt("ObjectivesCompleted", 4);
            prefs.SetInt("window.width", 1600);
            prefs.SetFloat("audio.volume", 0.25f);
            prefs.SetString("ads.fill", "never");
            settings.DeleteAll();
            Assert.Equal(1600, prefs.GetInt("window.width"));
        }
        // Both stores are closed by now, so the values come from the file. 0.25 has an exact
        // binary form, so the float can be compared without a tolerance.
        using var reopened = SettingsStore.OpenPreferences(_tmp.Dir, log);
        Assert.Equal(1600, reopened.GetInt("window.width"));
        Assert.Equal(0.25f, reopened.GetFloat("audio.volume"));
        Assert.Equal("never", reopened.GetString("ads.fill"));
        Assert.True(reopened.HasKey("ads.fill"));
        using var settingsAgain = _tmp.Open(log);
        Assert.False(settingsAgain.HasKey("ObjectivesCompleted"));
        Assert.Equal(0, log.ErrorCount);
    }
}
