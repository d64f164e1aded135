using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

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
