using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>Brown (1/f²) noise: leaky integrated white noise, scaled to about ±1.</summary>
public sealed class BrownNoise
{
    private readonly SynthRandom _rng;
    private float _y;
    public BrownNoise(SynthRandom rng) => _rng = rng;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next()
    {
        _y = (_y + 0.02f * _rng.Bipolar()) * 0.998f;
        return _y * 3.5f;
    }
}
