using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// Compares app versions as version numbers: dot-separated non-negative integers, a missing part
/// counting as 0 (1.2 equals 1.2.0). An optional leading v is allowed.
/// </summary>
public static class VersionNumber
{
    /// <summary>
    /// Whether <paramref name="remote"/> asks for an update of <paramref name="running"/>: it is newer.
    /// When either does not read as a version number, any difference counts.
    /// </summary>
    public static bool IsUpdate(string? remote, string running)
    {
        if (string.IsNullOrWhiteSpace(remote)) return false;
        if (TryParse(remote, out var r) && TryParse(running, out var c)) return Compare(r, c) > 0;
        return !string.Equals(remote.Trim(), running.Trim(), StringComparison.Ordinal);
    }

    public static bool TryParse(string? text, out int[] parts)
    {
        parts = Array.Empty<int>();
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.Length > 1 && (s[0] == 'v' || s[0] == 'V')) s = s[1..];
        var pieces = s.Split('.');
        if (pieces.Length > 8) return false;
        var values = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (p.Length == 0 || p.Length > 9) return false;
            foreach (var ch in p) if (ch < '0' || ch > '9') return false;
            values[i] = int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture);
        }
        parts = values;
        return true;
    }

    public static int Compare(int[] a, int[] b)
    {
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            int x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }
}
