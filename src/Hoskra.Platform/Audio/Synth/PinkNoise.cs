/*
 * Sums six one-pole filters fed by the same white sample with a direct and a delayed share of it,
 * drawing once from the generator per call.
 */
using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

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
        // Stored after the sum, so p above used the white sample of the previous call.
        _b6 = w * 0.115926f;
        return p * 0.2f;
    }
}
