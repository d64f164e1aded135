/*
 * Checks the clips that SoundBank makes in code: their length, loudness, clean ends, loop seams
 * and pace, and how the bank shares them and reports failures. The Clips table drives the tests
 * that cover the whole bank, and one test keeps it equal to SoundBank.Names, so a new clip needs a
 * row there. Most tests fetch shared clips through Get, while Render and Make are called directly
 * where a fresh clip or a bad recipe is needed. The signal tests measure the raw samples and need
 * no engine; one is built only where log entries are checked.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Audio;

public class SoundBankTests
{
    /// <summary>Every clip the game asks for by name, with the length range it was designed to.</summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { SoundBank.WalkLoop, 3.8f, 4.2f }, { SoundBank.RunLoop, 2.2f, 3.2f }, { SoundBank.CrouchLoop, 4.8f, 6.6f },
        { SoundBank.WalkLoopDirt, 3.8f, 4.2f }, { SoundBank.RunLoopDirt, 2.2f, 3.2f }, { SoundBank.CrouchLoopDirt, 4.8f, 6.6f },
        { SoundBank.WalkLoopWood, 3.8f, 4.2f }, { SoundBank.RunLoopWood, 2.2f, 3.2f }, { SoundBank.CrouchLoopWood, 4.8f, 6.6f },
        { SoundBank.ClimbLoop, 1.5f, 3.5f }, { SoundBank.JumpClip, 0.2f, 0.8f }, { SoundBank.LandClip, 0.3f, 1f },
        { SoundBank.Hurt1, 0.2f, 1f }, { SoundBank.Hurt2, 0.2f, 1f }, { SoundBank.Hurt3, 0.2f, 1f }, { SoundBank.Hurt4, 0.2f, 1f },
        { SoundBank.PainLittle, 0.15f, 0.8f }, { SoundBank.PainBig, 0.4f, 1.5f }, { SoundBank.Die, 1f, 3f },
        { SoundBank.Heartbeat, 1f, 2f }, { SoundBank.Wind, 15f, 40f }, { SoundBank.Crickets, 12f, 20f },
        { SoundBank.Owl, 1.5f, 5f }, { SoundBank.BranchCrack, 0.5f, 3f }, { SoundBank.WolfHowl, 4f, 10f },
        { SoundBank.DawnBirds, 8f, 20f }, { SoundBank.MenuAmbience, 10f, 30f }, { SoundBank.BeeBuzz, 2f, 8f }, { SoundBank.BushRustle, 0.8f, 3.5f },
        { SoundBank.KeyGlitter, 1f, 4f }, { SoundBank.KeyPickup, 0.2f, 1f }, { SoundBank.ChestOpen, 0.6f, 2f },
        { SoundBank.LidThud, 0.3f, 1.5f }, { SoundBank.DoorCreak, 1f, 3.5f }, { SoundBank.DoorLocked, 0.4f, 1.5f },
        { SoundBank.HouseEnter, 1f, 3.5f }, { SoundBank.WindowClose, 0.4f, 2f }, { SoundBank.WindowOpen, 0.8f, 2.5f },
        { SoundBank.PaperPickup, 0.3f, 1.5f }, { SoundBank.Pickup, 0.2f, 1f }, { SoundBank.Eat, 0.6f, 2f },
        { SoundBank.Drink, 0.6f, 2f }, { SoundBank.Heal, 0.6f, 3.5f }, { SoundBank.ItemPlace, 0.1f, 1f },
        { SoundBank.ItemDiscard, 0.2f, 1f }, { SoundBank.Block, 0.2f, 1f },
        { SoundBank.WitchBreath, 3f, 8f }, { SoundBank.WitchWhisper, 1.5f, 4f }, { SoundBank.WitchShriek, 1f, 3.5f },
        { SoundBank.WitchStep, 0.3f, 1.2f }, { SoundBank.ZombieGroan1, 1f, 3f }, { SoundBank.ZombieGroan2, 1f, 3f },
        { SoundBank.ZombieGroan3, 0.8f, 3f }, { SoundBank.ZombieAttack, 0.5f, 1.5f }, { SoundBank.ZombieStep, 0.4f, 1.2f },
        { SoundBank.ZombieDie, 1f, 3f }, { SoundBank.BulletTimeEnter, 0.8f, 2.5f }, { SoundBank.BulletTimeExit, 0.5f, 2f },
        { SoundBank.HitMarker, 0.05f, 0.3f }, { SoundBank.UiClick, 0.03f, 0.2f }, { SoundBank.Popup, 0.2f, 1f },
        { SoundBank.Coin, 0.3f, 1.5f }, { SoundBank.GameOver, 2.5f, 6f },
        { SoundBank.Shotgun, 1f, 3f }, { SoundBank.Revolver, 1f, 3f }, { SoundBank.Rifle, 1f, 3f }, { SoundBank.Sharps, 1f, 3.5f },
        { SoundBank.EmptyClick, 0.05f, 0.4f }, { SoundBank.Reload, 0.5f, 1.5f }, { SoundBank.ReloadOnce, 0.2f, 0.6f },
        { SoundBank.Pump, 0.3f, 1f }, { SoundBank.ReloadLast, 0.5f, 1.2f }, { SoundBank.BreakOpen, 0.8f, 1.8f },
        { SoundBank.RevolverReload, 0.8f, 1.8f }, { SoundBank.WeaponReady, 0.3f, 1f }, { SoundBank.ShellCasing, 0.3f, 1f },
        { SoundBank.HatchetSwing, 0.2f, 0.6f }, { SoundBank.HatchetSwing2, 0.2f, 0.7f }, { SoundBank.HatchetHit, 0.2f, 0.8f },
        { SoundBank.GrenadeThrow, 0.4f, 1.2f }, { SoundBank.Explosion, 2f, 6f },
    };

    /// <summary>
    /// The length limits come from the table row; the range and loudness limits are the same for
    /// the whole bank.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_in_range_and_of_its_designed_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = SoundBank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
        // Peaks sit together (headroom below full scale), so no clip is much louder than the rest.
        Assert.InRange(SampleOps.Peak(clip.Samples), 0.5f, 0.9f);
        // The peak check alone would pass a clip with one spike and nothing else, so the average
        // level needs a floor too.
        Assert.True(SampleOps.Rms(clip.Samples) > 0.005f, name + " is nearly silent");
    }

    /// <summary>
    /// Fails in both directions: for a clip in the bank with no row, and for a row whose clip the
    /// bank no longer lists. Both sides are sorted because only the contents matter, not the order.
    /// </summary>
    [Fact]
    public void Every_named_clip_is_in_the_table_above()
    {
        var tested = new HashSet<string>();
        foreach (var row in Clips) tested.Add((string)row[0]);
        Assert.Equal(tested.OrderBy(n => n), SoundBank.Names.OrderBy(n => n));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void One_shots_start_and_end_in_silence(string name, float minSeconds, float maxSeconds)
    {
        // The theory hands over whole table rows, so the two lengths must be accepted even though
        // only the name is used.
        _ = minSeconds; _ = maxSeconds;
        // Loops are let through unchecked, since they are meant to join end to start and needn't
        // be silent there; the seam tests look after them.
        if (SoundBank.IsLoop(name)) return;
        var s = SoundBank.Get(name)!.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, name + " starts with a click");
        Assert.True(MathF.Abs(s[^1]) < 0.002f, name + " ends with a click");
        // Just before the final fade the sound has already died away: a ringing tail was not cut off by a short buffer.
        int sr = SoundBank.Get(name)!.SampleRate;
        // A window of 30 ms, which is 1440 samples at a rate of 48000.
        int w = sr * 3 / 100;
        // Takes the stretch from 60 ms to 30 ms before the end. The last 30 ms are left out
        // because the closing fade would make any clip look quiet.
        float late = SampleOps.Rms(s[^(2 * w)..^w]);
        // Clips of 0.3 s or less are exempt, as the stretch measured would be a fifth or more of
        // the whole sound.
        if (s.Length > sr * 3 / 10) Assert.True(late < 0.1f * SampleOps.Rms(s), $"{name} is still sounding at its end ({late})");
    }

    [Theory]
    [InlineData(SoundBank.WalkLoop)]
    [InlineData(SoundBank.RunLoop)]
    [InlineData(SoundBank.CrouchLoop)]
    [InlineData(SoundBank.ClimbLoop)]
    [InlineData(SoundBank.Wind)]
    [InlineData(SoundBank.Crickets)]
    [InlineData(SoundBank.BeeBuzz)]
    [InlineData(SoundBank.WitchBreath)]
    [InlineData(SoundBank.Heartbeat)]
    [InlineData(SoundBank.DawnBirds)]
    [InlineData(SoundBank.MenuAmbience)]
    public void Loop_seam_is_no_bigger_than_an_ordinary_step_inside_the_clip(string name)
    {
        Assert.True(SoundBank.IsLoop(name));
        var s = SoundBank.Get(name)!.Samples;
        // Finds the typical jump between neighbouring samples, as a root mean square over the
        // s.Length - 1 steps in the clip.
        double sum = 0;
        for (int i = 1; i < s.Length; i++) { double d = s[i] - s[i - 1]; sum += d * d; }
        float stepRms = (float)Math.Sqrt(sum / (s.Length - 1));
        // When the clip wraps, playback goes from the last sample straight to the first. A jump
        // there far above the typical step is heard as a click on each round.
        float seam = MathF.Abs(s[0] - s[^1]);
        // The small constant keeps a very smooth clip, whose steps are close to zero, from failing
        // over a trifle.
        Assert.True(seam <= 5f * stepRms + 1e-4f, $"{name}: seam jump {seam} against typical step {stepRms}");
    }

    [Theory]
    [InlineData(SoundBank.Wind)]
    [InlineData(SoundBank.Crickets)]
    [InlineData(SoundBank.BeeBuzz)]
    [InlineData(SoundBank.DawnBirds)]
    [InlineData(SoundBank.MenuAmbience)]
    public void Endless_beds_wrap_round_in_a_lull(string name)
    {
        var clip = SoundBank.Get(name)!;
        var s = clip.Samples;
        // A 25th of a second, 40 ms, is taken at each end.
        int w = clip.SampleRate / 25;
        double seam = 0;
        for (int i = 0; i < w; i++) seam += s[i] * s[i] + s[s.Length - 1 - i] * s[s.Length - 1 - i];
        // The sum holds w samples from the start and w from the end, hence the division by 2 * w.
        float seamRms = (float)Math.Sqrt(seam / (2 * w));
        // A small seam jump can still fall in the middle of a gust or a chirp; this asks that the
        // join be quieter than the clip as a whole.
        Assert.True(seamRms < 0.8f * SampleOps.Rms(s), $"{name}: the seam sits in a loud moment ({seamRms} against {SampleOps.Rms(s)})");
    }

    [Theory]
    [InlineData(SoundBank.WalkLoop, 2.0f)]
    [InlineData(SoundBank.RunLoop, 3.0f)]
    [InlineData(SoundBank.CrouchLoop, 1.4f)]
    [InlineData(SoundBank.Heartbeat, 1.33f)]
    public void Footfalls_keep_their_pace(string name, float perSecond)
    {
        var clip = SoundBank.Get(name)!;
        var s = clip.Samples;
        // Loudness envelope over 10 ms, then count rises through a third of its peak; a rise within
        // 0.6 of a step of the last one is the same footfall (heel, then toe).
        int win = clip.SampleRate / 100;
        // One entry for each 10 ms, so 100 a second; integer division drops a last window that
        // isn't full.
        var env = new float[s.Length / win];
        for (int k = 0; k < env.Length; k++)
        {
            float m = 0f;
            for (int i = k * win; i < (k + 1) * win; i++) m = MathF.Max(m, MathF.Abs(s[i]));
            env[k] = m;
        }
        float threshold = env.Max() / 3f;
        // The gap is counted in windows: at 2 steps a second it is 0.6 * 100 / 2 = 30, or 300 ms.
        // Starting last at -1000 lets the first footfall count wherever it falls.
        int onsets = 0, last = -1000, gap = (int)(0.6f * 100f / perSecond);
        // Starts at 1 because each window is compared with the one before it.
        for (int k = 1; k < env.Length; k++)
            if (env[k] >= threshold && env[k - 1] < threshold && k - last >= gap) { onsets++; last = k; }
        // For the walk this allows 1.7 to 2.3 a second, so a 4 s loop may hold 7 to 9 footfalls.
        Assert.InRange(onsets / clip.Length, perSecond * 0.85f, perSecond * 1.15f);
    }

    [Theory]
    [InlineData(SoundBank.WalkLoop)]
    [InlineData(SoundBank.Hurt2)]
    [InlineData(SoundBank.Wind)]
    [InlineData(SoundBank.Shotgun)]
    [InlineData(SoundBank.WitchWhisper)]
    public void Generation_is_deterministic(string name)
    {
        // Render is used because Get hands out one shared clip, and comparing that with itself
        // would prove nothing.
        var a = SoundBank.Render(name)!;
        var b = SoundBank.Render(name)!;
        Assert.Equal(a.SampleRate, b.SampleRate);
        Assert.Equal(a.Samples, b.Samples);
    }

    [Fact]
    public void Hurt_sounds_are_distinct_grunts()
    {
        var hurts = SoundBank.HurtSounds();
        Assert.Equal(4, hurts.Length);
        // Takes each pair once, so four sounds make six comparisons.
        for (int i = 0; i < hurts.Length; i++)
            for (int j = i + 1; j < hurts.Length; j++)
                Assert.True(Correlation(hurts[i].Samples, hurts[j].Samples) < 0.5f, $"{hurts[i].Name} sounds like {hurts[j].Name}");
    }

    [Fact]
    public void Same_clip_is_shared_and_names_ignore_case()
    {
        // Same compares references, so a lookup in other letter case must find the existing clip
        // and not make a second one.
        Assert.Same(SoundBank.Get(SoundBank.PainBig), SoundBank.Get("PAINBIG"));
        // The clip keeps the bank's own spelling, whatever spelling the caller used.
        Assert.Equal("painBig", SoundBank.Get("painbig")!.Name);
    }

    [Fact]
    public async Task Warm_up_makes_every_clip_and_callers_meanwhile_share_them()
    {
        var warm = SoundBank.WarmUpInBackground();
        var seen = new AudioClip?[16];
        // Sixteen lookups race the background work and each other, the even ones for one clip and
        // the odd ones for another.
        Parallel.For(0, seen.Length, i => seen[i] = SoundBank.Get(i % 2 == 0 ? SoundBank.Explosion : SoundBank.DawnBirds));
        await warm;
        Assert.All(SoundBank.Names, n => Assert.True(SoundBank.IsReady(n), n + " was not made"));
        // Had two threads each made their own copy, some caller would hold a clip that differs
        // from the one the bank now returns.
        for (int i = 0; i < seen.Length; i++)
            Assert.Same(SoundBank.Get(i % 2 == 0 ? SoundBank.Explosion : SoundBank.DawnBirds), seen[i]);
    }

    [Fact]
    public void A_recipe_that_fails_gives_silence_and_one_logged_error()
    {
        // Make must swallow the exception and return a silent clip that isn't empty, so that a
        // broken recipe doesn't stop the game.
        var clip = SoundBank.Make("brokenrecipe", SoundBank.Rate, (_, _) => throw new InvalidOperationException("bad table"));
        Assert.Equal("brokenrecipe", clip.Name);
        Assert.NotEmpty(clip.Samples);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1 });
        // The engine is created after the failure, so the bank has to remember the error by clip
        // name until it can be logged. The second report must add nothing.
        SoundBank.ReportFailure(engine, "brokenrecipe");
        SoundBank.ReportFailure(engine, "brokenrecipe");
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("brokenrecipe") && e.Text.Contains("bad table"));
    }

    [Fact]
    public void Samples_are_kept_in_range_whatever_a_recipe_returns()
    {
        // 3 and -7 are clamped to 1 and -1, while NaN and infinity become 0. Infinity doesn't
        // become 1, so the test for finite values has to come before the clamp.
        var clip = SoundBank.Make("wildrecipe", SoundBank.Rate, (_, _) => new[] { 0f, 3f, -7f, float.NaN, float.PositiveInfinity, 0.5f });
        Assert.Equal(new[] { 0f, 1f, -1f, 0f, 0f, 0.5f }, clip.Samples);
    }

    [Fact]
    public void Unknown_name_gives_null_and_a_warning()
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1 });
        // This overload takes an engine so that it has a log to warn in; a wrong name gives null,
        // not an exception.
        Assert.Null(SoundBank.Get(engine, "kazoo"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("kazoo"));
        Assert.Null(SoundBank.Get(""));
    }

    /// <summary>
    /// Compares sample by sample with no shift in time, over the length of the shorter clip.
    /// Identical sounds give about 1 and unrelated ones come near 0; the absolute value makes an
    /// upside-down copy count as alike. The tiny constant avoids dividing by zero when a clip is
    /// silent, which then gives 0.
    /// </summary>
    private static float Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return (float)Math.Abs(ab / Math.Sqrt(aa * bb + 1e-12));
    }
}
