using Hoskra.Platform;
using Microsoft.Data.Sqlite;

namespace Hoskra.Tests.Storage;

/// <summary>The write-ahead log is folded into the store's file off the game thread.</summary>
public class StoreCheckpointTests : IDisposable
{
    private readonly TempStoreDir _tmp = new();
    public void Dispose() => _tmp.Dispose();

    private static int RowsInFileAlone(string dbPath, string copyDir)
    {
        // The file without its log: only what a checkpoint copied into it.
        Directory.CreateDirectory(copyDir);
        string copy = Path.Combine(copyDir, "alone.db");
        File.Copy(dbPath, copy, overwrite: true);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs WHERE key LIKE 'k%';";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Commits_reach_the_file_through_a_background_checkpoint_and_all_stay_after_closing()
    {
        var log = new DebugLog();
        var s = _tmp.Open(log);
        Assert.Equal(0, s.BackgroundCheckpoints);
        using (s.BeginBatch())
            for (int i = 0; i < 2000; i++) s.SetString("k" + i, new string('x', 40) + i);

        // A loaded machine may take a while to run the thread; the fold itself is quick.
        for (int wait = 0; wait < 600 && s.BackgroundCheckpoints == 0; wait++) Thread.Sleep(50);
        Assert.True(s.BackgroundCheckpoints > 0, "no background checkpoint within 30 s");
        Assert.Equal(2000, RowsInFileAlone(_tmp.DbPath, Path.Combine(_tmp.Dir, "copies")));

        // Later commits fold too, and closing the store stops the thread and leaves every value.
        int before = s.BackgroundCheckpoints;
        for (int round = 0; round < 600 && s.BackgroundCheckpoints == before; round++)
        {
            s.SetInt("k0", round);
            Thread.Sleep(50);
        }
        Assert.True(s.BackgroundCheckpoints > before, "a later commit was never folded");
        int last = s.GetInt("k0");
        s.Dispose();
        using var again = _tmp.Open(log);
        Assert.Equal(last, again.GetInt("k0"));
        Assert.Equal(0, log.ErrorCount);
    }
}
