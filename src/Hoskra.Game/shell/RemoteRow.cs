namespace Hoskra.Game;

/// <summary>One row of the remote table: column name to the value's text. A null value counts as no value.</summary>
public sealed class RemoteRow
{
    private readonly Dictionary<string, string> _values;

    public RemoteRow(Dictionary<string, string> values) => _values = values;

    public int Count => _values.Count;

    /// <summary>The column's text, or null when the row has no value there.</summary>
    public string? this[string column] => _values.TryGetValue(column, out var v) ? v : null;
}
