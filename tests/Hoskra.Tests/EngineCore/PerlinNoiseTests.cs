/*
 * Checks the properties of PerlinNoise that callers can rely on: the same field for the same seed,
 * values from 0 to 1, no jumps, a period of 256, a defined answer for non-finite input and no
 * allocation. Grid supplies the points for the tests that sweep an area, and each test builds its
 * noise from a given seed.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public class PerlinNoiseTests
{
    /// <summary>
    /// The uneven offsets and the fractional steps used keep nearly all points off whole numbers,
    /// where the field is 0.5 and comparing seeds would say nothing. X starts negative and Y
    /// positive, so both signs are sampled.
    /// </summary>
    private static IEnumerable<(float X, float Y)> Grid(float step, int n, float ox = -37.3f, float oy = 12.9f)
    {
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                yield return (ox + i * step, oy + j * step);
    }

    [Fact]
    public void TheSameSeedGivesTheSameFieldAndAnotherSeedAnother()
    {
        var a = new PerlinNoise(7);
        var b = new PerlinNoise(7);
        var c = new PerlinNoise(8);
        var points = Grid(0.37f, 30).ToList();
        Assert.All(points, p => Assert.Equal(a.Sample(p.X, p.Y), b.Sample(p.X, p.Y)));
        int differ = points.Count(p => MathF.Abs(a.Sample(p.X, p.Y) - c.Sample(p.X, p.Y)) > 0.01f);
        Assert.True(differ > points.Count / 2, "seeds 7 and 8 give nearly the same field: " + differ + " of " + points.Count + " points differ");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12345)]
    [InlineData(-9)]
    public void SamplesStayBetweenZeroAndOneAndUseMostOfTheRange(int seed)
    {
        var n = new PerlinNoise(seed);
        float min = 1, max = 0;
        foreach (var (x, y) in Grid(0.173f, 200))
        {
            float v = n.Sample(x, y);
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.InRange(n.Fractal(x, y, 4), 0f, 1f);
        }
        Assert.True(min < 0.2f && max > 0.8f, "range used: " + min + " to " + max);
    }

    [Fact]
    public void TheFieldIsContinuousAndHalfAtWholeNumbers()
    {
        var n = new PerlinNoise(3);
        const float eps = 1e-3f;
        // Holds the largest change over a move of 0.001 along either axis; the limit below is
        // 0.004.
        float worst = 0;
        foreach (var (x, y) in Grid(0.0917f, 120))
        {
            float v = n.Sample(x, y);
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(n.Sample(x + eps, y) - v), MathF.Abs(n.Sample(x, y + eps) - v)));
        }
        // A slope bound: no jump anywhere, cell edges included.
        Assert.True(worst < 4 * eps, "largest change over " + eps + ": " + worst);
        // Both coordinates are whole here, negative ones included: i = -5 samples (-5, -9).
        for (int i = -5; i <= 5; i++) Assert.Equal(0.5f, n.Sample(i, 2 * i + 1), 5);
        // And it does move between them.
        Assert.NotEqual(0.5f, n.Sample(0.5f, 0.5f), 3);
    }

    [Fact]
    public void ItRepeatsEvery256UnitsAndIgnoresNonNumbers()
    {
        var n = new PerlinNoise(11);
        // The shifts are one period in X and two in Y. Adding them to a float costs low bits,
        // hence three decimals instead of exact equality.
        foreach (var (x, y) in Grid(1.37f, 20))
            Assert.Equal(n.Sample(x, y), n.Sample(x + 256, y - 512), 3);
        Assert.Equal(0.5f, n.Sample(float.NaN, 1.5f));
        Assert.Equal(0.5f, n.Sample(2.5f, float.PositiveInfinity));
        Assert.InRange(n.Sample(-1e9f, 3e8f), 0f, 1f);
    }

    [Fact]
    public void SamplingAllocatesNothing()
    {
        var n = new PerlinNoise(5);
        // Calling both methods once beforehand keeps first-call costs out of the measurement, and
        // summing into sink keeps the results in use.
        float sink = n.Sample(0.3f, 0.7f) + n.Fractal(0.1f, 0.2f, 5);
        long allocated = AllocationProbe.LeastPerRound(() =>
        {
            for (int i = 0; i < 10_000; i++) sink += n.Sample(i * 0.31f, i * 0.17f) + n.Fractal(i * 0.05f, 1.5f, 4);
        });
        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sink));
    }
}
