using Hoskra.Platform;
using Microsoft.Data.Sqlite;

namespace Hoskra.Tests.Storage;

/// <summary>A fresh folder for a store, removed afterwards.</summary>
public sealed class TempStoreDir : IDisposable
{
    public string Dir { get; }
    public string DbPath => Path.Combine(Dir, SettingsStore.FileName);

    public TempStoreDir()
    {
        Dir = Path.Combine(Path.GetTempPath(), "hoskra-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public SettingsStore Open(DebugLog? log = null) => SettingsStore.Open(Dir, log ?? new DebugLog());

    /// <summary>A raw connection to the file, to look at what really landed on disk.</summary>
    public SqliteConnection Raw()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
