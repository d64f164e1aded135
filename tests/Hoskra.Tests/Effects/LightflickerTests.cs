/*
 * Runs Lightflicker in a stepped engine and watches the intensity of the Light on the same object.
 * One test tracks the extremes of a single lamp under two seeds; the other compares two lamps
 * frame by frame.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.EngineCore;

namespace Hoskra.Tests.Effects;

public class LightflickerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void The_flame_wavers_within_its_bounds(int seed)
    {
        Light light = null!;
        var engine = EngineFixture.NewEngine(e =>
        {
            var o = e.CreateObject("Lamp");
            light = o.AddComponent(new Light { Type = LightType.Point, Intensity = 1f });
            o.AddComponent(new Lightflicker());
        }, seed);
        // Starting from the opposite extremes lets the first sample replace both values.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            engine.Step(1 / 60f);
            lo = MathF.Min(lo, light.Intensity);
            hi = MathF.Max(hi, light.Intensity);
        }
        Assert.InRange(lo, 0.5f, 2.5f);
        Assert.InRange(hi, 0.5f, 2.5f);
        // Ten seconds of a flame is not a steady light.
        Assert.True(hi - lo > 0.3f, $"intensity only moved between {lo} and {hi}");
    }

    [Fact]
    public void Two_lamps_do_not_flicker_together()
    {
        Light a = null!, b = null!;
        var engine = EngineFixture.NewEngine(e =>
        {
            foreach (var name in new[] { "A", "B" })
            {
                var o = e.CreateObject(name);
                var l = o.AddComponent(new Light { Type = LightType.Point });
                // This range is 0.4 wide, so the 0.01 threshold below is a fortieth of it.
                o.AddComponent(new Lightflicker { minFlickerIntensity = 0.2f, maxFlickerIntensity = 0.6f });
                if (name == "A") a = l; else b = l;
            }
        });
        int differ = 0;
        for (int i = 0; i < 120; i++)
        {
            engine.Step(1 / 60f);
            if (MathF.Abs(a.Intensity - b.Intensity) > 0.01f) differ++;
        }
        // Two independent flames can meet now and then, so more than half of the 120 frames is
        // asked for, not all of them.
        Assert.True(differ > 60);
    }
}
