using System.Globalization;
using System.Text.Json;

namespace Hoskra.Game;

/// <summary>
/// Reads the remote table's body: a JSON array of objects, one per row. Values of any kind are read
/// as text (strings as they are, numbers as written, booleans as true/false, objects and arrays as
/// their JSON); a null is no value. Anything else (not JSON, not an array, an element that is not
/// an object) is a data error. Safe on any thread.
/// </summary>
public static class RemoteTableParser
{
    public const int MaxDepth = 16;

    public static RemoteRow[]? Parse(string body, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) { error = "the body is not a JSON array"; return null; }
            var rows = new RemoteRow[root.GetArrayLength()];
            int i = 0;
            foreach (var element in root.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object)
                {
                    error = "row " + i.ToString(CultureInfo.InvariantCulture) + " is a JSON " + element.ValueKind.ToString().ToLowerInvariant() + ", not an object";
                    return null;
                }
                var values = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var column in element.EnumerateObject())
                {
                    var text = Text(column.Value);
                    // A column given twice keeps its first value, like a reader that stops at the first match.
                    if (text != null) values.TryAdd(column.Name, text);
                }
                rows[i++] = new RemoteRow(values);
            }
            error = "";
            return rows;
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
            return null;
        }
    }

    private static string? Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => v.GetRawText(),
    };
}
