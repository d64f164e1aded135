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
