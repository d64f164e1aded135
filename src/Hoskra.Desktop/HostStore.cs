using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>Where the program keeps the settings store (and its log file next to it).</summary>
public static class HostStore
{
    public static string DefaultDirectory => SettingsStore.DefaultDirectory;

    /// <summary>Opens the store; a folder that cannot be used gives an in-memory store and a log line.</summary>
    public static SettingsStore Open(string directory, DebugLog log) => SettingsStore.Open(directory, log);
}
