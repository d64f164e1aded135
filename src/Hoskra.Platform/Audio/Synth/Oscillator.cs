/*
 * Turns a frequency given per sample into sine, saw, square or triangle samples. Each shape method
 * calls Advance once, which returns the current phase and then steps it, so two shape calls for
 * one sample would double the pitch. Saw and Square also pass the step size to PolyBlep to round
 * their jumps.
 */
using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Phase accumulator with band-limited classic shapes (PolyBLEP), so swept and buzzing tones do
/// not alias into hiss at 22 kHz.
/// </summary>
public sealed class Oscillator
{
    private readonly float _invRate;
    /// <summary>Phase in [0, 1).</summary>
    public float Phase;

    public Oscillator(int sampleRate, float phase = 0f) { _invRate = 1f / sampleRate; Phase = phase; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Advance(float freq, out float dt)
    {
        // Capped at half a cycle so PolyBlep's two windows, each dt wide, cannot overlap.
        dt = MathF.Min(0.5f, MathF.Abs(freq) * _invRate);
        float p = Phase;
        Phase += freq * _invRate;
        // Floor also wraps downward steps: -0.1 becomes 0.9.
        Phase -= MathF.Floor(Phase);
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sine(float freq) => MathF.Sin(Advance(freq, out _) * MathF.Tau);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Saw(float freq)
    {
        float p = Advance(freq, out float dt);
        return 2f * p - 1f - PolyBlep(p, dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Square(float freq, float width = 0.5f)
    {
        float p = Advance(freq, out float dt);
        float v = p < width ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - width; if (q < 0) q += 1f;
        v -= PolyBlep(q, dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Triangle(float freq)
    {
        float p = Advance(freq, out _);
        return 1f - 4f * MathF.Abs(p - 0.5f);
    }

    /// <summary>Smoothing of a unit step at phase 0 over one sample either side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        // Rises from -1 at the jump to 0 one sample later; the next branch climbs from 0 towards 1
        // before it, so a saw crosses the wrap at 0.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
