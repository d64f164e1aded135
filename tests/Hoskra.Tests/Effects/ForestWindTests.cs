/*
 * Checks the wind first as a plain function of time, then in a small forest scene stepped frame by
 * frame. ForestWind passes its strength, direction and clock to the renderer, and ForestAmbience
 * reads the same component to set the volume of its wind source, so picture and sound can be
 * compared within one step.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Effects;

/// <summary>The wind that sways the trees is the wind that is heard.</summary>
public sealed class ForestWindTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Gusts_come_and_go_within_their_range()
    {
        float min = 1f, max = 0f;
        // Takes 2400 samples, four for each second of ten minutes.
        for (float t = 0f; t < 600f; t += 0.25f)
        {
            float g = ForestWind.GustAt(t);
            Assert.InRange(g, 0f, 1f);
            min = MathF.Min(min, g); max = MathF.Max(max, g);
        }
        // Over ten minutes the wind both drops to a breeze and gusts hard.
        Assert.True(min < 0.1f, "the wind never settles: least gust " + min);
        Assert.True(max > 0.8f, "the wind never gusts: strongest " + max);
    }

    [Fact]
    public void The_sway_the_sound_and_a_pause_follow_one_wind()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 2 });
        ForestWind? wind = null; ForestAmbience? amb = null;
        engine.LoadScene("Forest", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            var o = e.CreateObject("ForestAmbience");
            wind = o.AddComponent<ForestWind>();
            // The wind is added first, so the variable is already set when this callback hands it
            // over.
            amb = o.AddComponent<ForestAmbience>(a => a.Wind = wind);
        });
        float calmVolume = float.MaxValue, gustVolume = 0f;
        // Two minutes of frames, which must include both a lull and a gust: without one of them,
        // calmVolume or gustVolume keeps its starting value and the comparison below fails.
        for (int i = 0; i < 60 * 120; i++)
        {
            engine.Step(Frame);
            // Exact equality is meant: the renderer must hold this step's value, not the one
            // before.
            Assert.Equal(wind!.Strength, engine.Render.WindStrength);
            Assert.Equal(1f, engine.Render.WindDirection.Length(), 3);
            float v = amb!.WindSource!.Volume;
            if (wind.Gustiness < 0.1f) calmVolume = MathF.Min(calmVolume, v);
            if (wind.Gustiness > 0.8f) gustVolume = MathF.Max(gustVolume, v);
        }
        Assert.True(gustVolume > calmVolume * 1.6f, $"a gust is not heard: {gustVolume} against {calmVolume} in a lull");

        float clock = engine.Render.WindTime;
        // Steps go on during a pause, but the wind's clock must stand still or the trees would
        // sway in a frozen game.
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) engine.Step(Frame);
        Assert.Equal(clock, engine.Render.WindTime);
        engine.Time.TimeScale = 1f;
        engine.Step(Frame);
        Assert.True(engine.Render.WindTime > clock);

        // No step follows, so switching the object off must itself clear the renderer's strength.
        wind!.SceneObject.SetActive(false);
        Assert.Equal(0f, engine.Render.WindStrength);
    }
}
