using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// A bank of decaying resonant modes (struck wood, metal, bells). Excite it with impulses or
/// noise; each mode rings at its frequency with its own decay time.
/// </summary>
public sealed class ModalBank
{
    private readonly float[] _c, _r, _g, _y1, _y2;

    /// <param name="freqs">Mode frequencies in Hz.</param>
    /// <param name="decays">Seconds for each mode to fall by 60 dB.</param>
    /// <param name="gains">Relative level of each mode.</param>
    public ModalBank(int sampleRate, float[] freqs, float[] decays, float[] gains)
    {
        int n = freqs.Length;
        _c = new float[n]; _r = new float[n]; _g = new float[n]; _y1 = new float[n]; _y2 = new float[n];
        for (int i = 0; i < n; i++)
        {
            float f = Math.Clamp(freqs[i], 10f, sampleRate * 0.45f);
            float r = MathF.Exp(-6.9078f / (MathF.Max(0.001f, decays[i]) * sampleRate));
            _r[i] = r;
            _c[i] = 2f * r * MathF.Cos(MathF.Tau * f / sampleRate);
            // Scale so an impulse gives a peak of about the gain whatever the frequency.
            _g[i] = gains[i] * MathF.Sin(MathF.Tau * f / sampleRate);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float sum = 0f;
        for (int i = 0; i < _c.Length; i++)
        {
            float y = _g[i] * x + _c[i] * _y1[i] - _r[i] * _r[i] * _y2[i];
            _y2[i] = _y1[i]; _y1[i] = y;
            sum += y;
        }
        return sum;
    }
}
