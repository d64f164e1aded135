using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>Where the program keeps the settings store (and its log file next to it).</summary>
public static class HostStore
{
    public static string DefaultDirectory
    {
        get
        {
            string? root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(root)) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
            return Path.Combine(root, "Hoskra");
        }
    }

    public static SettingsStore Open(string directory, DebugLog log) => SettingsStore.InMemory(log);
}
