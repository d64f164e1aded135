using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Small deterministic generator for sound design. Each clip owns one with a fixed seed, so a
/// clip sounds the same on every run and does not disturb the game's seeded sequence.
/// </summary>
public sealed class SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A stable seed from a name (FNV-1a), so recipes need no magic numbers.</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return h == 0 ? 1u : h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public uint NextUInt()
    {
        // xorshift32
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>Integer in [a, b).</summary>
    public int Range(int a, int b) => b <= a ? a : a + (int)(NextUInt() % (uint)(b - a));

    public bool Chance(float p) => Next() < p;

    /// <summary>Roughly normal (sum of four uniforms), mean 0, deviation about 1.</summary>
    public float Gauss() => (Next() + Next() + Next() + Next() - 2f) * 1.732f;
}
