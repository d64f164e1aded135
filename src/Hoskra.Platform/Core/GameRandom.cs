namespace Hoskra.Platform;

/// <summary>
/// The one seeded random source. An integer drawn between a and b includes a and excludes b
/// (with a &gt; b the result lies in (b, a]); a float drawn between a and b includes both ends.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The generator's state: two runs that drew the same numbers have the same state.</summary>
    public ulong State => _state;

    public void Reseed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 1;
        NextULong();
    }

    private ulong NextULong()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1), 53 bits.</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Integer in [a, b); for a &gt; b in (b, a]; a when equal.</summary>
    public int Range(int a, int b)
    {
        if (a == b) return a;
        if (a < b) return a + (int)(NextULong() % (ulong)((long)b - a));
        return b + 1 + (int)(NextULong() % (ulong)((long)a - b));
    }

    /// <summary>Float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        // 2^24 + 1 evenly spaced outcomes so both ends can occur.
        const uint steps = 1u << 24;
        uint k = (uint)(NextULong() % (steps + 1));
        return a + (b - a) * (k / (float)steps);
    }

    /// <summary>Float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);

    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
