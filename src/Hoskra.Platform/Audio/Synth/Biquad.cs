using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Second-order section with the usual cookbook designs. Coefficients may be changed every
/// sample for sweeps; the state is kept, so changes do not click.
/// </summary>
public sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;
    private readonly int _rate;

    public Biquad(int sampleRate) => _rate = sampleRate;

    public static Biquad LowPass(int sr, float f, float q = 0.7071f) { var b = new Biquad(sr); b.SetLowPass(f, q); return b; }
    public static Biquad HighPass(int sr, float f, float q = 0.7071f) { var b = new Biquad(sr); b.SetHighPass(f, q); return b; }
    public static Biquad BandPass(int sr, float f, float q = 1f) { var b = new Biquad(sr); b.SetBandPass(f, q); return b; }
    public static Biquad Peak(int sr, float f, float q, float gainDb) { var b = new Biquad(sr); b.SetPeak(f, q, gainDb); return b; }

    private (float cos, float alpha) Prep(float f, float q)
    {
        f = Math.Clamp(f, 5f, _rate * 0.45f);
        float w = MathF.Tau * f / _rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(0.05f, q)));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        float inv = 1f / a0;
        _b0 = b0 * inv; _b1 = b1 * inv; _b2 = b2 * inv; _a1 = a1 * inv; _a2 = a2 * inv;
    }

    public void SetLowPass(float f, float q = 0.7071f)
    {
        var (c, a) = Prep(f, q);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public void SetHighPass(float f, float q = 0.7071f)
    {
        var (c, a) = Prep(f, q);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB at the centre: resonances keep their level whatever the Q.</summary>
    public void SetBandPass(float f, float q = 1f)
    {
        var (c, a) = Prep(f, q);
        Set(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public void SetPeak(float f, float q, float gainDb)
    {
        var (c, a) = Prep(f, q);
        float A = MathF.Pow(10f, gainDb / 40f);
        Set(1 + a * A, -2 * c, 1 - a * A, 1 + a / A, -2 * c, 1 - a / A);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        // Transposed direct form II.
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Reset() { _z1 = 0; _z2 = 0; }

    /// <summary>Filters a whole buffer in place.</summary>
    public void ProcessInPlace(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }
}
