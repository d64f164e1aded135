using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>White noise in [-1, 1).</summary>
public sealed class WhiteNoise
{
    private readonly SynthRandom _rng;
    public WhiteNoise(SynthRandom rng) => _rng = rng;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next() => _rng.Bipolar();
}

/// <summary>Pink (1/f) noise: Paul Kellet's filter over white noise, scaled to about ±1.</summary>
public sealed class PinkNoise
{
    private readonly SynthRandom _rng;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    public PinkNoise(SynthRandom rng) => _rng = rng;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next()
    {
        float w = _rng.Bipolar();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float p = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return p * 0.2f;
    }
}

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

/// <summary>
/// Slowly wandering value in [-1, 1]: random targets every <c>period</c> seconds joined by a
/// smooth (smoothstep) curve. Drives gusts, pitch drift and flutter.
/// </summary>
public sealed class SmoothRandom
{
    private readonly SynthRandom _rng;
    private readonly float _step;
    private float _a, _b, _t;

    public SmoothRandom(SynthRandom rng, float period, int sampleRate)
    {
        _rng = rng;
        _step = 1f / MathF.Max(1e-4f, period * sampleRate);
        _a = rng.Bipolar(); _b = rng.Bipolar();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next()
    {
        _t += _step;
        if (_t >= 1f) { _t -= 1f; _a = _b; _b = _rng.Bipolar(); }
        float k = _t * _t * (3f - 2f * _t);
        return _a + (_b - _a) * k;
    }
}
