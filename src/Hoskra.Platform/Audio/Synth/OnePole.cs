using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

// Per-sample paths across the synth are marked for full optimisation from their first call: each
// clip is made once, at start-up, long before tiered compilation would get round to them.

/// <summary>One-pole low-pass / high-pass: cheap tilt and smoothing.</summary>
public sealed class OnePole
{
    private float _a, _z;
    private bool _high;

    public static OnePole LowPass(float cutoff, int sampleRate) { var f = new OnePole(); f.SetLowPass(cutoff, sampleRate); return f; }
    public static OnePole HighPass(float cutoff, int sampleRate) { var f = new OnePole(); f.SetHighPass(cutoff, sampleRate); return f; }

    public void SetLowPass(float cutoff, int sampleRate) { _a = Coef(cutoff, sampleRate); _high = false; }
    public void SetHighPass(float cutoff, int sampleRate) { _a = Coef(cutoff, sampleRate); _high = true; }

    private static float Coef(float cutoff, int sampleRate) =>
        1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        _z += _a * (x - _z);
        return _high ? x - _z : _z;
    }
}
