/*
 * Fills a store on a ScratchMount, turns the mount read-only, opens the store again and uses it. A
 * hash of the file and a list of the folder, both taken before the second opening, are compared
 * with the state after it is disposed.
 */
using System.Security.Cryptography;
using Hoskra.Platform;

namespace Hoskra.Tests.Storage;

/// <summary>A store on a file system that cannot be written: the progress is loaded, saving is off, the file is left alone.</summary>
public sealed class ReadOnlyStoreTests
{
    [SkippableFact]
    public void A_store_that_cannot_be_written_is_loaded_read_only_and_never_touched()
    {
        // Null where mounting is not possible; the using statement accepts that, and the test is
        // then skipped.
        using var mount = ScratchMount.TryCreate();
        Skip.If(mount == null, "needs the right to mount a tmpfs (a read-only folder does not stop root)");
        using (var s = SettingsStore.Open(mount.Dir, new DebugLog()))
        {
            s.SetInt("ObjectivesCompleted", 3);
            s.SetInt("Coins", 250);
            s.SetString("UnlockChestTime", "638712345678901234");
        }
        // Comes after the first store is disposed, since Linux refuses to remount read-only while
        // a file is open for writing.
        mount.SetReadOnly(true);
        string path = Path.Combine(mount.Dir, SettingsStore.FileName);
        string before = Hash(path);
        var filesBefore = Directory.GetFiles(mount.Dir).OrderBy(f => f, StringComparer.Ordinal).ToArray();

        var log = new DebugLog();
        using (var s = SettingsStore.Open(mount.Dir, log))
        {
            Assert.True(s.IsReadOnly);
            Assert.False(s.IsPersistent);
            Assert.Equal(3, s.GetInt("ObjectivesCompleted"));
            Assert.Equal(250, s.GetInt("Coins", 100));
            Assert.Equal("638712345678901234", s.GetString("UnlockChestTime"));
            // Play goes on in memory.
            s.SetInt("Coins", 260);
            s.DeleteAll();
            s.SetInt("ObjectivesCompleted", 4);
            Assert.Equal(4, s.GetInt("ObjectivesCompleted"));
            s.Pump();
        }
        // Read after the store is disposed. Three changes, Pump and the disposal must add nothing
        // to the one error from opening.
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("saving is off", errors[0].Text);
        Assert.Equal(before, Hash(path));
        // The list of names catches what the hash cannot: side files or a moved copy.
        Assert.Equal(filesBefore, Directory.GetFiles(mount.Dir).OrderBy(f => f, StringComparer.Ordinal).ToArray());
    }

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
}
