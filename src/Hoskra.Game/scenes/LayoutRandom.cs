namespace Hoskra.Game;

/// <summary>
/// The level builder's own fixed-seed number source, so the forest's layout is the same in every
/// run and never shifts the game's seeded draws (start points, keys, spawns).
/// </summary>
public struct LayoutRandom
{
    private uint _state;

    public LayoutRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        // xorshift32
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>Integer in [a, b).</summary>
    public int Range(int a, int b) => b <= a ? a : a + (int)(NextUInt() % (uint)(b - a));

    /// <summary>A smooth pseudo-random value in [-1, 1] for a lattice point (terrain noise).</summary>
    public static float Hash(int x, int z, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)z * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
