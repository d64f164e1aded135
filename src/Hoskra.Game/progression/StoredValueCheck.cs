using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// Mends a stored value outside the range the game can use (a damaged or hand-edited store) for
/// the read only: the stored value stays as it is until the game itself writes the key. Each
/// mended key and value is said once per run, as a warning.
/// </summary>
public static class StoredValueCheck
{
    private sealed class Said
    {
        public readonly HashSet<(string Key, int Value)> Values = new();
    }

    /// <summary><paramref name="stored"/> when it lies within min..max, else the nearest end.</summary>
    public static int InRange(Engine engine, string key, int stored, int min, int max)
    {
        if (stored >= min && stored <= max) return stored;
        int used = Math.Clamp(stored, min, max);
        var said = engine.GetService<Said>();
        if (said == null) { said = new Said(); engine.SetService(said); }
        if (said.Values.Add((key, stored)))
            engine.Log.LogWarning("stored value out of range: " + key + " = " + stored.ToString(CultureInfo.InvariantCulture)
                + ", using " + used.ToString(CultureInfo.InvariantCulture));
        return used;
    }
}
