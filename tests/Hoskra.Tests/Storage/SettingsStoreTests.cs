/*
 * Tests SettingsStore against a real SQLite file in a temporary folder. The usual path is to
 * write, dispose and open again, so that the values read come from the file and not from the
 * cache. A raw connection to the same file goes round the store to inspect, damage or lock it, and
 * a DebugLog shows how many errors were reported. A file that is no usable store is moved aside
 * and replaced, while a locked file or an impossible folder gives a store that works in memory
 * only, with IsPersistent false.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempStoreDir _tmp = new();
    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// Disposes the store before opening the next one, so the two do not hold the file together.
    /// Callers must go on with the returned store: writes to the old one no longer reach the file.
    /// </summary>
    private SettingsStore Reopen(SettingsStore s, DebugLog? log = null)
    {
        s.Dispose();
        return _tmp.Open(log);
    }

    [Fact]
    public void Typed_values_and_defaults_survive_reopen()
    {
        var log = new DebugLog();
        var s = _tmp.Open(log);
        Assert.True(s.IsPersistent);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetInt("zero", 0);
        s.SetFloat("half", 0.5f);
        s.SetFloat("tiny", float.Epsilon);
        s.SetFloat("big", float.MaxValue);
        s.SetFloat("inf", float.NegativeInfinity);
        // SQLite turns a NaN bound as a number into NULL, so this value needs care on its way to
        // the file and back.
        s.SetFloat("nan", float.NaN);
        s.SetFloat("third", 1f / 3f);
        s.SetString("empty", "");
        // Text beyond ASCII, with a character that takes two UTF-16 units and a line break.
        s.SetString("text", "Hoskra — ночь 🌲\nline two");
        s.SetString("long", new string('z', 100_000));
        s.SetInt("changed", 1);
        s.SetInt("changed", 2);
        // Comparing the joined texts instead of a count makes a failure show the messages
        // themselves.
        Assert.Equal("", string.Join("; ", log.Entries.Select(e => e.Text)));

        s = Reopen(s, log);
        Assert.Equal("", string.Join("; ", log.Entries.Select(e => e.Text)));
        Assert.Equal(int.MinValue, s.GetInt("min"));
        Assert.Equal(int.MaxValue, s.GetInt("max"));
        // The default differs from the stored value on purpose: a stored 0 must not pass for an
        // absent key. The same goes for NaN and the empty string below.
        Assert.Equal(0, s.GetInt("zero", 7));
        Assert.Equal(0.5f, s.GetFloat("half"));
        Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, s.GetFloat("big"));
        Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
        Assert.True(float.IsNaN(s.GetFloat("nan", 1f)));
        Assert.Equal(1f / 3f, s.GetFloat("third"));
        Assert.Equal("", s.GetString("empty", "default"));
        Assert.Equal("Hoskra — ночь 🌲\nline two", s.GetString("text"));
        Assert.Equal(100_000, s.GetString("long").Length);
        Assert.Equal(2, s.GetInt("changed"));
        // Absent keys give the caller's default, or 0 / 0 / "" without one.
        Assert.Equal(42, s.GetInt("absent", 42));
        Assert.Equal(0, s.GetInt("absent"));
        Assert.Equal(2.5f, s.GetFloat("absent", 2.5f));
        Assert.Equal("dflt", s.GetString("absent", "dflt"));
        Assert.Equal("", s.GetString("absent"));
        Assert.False(s.HasKey("absent"));
        s.Dispose();
    }

    /// <summary>
    /// Selects the setter and the getter in the type test. It is public because it appears in the
    /// signature of a public method.
    /// </summary>
    public enum Kind { Int, Float, String }

    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void A_wrongly_typed_key_reads_as_the_default_also_after_reopen(Kind stored, Kind read)
    {
        var s = _tmp.Open();
        switch (stored)
        {
            case Kind.Int: s.SetInt("k", 5); break;
            case Kind.Float: s.SetFloat("k", 5f); break;
            default: s.SetString("k", "5"); break;
        }
        // The first pass reads the store that made the write, the second one opened from the file.
        // In both the key exists but reads as the default: an int 5 read as a float gives -9, not
        // 5. The opening after the second pass only leaves a store to dispose.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.True(s.HasKey("k"));
            switch (read)
            {
                case Kind.Int: Assert.Equal(-9, s.GetInt("k", -9)); break;
                case Kind.Float: Assert.Equal(-9f, s.GetFloat("k", -9f)); break;
                default: Assert.Equal("dflt", s.GetString("k", "dflt")); break;
            }
            s = Reopen(s);
        }
        s.Dispose();
    }

    [Fact]
    public void Rewriting_a_key_with_another_type_replaces_it()
    {
        var s = _tmp.Open();
        s.SetInt("k", 3);
        // A key holds one value of one type. The text takes the place of the int, so GetInt then
        // falls back to 0.
        s.SetString("k", "three");
        s = Reopen(s);
        Assert.Equal("three", s.GetString("k"));
        Assert.Equal(0, s.GetInt("k"));
        s.Dispose();
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_survive_reopen()
    {
        var s = _tmp.Open();
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.SetString("c", "3");
        s.DeleteKey("b");
        // Deleting an absent key must pass quietly and leave the others in place.
        s.DeleteKey("never there");
        s = Reopen(s);
        Assert.True(s.HasKey("a"));
        Assert.False(s.HasKey("b"));
        Assert.Equal(9f, s.GetFloat("b", 9f));
        Assert.True(s.HasKey("c"));

        s.DeleteAll();
        // Checked once before and once after the reopening: the erase has to reach both the cache
        // and the file.
        Assert.False(s.HasKey("a"));
        s = Reopen(s);
        Assert.False(s.HasKey("a"));
        Assert.False(s.HasKey("c"));
        Assert.Equal(100, s.GetInt("a", 100));
        // The store keeps working after an erase.
        s.SetInt("after", 4);
        s = Reopen(s);
        Assert.Equal(4, s.GetInt("after"));
        s.Dispose();
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'); DROP TABLE prefs; --")]
    [InlineData("k' OR '1'='1")]
    [InlineData("%")]
    [InlineData("_")]
    [InlineData("Game Type")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Keys_and_values_with_sql_text_are_stored_literally(string key)
    {
        var s = _tmp.Open();
        // A bystander row. If a key or value were pasted into the SQL text, the appended DELETE
        // could run and take this row with it.
        s.SetInt("other", 1);
        s.SetString(key, key + "'; DELETE FROM prefs; --");
        s.SetInt(key + "-i", 7);
        s = Reopen(s);
        Assert.Equal(key + "'; DELETE FROM prefs; --", s.GetString(key));
        Assert.Equal(7, s.GetInt(key + "-i"));
        Assert.Equal(1, s.GetInt("other"));
        Assert.False(s.HasKey(key.ToUpperInvariant() + "x"));
        s.Dispose();

        // Reads the rows past the store: exactly three keys, spelled as given. SQLite orders text
        // by its bytes, which for these ASCII keys is the same as ordinal order.
        var keys = new List<string>();
        using (var raw = _tmp.Raw())
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
            using var r = cmd.ExecuteReader();
            while (r.Read()) keys.Add(r.GetString(0));
        }
        Assert.Equal(new[] { key, key + "-i", "other" }.OrderBy(k => k, StringComparer.Ordinal), keys);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var s = _tmp.Open();
        s.SetInt("Coins", 5);
        s.SetInt("coins", 6);
        s = Reopen(s);
        Assert.Equal(5, s.GetInt("Coins"));
        Assert.Equal(6, s.GetInt("coins"));
        s.Dispose();
    }

    /// <summary>
    /// The names are turned into files by MakeBadFile. "foreign-table" has no case label there and
    /// is handled by the default branch.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "garbage", "truncated-half", "truncated-header", "foreign-table" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_store_file_is_moved_aside_and_the_game_starts_with_defaults(string damage)
    {
        MakeBadFile(damage);
        // Kept before the opening, because the file moved aside must match it byte for byte.
        byte[] original = File.ReadAllBytes(_tmp.DbPath);

        var log = new DebugLog();
        var s = _tmp.Open(log);
        Assert.True(s.IsPersistent);
        Assert.Equal(100, s.GetInt("Coins", 100));
        // The truncated files and the foreign table were written with a k0, so its absence shows
        // that nothing is carried over from a bad file.
        Assert.False(s.HasKey("k0"));

        // SQLite's -wal and -shm side files may stand beside the moved file under the same name,
        // so they are filtered out before exactly one is demanded.
        string[] aside = Directory.GetFiles(_tmp.Dir, SettingsStore.FileName + ".corrupt-*");
        string moved = Assert.Single(aside, f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"settings\.db\.corrupt-\d{8}T\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        // One error for the whole event, naming both the old path and the new one. The later
        // reopening of the fresh file must add none.
        Assert.Equal(1, log.ErrorCount);
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Text;
        Assert.Contains(_tmp.DbPath, line);
        Assert.Contains(moved, line);

        // The fresh file works and keeps what is written next.
        s.SetInt("Coins", 5);
        s = Reopen(s, log);
        Assert.Equal(5, s.GetInt("Coins"));
        Assert.Equal(1, log.ErrorCount);
        s.Dispose();
    }

    private void MakeBadFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[10_000];
                // A fixed seed gives the same garbage on each run.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(_tmp.DbPath, bytes);
                break;
            case "truncated-half":
            case "truncated-header":
                var s = _tmp.Open();
                // 400 values of 200 characters make 80,000 characters, enough for the file to pass
                // the 40,000 bytes checked below.
                for (int i = 0; i < 400; i++) s.SetString("k" + i, new string('v', 200));
                s.Dispose();
                long len = new FileInfo(_tmp.DbPath).Length;
                Assert.True(len > 40_000, "the store should span many pages");
                // Half the length plus 100 bytes ends inside a page, since SQLite pages are at
                // least 512 bytes. The other cut, to 60 bytes, is shorter than SQLite's 100-byte
                // file header.
                using (var f = new FileStream(_tmp.DbPath, FileMode.Open))
                    f.SetLength(damage == "truncated-half" ? len / 2 + 100 : 60);
                break;
            default:
                using (var raw = _tmp.Raw())
                using (var cmd = raw.CreateCommand())
                {
                    // A sound SQLite file with a table of the right name but other columns: that
                    // the file opens and prefs exists is not enough for the store to accept it.
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, score REAL); INSERT INTO prefs VALUES ('k0', 1.5);";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        var log = new DebugLog();
        // Opening is what moves the bad file aside. The second round overwrites the fresh store
        // with new text right away, so both moves normally fall in one second and get the same
        // time stamp.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(_tmp.DbPath, "not a database " + i);
            _tmp.Open(log).Dispose();
        }
        var aside = Directory.GetFiles(_tmp.Dir, SettingsStore.FileName + ".corrupt-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, aside.Count);
        // Both texts must survive, so neither file replaced the other. They are sorted because
        // GetFiles promises no order.
        Assert.Equal(new[] { "not a database 0", "not a database 1" }, aside.Select(File.ReadAllText).OrderBy(t => t, StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_working_store_in_memory()
    {
        // A file where the folder should be: fails even for a privileged user.
        string blocker = Path.Combine(_tmp.Dir, "blocker");
        File.WriteAllText(blocker, "x");
        var log = new DebugLog();
        // A folder cannot be made beneath a plain file, so this opening fails. The one error must
        // name the folder that was asked for.
        var s = SettingsStore.Open(Path.Combine(blocker, "Hoskra"), log);
        Assert.False(s.IsPersistent);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(Path.Combine(blocker, "Hoskra"), log.Entries[0].Text);
        s.SetInt("Coins", 3);
        s.DeleteKey("x");
        s.DeleteAll();
        s.SetString("s", "v");
        Assert.Equal("v", s.GetString("s"));
        // Changing the store in memory adds no error after the one from opening.
        Assert.Equal(1, log.ErrorCount);
        s.Dispose();
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_the_cached_value_and_is_retried()
    {
        var log = new DebugLog();
        var s = _tmp.Open(log);
        s.SetInt("Coins", 1);
        // Takes the table away beneath the open store, so that its next writes fail.
        using (var raw = _tmp.Raw())
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "DROP TABLE prefs;";
            cmd.ExecuteNonQuery();
        }
        // Four changes, four failures, four logged errors. DeleteAll still clears the cache, and
        // the last call puts Coins back to 2 there, so the value can be read although the file
        // lacks it.
        s.SetInt("Coins", 2);
        s.SetString("s", "v");
        s.DeleteAll();
        s.SetInt("Coins", 2);
        Assert.Equal(2, s.GetInt("Coins"));
        Assert.Equal(4, log.ErrorCount);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Coins", StringComparison.Ordinal));

        // Once the file is usable again, the same value is written rather than skipped as unchanged.
        using (var raw = _tmp.Raw())
        using (var cmd = raw.CreateCommand())
        {
            // Has the columns the store works with. With another layout the reopening below would
            // move the file aside, losing Coins and logging a fifth error.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
        }
        s.SetInt("Coins", 2);
        s = Reopen(s, log);
        Assert.Equal(2, s.GetInt("Coins"));
        Assert.Equal(4, log.ErrorCount);
        s.Dispose();
    }

    [Fact]
    public void A_store_locked_by_another_process_is_not_moved_aside()
    {
        var s = _tmp.Open();
        s.SetInt("Coins", 77);
        s.Dispose();

        var log = new DebugLog();
        using (var raw = _tmp.Raw())
        {
            // The lock belongs to the connection and its open transaction, not to the command, so
            // it holds until raw is disposed. The update changes no value.
            using (var cmd = raw.CreateCommand())
            {
                cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
                cmd.ExecuteNonQuery();
            }
            var locked = _tmp.Open(log);
            // A locked file must be told from a damaged one: the store works in memory and logs
            // one error, but leaves the file in place, as the 77 in it is still good.
            Assert.False(locked.IsPersistent);
            Assert.Equal(1, log.ErrorCount);
            locked.Dispose();
        }
        Assert.Empty(Directory.GetFiles(_tmp.Dir, "*.corrupt-*"));
        // The lock went with the raw connection, and its unfinished transaction was rolled back.
        s = _tmp.Open(log);
        Assert.True(s.IsPersistent);
        Assert.Equal(77, s.GetInt("Coins"));
        s.Dispose();
    }

    [Fact]
    public void Writes_after_dispose_stay_in_memory_without_throwing()
    {
        var log = new DebugLog();
        var s = _tmp.Open(log);
        s.SetInt("a", 1);
        s.Dispose();
        // Neither call may throw or log an error, and the file must keep the 1 written before the
        // disposal.
        s.SetInt("a", 2);
        s.DeleteAll();
        Assert.Equal(0, log.ErrorCount);
        s = _tmp.Open(log);
        Assert.Equal(1, s.GetInt("a"));
        s.Dispose();
    }

    /// <summary>Each write commits to the file at once; the commit itself leaves no garbage (a weapon switch writes one).</summary>
    [Fact]
    public void Number_writes_to_the_file_leave_no_garbage()
    {
        var log = new DebugLog();
        var s = _tmp.Open(log);
        // Runs both writes beforehand, so that what is allocated only at first use falls outside
        // the measurement.
        for (int i = 0; i < 20; i++) { s.SetInt("WeaponLoaded", i % 6); s.SetFloat("f", i); }
        long allocated = AllocationProbe.LeastPerRound(() =>
        {
            // Each call changes the stored value, also from the end of one round to the start of
            // the next (1 to 0 and 99.5 to 0), so no write can be skipped as unchanged. That makes
            // 400 writes a round, with about one byte allowed for each.
            for (int i = 0; i < 200; i++) { s.SetInt("WeaponLoaded", i % 6); s.SetFloat("f", i * 0.5f); }
        });
        s.Dispose();
        Assert.True(allocated <= 400, allocated + " bytes for 400 committed writes");
        Assert.Equal(0, log.ErrorCount);
        using var again = _tmp.Open(log);
        // Each round ends on the same values, 199 % 6 = 1 and 199 * 0.5 = 99.5, so the result does
        // not depend on how many rounds the probe runs.
        Assert.Equal(199 % 6, again.GetInt("WeaponLoaded"));
        Assert.Equal(99.5f, again.GetFloat("f"));
    }

    [Fact]
    public void Reads_do_not_allocate()
    {
        var s = _tmp.Open();
        s.SetInt("Coins", 5);
        s.SetFloat("f", 1f);
        s.SetString("t", "x");
        int sum = 0;
        // One pass adds 5 + 1 + 1 + 1 = 8. It is run ten times first, to get one-time allocations
        // out of the way.
        for (int i = 0; i < 10; i++) sum += s.GetInt("Coins") + (int)s.GetFloat("f") + s.GetString("t").Length + (s.HasKey("t") ? 1 : 0);
        const int Rounds = 3;
        long allocated = AllocationProbe.LeastPerRound(() =>
        {
            for (int i = 0; i < 1000; i++) sum += s.GetInt("Coins") + (int)s.GetFloat("f") + s.GetString("t").Length + s.GetInt("absent") + (s.HasKey("t") ? 1 : 0);
        }, Rounds);
        Assert.Equal(0, allocated);
        // The absent key adds 0, so a measured pass is worth 8 as well: 80 + 3 * 1000 * 8 =
        // 24,080. The sum shows that the reads gave the right values and that the probe ran
        // exactly Rounds times.
        Assert.Equal(10 * 8 + Rounds * 1000 * 8, sum);
        s.Dispose();
    }

    [Fact]
    public void DefaultDirectory_follows_the_data_home()
    {
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block even when an assertion fails.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal(Path.Combine("/data/home", "Hoskra"), SettingsStore.DefaultDirectory);
            // Null removes the variable. The fallback folder depends on the machine, so only its
            // ending and its being rooted are checked.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith("Hoskra", SettingsStore.DefaultDirectory, StringComparison.Ordinal);
            Assert.True(Path.IsPathRooted(SettingsStore.DefaultDirectory));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
