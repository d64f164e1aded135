using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Piecewise curve through (time, value) points, held flat outside them. Used for pitch
/// contours, filter sweeps and amplitude shapes.
/// </summary>
public sealed class Curve
{
    private readonly float[] _t, _v;

    /// <param name="points">Time, value, time, value... with times rising.</param>
    public Curve(params float[] points)
    {
        if (points.Length < 2 || points.Length % 2 != 0) throw new ArgumentException("a curve needs time/value pairs", nameof(points));
        int n = points.Length / 2;
        _t = new float[n]; _v = new float[n];
        for (int i = 0; i < n; i++) { _t[i] = points[2 * i]; _v[i] = points[2 * i + 1]; }
    }

    public static Curve Constant(float v) => new(0f, v);

    public float Duration => _t[^1];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float t)
    {
        if (t <= _t[0]) return _v[0];
        for (int i = 1; i < _t.Length; i++)
        {
            if (t < _t[i])
            {
                float k = (t - _t[i - 1]) / (_t[i] - _t[i - 1]);
                k = k * k * (3f - 2f * k); // eased, so contours have no corners
                return _v[i - 1] + (_v[i] - _v[i - 1]) * k;
            }
        }
        return _v[^1];
    }
}

/// <summary>Stateless envelope shapes, all taking the time in seconds since the note began.</summary>
public static class Envelope
{
    /// <summary>Linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="release"/> starts at length − release.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float v;
        if (t < attack) v = t / attack;
        else if (t < attack + decay) v = 1f - (1f - sustain) * ((t - attack) / decay);
        else v = sustain;
        float relStart = length - release;
        if (t > relStart) v *= (length - t) / release;
        return v;
    }

    /// <summary>Smooth bell (raised cosine) from 0 to <paramref name="length"/>.</summary>
    public static float Bell(float t, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        return 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / length);
    }

    /// <summary>Smoothstep from 0 at <paramref name="a"/> to 1 at <paramref name="b"/>.</summary>
    public static float Smooth(float t, float a, float b)
    {
        if (t <= a) return 0f;
        if (t >= b) return 1f;
        float k = (t - a) / (b - a);
        return k * k * (3f - 2f * k);
    }
}
