/*
 * Turns linear progress into eased progress with pure functions that hold no state. Evaluate
 * settles the two ends first, then picks a formula by EaseType; the bounce cases share OutBounce.
 * TweenRunner uses the result as the blend factor between start and end values, so a result
 * outside 0 to 1 carries the value past them.
 */
namespace Hoskra.Packages;

/// <summary>
/// Ease curves over progress t in [0, 1]. Every curve gives 0 at t = 0 and 1 at t = 1; back and
/// elastic curves overshoot in between.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(EaseType ease, float t)
    {
        // The ends are returned exactly because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at t = 0. Progress outside the range is held at the ends.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case EaseType.InQuad: return t * t;
            case EaseType.OutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out curves use one formula per half, meeting at 0.5. Here t = 0.25 gives
            // 0.125 and t = 0.75 gives 0.875.
            case EaseType.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case EaseType.InCubic: return t * t * t;
            case EaseType.OutCubic: return 1f - Cube(1f - t);
            case EaseType.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case EaseType.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case EaseType.OutBack: return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Sq(t - 1f);
            case EaseType.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Sq(2f * t - 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;
            case EaseType.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case EaseType.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case EaseType.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            // The in curve is the out curve reversed in time and value; InOutBounce plays each at
            // half size.
            case EaseType.InBounce: return 1f - OutBounce(1f - t);
            case EaseType.OutBounce: return OutBounce(t);
            case EaseType.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Linear lands here, as does any value without a case.
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // Four parabolas of equal steepness. As n is d squared, the first reaches 1 at t = 1/d;
        // each later one shifts t to its own lowest point and adds that point's height. For t =
        // 0.5 the second applies: t becomes about -0.045 and the result is 0.766.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
