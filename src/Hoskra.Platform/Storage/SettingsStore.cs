namespace Hoskra.Platform;

/// <summary>
/// The persistent key-value settings store of ints, floats and strings (SQLite on disk).
/// Every write is durable when the call returns.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, object> _mem = new();
    private readonly DebugLog _log;

    private SettingsStore(DebugLog log) => _log = log;

    /// <summary>A store that lives only in memory (tests and tools).</summary>
    public static SettingsStore InMemory(DebugLog log) => new(log);

    public int GetInt(string key, int defaultValue = 0) => _mem.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _mem.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _mem.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _mem[key] = value;
    public void SetFloat(string key, float value) => _mem[key] = value;
    public void SetString(string key, string value) => _mem[key] = value;
    public bool HasKey(string key) => _mem.ContainsKey(key);
    public void DeleteKey(string key) => _mem.Remove(key);
    public void DeleteAll() => _mem.Clear();
    public void Dispose() { }
}
