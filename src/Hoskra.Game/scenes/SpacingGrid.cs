using System.Numerics;

namespace Hoskra.Game;

/// <summary>Keeps placed things apart: a coarse grid of buckets over the map for "nothing within d" tests.</summary>
public sealed class SpacingGrid
{
    private readonly float _half, _cell;
    private readonly int _n;
    private readonly List<Vector2>[] _buckets;

    public SpacingGrid(float half, float cell)
    {
        _half = half; _cell = cell;
        _n = (int)MathF.Ceiling(2 * half / cell) + 1;
        _buckets = new List<Vector2>[_n * _n];
    }

    private int Index(float v) => Math.Clamp((int)((v + _half) / _cell), 0, _n - 1);

    /// <summary>Adds (x, z) unless something already lies closer than <paramref name="spacing"/>.</summary>
    public bool TryAdd(float x, float z, float spacing)
    {
        int ix = Index(x), iz = Index(z), reach = (int)MathF.Ceiling(spacing / _cell);
        var p = new Vector2(x, z);
        for (int j = Math.Max(0, iz - reach); j <= Math.Min(_n - 1, iz + reach); j++)
            for (int i = Math.Max(0, ix - reach); i <= Math.Min(_n - 1, ix + reach); i++)
            {
                var b = _buckets[j * _n + i];
                if (b == null) continue;
                foreach (var q in b) if (Vector2.DistanceSquared(p, q) < spacing * spacing) return false;
            }
        (_buckets[iz * _n + ix] ??= new List<Vector2>()).Add(p);
        return true;
    }
}
