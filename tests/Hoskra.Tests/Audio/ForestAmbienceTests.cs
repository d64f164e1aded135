/*
 * Checks how the forest ambience sounds over time by stepping an engine in fixed frames and
 * reading its audio history and the component's own sources. A typical test calls Build for a
 * seeded engine with a camera and the ambience, sets a switch such as Indoors or Dawn, lets Run
 * pass some game time, and then compares volumes, play counts or the one-shot calls picked out by
 * Calls. No state is shared between tests, so the seed and the settings given to Build decide what
 * a test hears. The last test loads the real gameplay scene instead, to check that the pieces are
 * wired together there.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Audio;

public class ForestAmbienceTests
{
    /// <summary>
    /// Run turns seconds into steps with this value, and the interval checks use it as their slack,
    /// because a call can only start on a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The init callback goes to AddComponent, so a test can set intervals and fades before it gets
    /// the component back. The component is caught in a local from inside the scene callback, so
    /// returning it relies on LoadScene having run that callback by then.
    /// </summary>
    private static (Hoskra.Platform.Engine engine, ForestAmbience ambience) Build(int seed, Action<ForestAmbience>? init = null)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed });
        ForestAmbience? amb = null;
        engine.LoadScene("Forest", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            // The placement test repeats this position as its listener, so the two must change
            // together.
            cam.Transform.Position = new Vector3(10f, 1.7f, -5f);
            amb = e.CreateObject("Ambience").AddComponent<ForestAmbience>(a => init?.Invoke(a));
        });
        return (engine, amb!);
    }

    /// <summary>
    /// Rounds instead of truncating, so a quotient a hair under a whole number doesn't lose a
    /// frame: 0.5 s gives 30 steps and 2 s gives 120.
    /// </summary>
    private static void Run(Hoskra.Platform.Engine engine, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    /// <summary>
    /// The history also holds the looping beds; the OneShot flag leaves just the scattered calls,
    /// in the order they were played.
    /// </summary>
    private static List<PlayRecord> Calls(Hoskra.Platform.Engine engine) =>
        engine.Audio.History.Where(r => r.OneShot).ToList();

    [Fact]
    public void Wind_and_crickets_loop_from_the_moment_it_is_enabled()
    {
        var (engine, amb) = Build(1);
        engine.Step(Frame);
        Assert.Equal(1, engine.Audio.PlayCount(SoundBank.Wind));
        Assert.Equal(1, engine.Audio.PlayCount(SoundBank.Crickets));
        Assert.True(amb.WindSource!.IsPlaying && amb.WindSource.Loop);
        Assert.True(amb.CricketsSource!.IsPlaying && amb.CricketsSource.Loop);
        Assert.Equal(0f, amb.WindSource.SpatialBlend);

        // Looping: still playing long after the clips' own lengths.
        Run(engine, 40f);
        Assert.True(amb.WindSource.IsPlaying && amb.CricketsSource.IsPlaying);
        // The count staying at 1 shows that the source itself loops, and that nobody starts the
        // clip again when it runs out.
        Assert.Equal(1, engine.Audio.PlayCount(SoundBank.Wind));

        // Switching the object off must stop the sound at once, with no engine step between.
        // Switching it on is a fresh start, hence the second play.
        amb.SceneObject.SetActive(false);
        Assert.False(amb.WindSource.IsPlaying);
        amb.SceneObject.SetActive(true);
        Assert.True(amb.WindSource.IsPlaying);
        Assert.Equal(2, engine.Audio.PlayCount(SoundBank.Wind));
    }

    [Fact]
    public void Calls_come_at_random_intervals_within_the_authored_range()
    {
        var (engine, _) = Build(7, a => { a.MinCallInterval = 5f; a.MaxCallInterval = 9f; });
        Run(engine, 120f);
        // The bounds below use integer division: 120 / 9 gives 13 and 120 / 5 gives 24, both
        // allowed.
        var calls = Calls(engine);
        // 120 s at 5 to 9 s apart.
        Assert.InRange(calls.Count, 120 / 9, 120 / 5);
        var kinds = new[] { SoundBank.Owl, SoundBank.BranchCrack, SoundBank.BushRustle };
        Assert.All(calls, c => Assert.Contains(c.Clip, kinds));
        // With 13 calls or more each kind should turn up, but this still hangs on the draws of
        // seed 7; a change in how random numbers are used can upset it.
        Assert.All(kinds, k => Assert.Contains(calls, c => c.Clip == k));
        // The first call waits out an interval as well, counted from time zero, so nothing cries
        // out the moment the scene starts.
        Assert.InRange(calls[0].GameTime, 5.0 - Frame, 9.0 + Frame);
        var gaps = new List<double>();
        for (int i = 1; i < calls.Count; i++) gaps.Add(calls[i].GameTime - calls[i - 1].GameTime);
        Assert.All(gaps, g => Assert.InRange(g, 5.0 - Frame, 9.0 + Frame));
        // Not a metronome.
        Assert.True(gaps.Max() - gaps.Min() > 1.0);
    }

    [Fact]
    public void The_night_follows_the_engine_seed()
    {
        // Writes a whole night as one string of clip, time and pitch, so a difference in any of
        // them, down to the third decimal, makes two nights unequal.
        string Night(int seed)
        {
            var (engine, _) = Build(seed);
            Run(engine, 90f);
            return string.Join(";", Calls(engine).Select(c => $"{c.Clip}@{c.GameTime:F3}/{c.Pitch:F3}"));
        }
        // Each Night builds a new engine, so equal strings mean that the seed alone decides the
        // calls.
        Assert.Equal(Night(3), Night(3));
        Assert.NotEqual(Night(3), Night(4));
    }

    [Fact]
    public void Calls_are_placed_out_in_the_dark_around_the_listener()
    {
        var (engine, amb) = Build(11, a => { a.MinCallInterval = 2f; a.MaxCallInterval = 3f; a.MinCallDistance = 20f; a.MaxCallDistance = 30f; });
        var listener = new Vector3(10f, 1.7f, -5f);
        var seen = new List<Vector3>();
        int lastCount = 0;
        // 60 * 30 frames are 30 s, which at 2 to 3 s apart holds about 10 to 15 calls; the check
        // for 8 leaves some room.
        for (int f = 0; f < 60 * 30; f++)
        {
            engine.Step(Frame);
            int n = Calls(engine).Count;
            // The position is read in the very frame the count grows, because the next call is
            // played from the same source and would overwrite it.
            if (n != lastCount) { seen.Add(amb.CallSource!.Transform.Position); lastCount = n; }
        }
        Assert.True(seen.Count >= 8);
        Assert.Equal(1f, amb.CallSource!.SpatialBlend);
        foreach (var p in seen)
        {
            // Distance is measured on the ground plane only, so the height of a call doesn't count
            // towards the 20 to 30 range.
            var flat = new Vector2(p.X - listener.X, p.Z - listener.Z);
            Assert.InRange(flat.Length(), 19.9f, 30.1f);
        }
        // From different directions, not one spot.
        Assert.True(seen.Select(p => MathF.Atan2(p.X - listener.X, p.Z - listener.Z)).Distinct().Count() >= seen.Count - 1);
    }

    [Fact]
    public void Indoors_the_forest_fades_down_and_comes_back_outside()
    {
        // Equal minimum and maximum make the calls come once a second, so there is sure to be one
        // after the one-second fade has finished.
        var (engine, amb) = Build(5, a => { a.IndoorLevel = 0.25f; a.FadeSeconds = 1f; a.MinCallInterval = 1f; a.MaxCallInterval = 1f; });
        Run(engine, 2f);
        float outside = amb.WindSource!.Volume;
        amb.Indoors = true;
        Run(engine, 0.5f);
        float halfway = amb.WindSource.Volume;
        Run(engine, 1.5f);
        float inside = amb.WindSource.Volume;
        // Half a second is the middle of the fade: the wind must have left the outside level and
        // not yet reached the inside one, which rules out a hard switch.
        Assert.InRange(halfway, inside * 1.2f, outside * 0.9f);
        // IndoorLevel is 0.25, and the range allows 0.1 either side of it.
        Assert.InRange(inside / outside, 0.15f, 0.35f);
        Assert.True(amb.CricketsSource!.Volume < amb.CricketsVolume * 0.4f);
        var lastCall = Calls(engine)[^1];
        // A call takes the indoor level too: about 0.25 of CallVolume, just under the 0.3 allowed
        // here.
        Assert.True(lastCall.Volume < amb.CallVolume * 0.3f);
        Assert.True(amb.WindSource.IsPlaying);

        amb.Indoors = false;
        Run(engine, 2f);
        Assert.InRange(amb.WindSource.Volume / outside, 0.75f, 1.3f);
    }

    [Fact]
    public void The_house_interior_being_active_counts_as_indoors()
    {
        SceneObject? interior = null;
        var (engine, amb) = Build(5, a => a.FadeSeconds = 0.5f);
        interior = engine.CreateObject("HouseInterior");
        interior.SetActive(false);
        amb.IndoorMarker = interior;
        Run(engine, 1f);
        float outside = amb.WindSource!.Volume;
        // Indoors is never set in this test; the marker being active is enough to turn IsIndoors
        // on, and hiding it turns it off again.
        interior.SetActive(true);
        Run(engine, 1f);
        Assert.True(amb.IsIndoors);
        // IndoorLevel keeps its default here, so raising that default to 0.4 or more would break
        // this check.
        Assert.True(amb.WindSource.Volume < outside * 0.4f);
        interior.SetActive(false);
        Run(engine, 1f);
        Assert.False(amb.IsIndoors);
        Assert.True(amb.WindSource.Volume > outside * 0.7f);
    }

    [Fact]
    public void At_dawn_birds_take_over_from_crickets_and_the_night_falls_silent()
    {
        var (engine, amb) = Build(9, a => { a.FadeSeconds = 2f; a.MinCallInterval = 3f; a.MaxCallInterval = 4f; });
        // Ten seconds at 3 to 4 s apart hold at least two calls, at 4 s and 8 s in the slowest
        // case.
        Run(engine, 10f);
        Assert.Equal(0, engine.Audio.PlayCount(SoundBank.DawnBirds));
        int nightCalls = Calls(engine).Count;
        Assert.True(nightCalls >= 2);

        amb.Dawn = true;
        // One second is half of the two-second fade, so birds and crickets must overlap, with the
        // birds neither silent nor at full volume.
        Run(engine, 1f);
        Assert.Equal(1, engine.Audio.PlayCount(SoundBank.DawnBirds));
        Assert.True(amb.BirdsSource!.IsPlaying && amb.CricketsSource!.IsPlaying);
        Assert.InRange(amb.BirdsSource.Volume, 0.1f * amb.BirdsVolume, 0.9f * amb.BirdsVolume);

        // Long past the fade, the crickets must be stopped and not merely turned down. Twenty
        // seconds would also hold five calls or more if they went on, so the check on call times
        // has something to catch.
        Run(engine, 20f);
        Assert.False(amb.CricketsSource.IsPlaying);
        Assert.Equal(amb.BirdsVolume, amb.BirdsSource.Volume, 3);
        Assert.True(amb.WindSource!.IsPlaying);
        // No owl or cracking branch in the morning (the first second may still have fired one).
        Assert.All(Calls(engine), c => Assert.True(c.GameTime < 11.0));
    }

    [Fact]
    public void The_daylight_of_the_way_out_brings_the_morning()
    {
        var (engine, amb) = Build(4);
        var daylight = engine.CreateObject("DayLight");
        daylight.SetActive(false);
        amb.DawnMarker = daylight;
        Run(engine, 2f);
        Assert.False(amb.IsDawn);
        Assert.Equal(0, engine.Audio.PlayCount(SoundBank.DawnBirds));
        // The marker stays active for 60 frames, yet the birds are started once, not in each frame
        // that finds it active.
        daylight.SetActive(true);
        Run(engine, 1f);
        Assert.True(amb.IsDawn);
        Assert.Equal(1, engine.Audio.PlayCount(SoundBank.DawnBirds));
    }

    [Fact]
    public void In_the_game_the_wind_the_house_and_the_daylight_reach_the_sound()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3 });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.StepFrames(2);
        // Single fails on none as well as on two, so the scene must hold exactly one ambience.
        var amb = engine.FindObjectsOfType<ForestAmbience>().Single();
        Assert.Equal("DayLight", amb.DawnMarker!.Name);
        Assert.False(amb.IsDawn);
        // Compares references: the ambience must follow the scene's own wind, not another
        // instance.
        Assert.Same(engine.FindObjectsOfType<ForestWind>().Single(), amb.Wind);
        var room = engine.FindObjectsOfType<RoomAcoustics>().Single();
        Assert.Equal("HouseInteriorCube", room.Room!.Name);
        Assert.True(engine.Render.WindStrength > 0f);
    }
}
