/*
 * Pins down the ranges and repeatability of the platform's random draws and the way it rounds to
 * integers, using fixed seeds so that each run sees the same draws.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.EngineCore;

public class RandomTests
{
    /// <summary>
    /// The first argument is the one that can be drawn, even when it is the larger: (100, -100)
    /// gives -99 to 100. Equal arguments give that value back.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 2)]
    [InlineData(1, 2, 1, 1)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(100, -100, -99, 100)]
    [InlineData(-3, 4, -3, 3)]
    public void Integer_draw_includes_the_lower_bound_and_excludes_the_upper(int a, int b, int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // At most 200 values share 20000 draws, so missing an end by chance is next to impossible.
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
    }

    [Fact]
    public void Float_draw_stays_within_both_ends_and_a_seed_repeats()
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 10000; i++) Assert.InRange(r.Range(0.5f, 0.75f), 0.5f, 0.75f);
        var a = new GameRandom(42); var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(99.5f, 100)]
    [InlineData(98.5f, 98)]
    [InlineData(12.5f, 12)]
    [InlineData(-0.5f, 0)]
    public void Rounding_sends_halves_to_the_even_neighbour(float v, int expected)
        => Assert.Equal(expected, GameMath.RoundToInt(v));
}
