namespace Hoskra.Platform;

/// <summary>
/// Named values that describe the game's state, written as JSON at exit by --status. Each subsystem
/// adds its own fields.
/// </summary>
public sealed class StatusBoard
{
    private readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public void Set(string name, Func<object?> value)
    {
        if (!_fields.ContainsKey(name)) _order.Add(name);
        _fields[name] = value;
    }

    public IEnumerable<KeyValuePair<string, object?>> Read()
    {
        foreach (var n in _order)
        {
            object? v;
            try { v = _fields[n](); }
            catch (Exception e) { v = "error: " + e.Message; }
            yield return new(n, v);
        }
    }
}
