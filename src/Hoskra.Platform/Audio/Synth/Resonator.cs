using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Two-pole resonance with unity gain at 0 Hz (the classic formant resonator). Chained in a row
/// they give a vocal tract's formants in their natural proportions: each one lifts those above it.
/// </summary>
public sealed class Resonator
{
    private readonly float _invRate;
    private float _a, _b, _c, _y1, _y2;

    public Resonator(int sampleRate) { _invRate = 1f / sampleRate; Set(500f, 100f); }

    public void Set(float freq, float bandwidth)
    {
        float nyq = 0.45f / _invRate;
        freq = Math.Clamp(freq, 20f, nyq);
        float r = MathF.Exp(-MathF.PI * MathF.Max(10f, bandwidth) * _invRate);
        _c = -r * r;
        _b = 2f * r * MathF.Cos(MathF.Tau * freq * _invRate);
        _a = 1f - _b - _c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float y = _a * x + _b * _y1 + _c * _y2;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
