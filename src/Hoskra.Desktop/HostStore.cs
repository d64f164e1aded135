using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>Where the program keeps its stores (and its log file next to them).</summary>
public static class HostStore
{
    /// <summary>How long the exit waits for another process's lock before listing what is unsaved.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    public static string DefaultDirectory => SettingsStore.DefaultDirectory;

    /// <summary>Opens the settings store; a folder that cannot be used gives an in-memory store and a log line.</summary>
    public static SettingsStore Open(string directory, DebugLog log) => SettingsStore.Open(directory, log);

    /// <summary>Opens the preferences store beside the settings store.</summary>
    public static SettingsStore OpenPreferences(string directory, DebugLog log) => SettingsStore.OpenPreferences(directory, log);

    /// <summary>
    /// Lands what both stores still hold back, waiting up to <see cref="ExitWait"/> in all for a
    /// lock to clear. Returns the keys that could not be saved, as "file: key" (empty when all landed).
    /// </summary>
    public static List<string> FlushAtExit(Engine engine)
    {
        var unsaved = new List<string>();
        var deadline = DateTime.UtcNow + ExitWait;
        foreach (var store in new[] { engine.Store, engine.Preferences })
        {
            var left = deadline - DateTime.UtcNow;
            if (store.Flush(left > TimeSpan.Zero ? left : TimeSpan.Zero)) continue;
            store.ReportUnsaved();
            string file = Path.GetFileName(store.FilePath ?? "");
            foreach (var key in store.PendingKeys()) unsaved.Add(file + ": " + key);
        }
        return unsaved;
    }
}
