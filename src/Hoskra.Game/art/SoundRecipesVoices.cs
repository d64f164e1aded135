/*
 * Synthesizes creature and player voices as float sample arrays at sample rate sr. Apart from the
 * owl, built from sines and noise, they are described by a VoiceSettings whose curves map seconds
 * to pitch, loudness, vowel and so on, and are rendered through Voice. Grunt and Groan are
 * templates for the player's grunts and the zombies, and Zombie turns one settings object into two
 * mixed throats. The raw voices are then filtered, layered or echoed and finished, with
 * WitchBreath alone ending as a loop. No state outlives a call, but the random source is shared by
 * the renders within it, so their order matters.
 */
namespace Hoskra.Game;

/// <summary>Throats: the player's pain, the zombies, the witch, the wolves and the owl.</summary>
internal static class SoundRecipesVoices
{
    private static float[] Voice(SynthRandom r, int sr, VoiceSettings v) => FormantVoice.Render(v, sr, r);

    /// <summary>A short male grunt of pain; the table of grunts differs in vowel, pitch and strain.</summary>
    private static float[] Grunt(SynthRandom r, int sr, float length, float pitch, Vowel from, Vowel to, float strain, float breathTail)
    {
        // The breath curve and loudness run 0.15 s past length, leaving room for a puff of air
        // after the voice. Fixed early times mix with fractions of length, so length must stay
        // above 0.05 s or the pitch points fall out of order. At pitch 135 the voice goes 124,
        // 146, 121.5 and then 84. Strain raises roughness and brightness together: 0.6 gives a
        // subharmonic of 0.36 and a rasp of 0.28.
        var v = new VoiceSettings
        {
            Duration = length + 0.15f,
            // Forced out at once, then sagging into a creaky fall: a grunt peaks early and dies away.
            Pitch = new Curve(0f, pitch * 0.92f, 0.03f, pitch * 1.08f, length * 0.6f, pitch * 0.9f, length, pitch * 0.62f),
            Loudness = new Curve(0f, 0f, 0.012f, 1f, length * 0.35f, 0.75f, length * 0.8f, 0.3f, length, 0.06f, length + 0.15f, 0f),
            JitterCurve = new Curve(0f, 0.02f + 0.03f * strain, length * 0.6f, 0.02f + 0.03f * strain, length, 0.12f),
            Vowels = new[] { from, to },
            VowelPath = new Curve(0f, 0f, length * 0.8f, 1f),
            Jitter = 0.02f + 0.03f * strain,
            Shimmer = 0.08f + 0.1f * strain,
            Breath = 0.06f,
            BreathCurve = new Curve(0f, 0.3f, 0.03f, 0.04f, length * 0.7f, 0f, length, breathTail, length + 0.15f, 0f),
            Subharmonic = 0.15f + 0.35f * strain,
            Rasp = 0.1f + 0.3f * strain,
            // The blow forces the sound out hard; the effort drains as the grunt ends.
            BrightnessCurve = new Curve(0f, 0.55f + 0.4f * strain, length * 0.3f, 0.45f + 0.4f * strain, length, 0.1f),
            FormantShift = 0.95f,
        };
        var b = Voice(r, sr, v);
        SampleOps.LowPass(b, 5000f, sr);
        return SoundKit.Finish(b, sr, 0.89f, 0.04f);
    }

    /// <summary>
    /// Arguments are length in seconds, base pitch, first and last vowel, strain, and strength of
    /// the closing breath. Passing the same vowel twice, as here, holds the mouth shape still.
    /// </summary>
    public static float[] Hurt1(SynthRandom r, int sr) => Grunt(r, sr, 0.3f, 135f, Vowel.Uh, Vowel.Uh, 0.4f, 0.2f);   // "uh!"
    public static float[] Hurt2(SynthRandom r, int sr) => Grunt(r, sr, 0.42f, 150f, Vowel.A, Vowel.Uh, 0.6f, 0.3f);   // "agh"
    public static float[] Hurt3(SynthRandom r, int sr) => Grunt(r, sr, 0.24f, 125f, Vowel.E, Vowel.Er, 0.3f, 0.15f);  // "ngh"
    public static float[] Hurt4(SynthRandom r, int sr) => Grunt(r, sr, 0.36f, 118f, Vowel.O, Vowel.U, 0.5f, 0.45f);   // "oof"
    /// <summary>
    /// The shortest grunt, with the least strain and the faintest breath of those built on Grunt.
    /// </summary>
    public static float[] PainLittle(SynthRandom r, int sr) => Grunt(r, sr, 0.2f, 140f, Vowel.Uh, Vowel.Er, 0.25f, 0.1f);

    public static float[] PainBig(SynthRandom r, int sr)
    {
        // Written out instead of using Grunt, because it passes through three vowels. VowelPath
        // values are positions in Vowels, so 0.6 lies between the first and second, and 2 is the
        // last. The highest value must not exceed the last index.
        var v = new VoiceSettings
        {
            Duration = 0.9f,
            Pitch = new Curve(0f, 170f, 0.06f, 215f, 0.35f, 190f, 0.7f, 140f, 0.9f, 120f),
            Loudness = new Curve(0f, 0f, 0.015f, 1f, 0.45f, 0.9f, 0.75f, 0.3f, 0.9f, 0f),
            Vowels = new[] { Vowel.A, Vowel.Ae, Vowel.Uh },
            VowelPath = new Curve(0f, 0f, 0.3f, 0.6f, 0.8f, 2f),
            Jitter = 0.045f, Shimmer = 0.18f, Breath = 0.08f,
            BreathCurve = new Curve(0f, 0f, 0.6f, 0f, 0.85f, 0.35f),
            Subharmonic = 0.45f, Rasp = 0.4f, BrightnessCurve = new Curve(0f, 0.95f, 0.4f, 0.8f, 0.9f, 0.2f),
        };
        var b = Voice(r, sr, v);
        SampleOps.LowPass(b, 5500f, sr);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>Dying: a long falling groan that runs out into breath.</summary>
    public static float[] Die(SynthRandom r, int sr)
    {
        // As loudness falls to 0.15 at 1.6 s, breath climbs to 0.5 and brightness sinks, so the
        // voice gives way to air instead of simply fading.
        var v = new VoiceSettings
        {
            Duration = 1.9f,
            Pitch = new Curve(0f, 175f, 0.1f, 195f, 0.5f, 160f, 1.1f, 110f, 1.6f, 80f, 1.9f, 70f),
            Loudness = new Curve(0f, 0f, 0.02f, 1f, 0.5f, 0.85f, 1.2f, 0.45f, 1.6f, 0.15f, 1.9f, 0f),
            Vowels = new[] { Vowel.A, Vowel.O, Vowel.U },
            VowelPath = new Curve(0f, 0f, 0.7f, 1f, 1.5f, 2f),
            Jitter = 0.05f, Shimmer = 0.2f, Breath = 0.08f,
            BreathCurve = new Curve(0f, 0f, 1.0f, 0.05f, 1.6f, 0.5f, 1.9f, 0.3f),
            Subharmonic = 0.4f, Rasp = 0.35f, BrightnessCurve = new Curve(0f, 0.8f, 0.5f, 0.6f, 1.5f, 0.1f),
        };
        var b = Voice(r, sr, v);
        SampleOps.LowPass(b, 4500f, sr);
        return SoundKit.Finish(b, sr, 0.89f, 0.2f);
    }

    /// <summary>
    /// Builds new settings on each call, which callers may then change. Points are fractions of
    /// length, so the shape stretches with it: pitch 88 goes 79, 97, 88 and then 66. The vowel path
    /// ends at the last index, so a list of any length is crossed exactly once, and a single vowel
    /// simply holds.
    /// </summary>
    private static VoiceSettings Groan(float length, float pitch, Vowel[] vowels, float growl)
    {
        return new VoiceSettings
        {
            Duration = length,
            Pitch = new Curve(0f, pitch * 0.9f, length * 0.3f, pitch * 1.1f, length * 0.7f, pitch, length, pitch * 0.75f),
            Loudness = new Curve(0f, 0f, length * 0.15f, 0.9f, length * 0.45f, 1f, length * 0.8f, 0.6f, length, 0f),
            Vowels = vowels,
            VowelPath = new Curve(0f, 0f, length, vowels.Length - 1),
            Jitter = 0.06f, Shimmer = 0.25f, Breath = 0.12f,
            Subharmonic = growl, Rasp = 0.55f, RaspRate = 35f, Brightness = 0.7f,
            FormantShift = 0.82f, Bandwidth = 1.4f,
        };
    }

    /// <summary>
    /// Renders v twice and overwrites its Pitch and Subharmonic in between, so callers build
    /// settings for one call and do not reuse them. The lower throat follows a straight line
    /// between half the first and half the last pitch: for the 88 groan, 39.6 down to 33.
    /// </summary>
    private static float[] Zombie(SynthRandom r, int sr, VoiceSettings v)
    {
        // Has to be rendered before v is altered below, or both throats would be the low one.
        var b = Voice(r, sr, v);
        // A second, lower throat slightly out of step makes it wet and inhuman.
        v.Pitch = new Curve(0f, v.Pitch.At(0f) * 0.5f, v.Duration, v.Pitch.At(v.Duration) * 0.5f);
        v.Subharmonic = 0.2f;
        var low = Voice(r, sr, v);
        // The second throat enters 30 ms late at half level. Filtering and clipping come after the
        // mix, so the two are roughened as one sound.
        SampleOps.Mix(b, low, SoundKit.At(0.03f, sr), 0.5f);
        SampleOps.LowPass(b, 3500f, sr);
        SampleOps.SoftClip(b, 1.5f);
        return SoundKit.Finish(b, sr, 0.89f, 0.1f);
    }

    /// <summary>
    /// Across the three groans, longer goes with lower: 1.3 s at 102, 1.7 s at 88, 2.1 s at 74.
    /// They also differ in their vowels and in the amount of growl.
    /// </summary>
    public static float[] ZombieGroan1(SynthRandom r, int sr) => Zombie(r, sr, Groan(1.7f, 88f, new[] { Vowel.O, Vowel.Uh, Vowel.Er }, 0.55f));
    public static float[] ZombieGroan2(SynthRandom r, int sr) => Zombie(r, sr, Groan(2.1f, 74f, new[] { Vowel.U, Vowel.O, Vowel.A, Vowel.Uh }, 0.6f));
    public static float[] ZombieGroan3(SynthRandom r, int sr) => Zombie(r, sr, Groan(1.3f, 102f, new[] { Vowel.Ae, Vowel.Uh, Vowel.U }, 0.5f));

    /// <summary>Snarl and lunge.</summary>
    public static float[] ZombieAttack(SynthRandom r, int sr)
    {
        var v = Groan(0.85f, 135f, new[] { Vowel.A, Vowel.Ae, Vowel.Uh }, 0.65f);
        // Replaces the template's pitch and loudness, so the snarl's contour is tuned here. The
        // times still have to end at the 0.85 s given to Groan.
        v.Pitch = new Curve(0f, 120f, 0.1f, 170f, 0.5f, 150f, 0.85f, 95f);
        v.Loudness = new Curve(0f, 0f, 0.04f, 1f, 0.5f, 0.9f, 0.85f, 0f);
        v.Brightness = 0.95f; v.Rasp = 0.7f;
        var b = Zombie(r, sr, v);
        // The voice comes back already finished, so it is copied into a slightly longer buffer,
        // the lunge is added from 0.25 to 0.6 s, and the mix is finished again.
        var full = new float[b.Length + SampleOps.Samples(0.1f, sr)];
        SampleOps.Mix(full, b, 0);
        SoundKit.Whoosh(full, sr, r, 0.25f, 0.35f, 300f, 1400f, 500f, 0.5f);
        return SoundKit.Finish(full, sr, 0.89f, 0.05f);
    }

    /// <summary>The last groan and the body hitting the ground.</summary>
    public static float[] ZombieDie(SynthRandom r, int sr)
    {
        var v = Groan(1.5f, 95f, new[] { Vowel.A, Vowel.O, Vowel.U }, 0.6f);
        v.Pitch = new Curve(0f, 110f, 0.2f, 120f, 1.0f, 70f, 1.5f, 45f);
        v.Loudness = new Curve(0f, 0f, 0.05f, 1f, 0.8f, 0.6f, 1.5f, 0f);
        // Longer than the 1.5 s groan, to leave room for the fall.
        var b = new float[SampleOps.Samples(2.2f, sr)];
        SampleOps.Mix(b, Zombie(r, sr, v), 0);
        // The body lands at 1.35 s, while the groan is still fading out. The debris starts 10 ms
        // earlier, and a lighter second thud follows at 1.55 s.
        SoundKit.Thud(b, sr, r, 1.35f, 45f, 0.12f, 1.3f, 180f);
        SoundKit.Crackle(b, sr, r, 1.34f, 0.4f, 130, 700f, 5000f, 0.5f, 0.1f);
        SoundKit.Thud(b, sr, r, 1.55f, 55f, 0.05f, 0.4f);
        return SoundKit.Finish(b, sr, 0.89f, 0.2f);
    }

    /// <summary>The witch breathing close by: slow, wet and raspy, two breaths to a loop.</summary>
    public static float[] WitchBreath(SynthRandom r, int sr)
    {
        int len = SampleOps.Samples(5.2f, sr);
        // The extra 1.5 s gives room beyond the loop point before Fold reduces the result to 5.2
        // s.
        var tl = new float[len + SampleOps.Samples(1.5f, sr)];
        for (int c = 0; c < 2; c++)
        {
            // One breath takes 2.6 s, half the loop. The first inhale runs from 0.05 to 1.0 s and
            // its exhale from 1.1 to 2.4 s, and the next starts at 2.65 s. The second exhale ends
            // at 5.0 s, before the loop point. Changing the spacing means changing len too.
            float t0 = c * 2.6f + 0.05f;
            // Whispered, so no pitch curve is given. The voices are rendered anew for each breath,
            // and the continuing random draws keep the two from being copies.
            var inhale = Voice(r, sr, new VoiceSettings
            {
                Duration = 0.95f, Whisper = true, Vowels = new[] { Vowel.I, Vowel.Uh }, VowelPath = new Curve(0f, 0f, 0.9f, 1f),
                Loudness = new Curve(0f, 0f, 0.3f, 0.7f, 0.8f, 1f, 0.95f, 0f), FormantShift = 1.25f, Rasp = 0.8f, RaspRate = 45f,
            });
            // A thin wheeze riding on the inhale.
            var wheeze = Voice(r, sr, new VoiceSettings
            {
                Duration = 0.9f, Pitch = new Curve(0f, 620f, 0.9f, 700f), Vowels = new[] { Vowel.I }, Breath = 0.6f,
                Loudness = new Curve(0f, 0f, 0.4f, 0.25f, 0.85f, 0.15f, 0.9f, 0f), Jitter = 0.08f, Shimmer = 0.4f, FormantShift = 1.3f,
            });
            var exhale = Voice(r, sr, new VoiceSettings
            {
                Duration = 1.3f, Pitch = new Curve(0f, 95f, 1.3f, 70f), Breath = 0.9f, Vowels = new[] { Vowel.A, Vowel.Uh },
                VowelPath = new Curve(0f, 0f, 1.3f, 1f), Loudness = new Curve(0f, 0f, 0.08f, 1f, 0.6f, 0.6f, 1.3f, 0f),
                Subharmonic = 0.7f, Rasp = 0.9f, RaspRate = 30f, Jitter = 0.1f, Shimmer = 0.5f, FormantShift = 1.15f, Brightness = 0.2f,
            });
            // The wheeze is mixed at only 0.3 and starts 0.03 s into the inhale, so it colours the
            // breath without being heard as a separate voice.
            SampleOps.Mix(tl, inhale, SoundKit.At(t0, sr), 0.8f);
            SampleOps.Mix(tl, wheeze, SoundKit.At(t0 + 0.03f, sr), 0.3f);
            SampleOps.Mix(tl, exhale, SoundKit.At(t0 + 1.05f, sr), 1f);
        }
        SampleOps.LowPass(tl, 6000f, sr);
        return SoundKit.FinishLoop(SoundKit.Fold(tl, len), 0.8f);
    }

    /// <summary>Words that are almost words: a whisper wandering through vowels, hissing consonants, doubled.</summary>
    public static float[] WitchWhisper(SynthRandom r, int sr)
    {
        float length = 2.4f;
        var b = SoundKit.Buffer(length + 0.2f, sr);
        var vowels = new[] { Vowel.I, Vowel.A, Vowel.U, Vowel.E, Vowel.O, Vowel.Er, Vowel.Ae, Vowel.Uh };
        for (int layer = 0; layer < 2; layer++)
        {
            int syll = 11;
            // Sized to the exact number of points: 12 pairs for the vowel path make 24 values, and
            // two pairs per syllable plus a closing pair make 46. Changes to the loops below must
            // keep these counts in step, since surplus zeros would become curve points.
            var path = new float[syll * 2 + 2];
            var loud = new float[syll * 4 + 2];
            var order = new Vowel[syll + 1];
            // One more vowel than there are syllables, because the path ends on index 11. The draw
            // is inside the layer loop, so the second whisper wanders through different vowels,
            // and the same vowel may come twice in a row.
            for (int s = 0; s <= syll; s++) order[s] = vowels[r.Range(0, vowels.Length)];
            // Places vowel s at the start of syllable s: the fourth, index 3, is reached at 3 *
            // 2.4 / 11, about 0.65 s.
            for (int s = 0; s <= syll; s++) { path[2 * s] = s * length / syll; path[2 * s + 1] = s; }
            int li = 0;
            for (int s = 0; s < syll; s++)
            {
                float t = s * length / syll;
                float d = length / syll;
                loud[li++] = t; loud[li++] = 0.1f;
                // Each syllable lasts about 0.22 s and peaks 40 percent of the way in, then sinks
                // to the 0.1 that opens the next. The first and last are held to 0.6 of their
                // draw, so the phrase swells and recedes.
                loud[li++] = t + d * 0.4f; loud[li++] = r.Range(0.6f, 1f) * (s == 0 || s == syll - 1 ? 0.6f : 1f);
            }
            // Closes the curve at silence. These two writes fill the last two slots, so the final
            // index is not advanced.
            loud[li++] = length; loud[li] = 0f;
            var w = Voice(r, sr, new VoiceSettings
            {
                Duration = length, Whisper = true, Vowels = order, VowelPath = new Curve(path), Loudness = new Curve(loud),
                FormantShift = layer == 0 ? 1.15f : 1.3f, Rasp = 0.3f, Bandwidth = 1.2f,
            });
            // The second layer trails by 45 ms at about half strength, close enough to blur into
            // the first instead of sounding like an echo.
            SampleOps.Mix(b, w, SoundKit.At(layer * 0.045f, sr), layer == 0 ? 1f : 0.55f);
        }
        // Sibilants between some syllables.
        for (int k = 0; k < 5; k++)
        {
            // The latest start is 2.2 s and the longest hiss 0.16 s, so they end by 2.36 s, inside
            // the 2.6 s buffer. Times are random and not tied to the syllables.
            float t = r.Range(0.1f, length - 0.2f);
            float d = r.Range(0.06f, 0.16f);
            var bp = Biquad.BandPass(sr, r.Range(4500f, 7500f), 2f);
            int at = SoundKit.At(t, sr);
            int n = SampleOps.Samples(d, sr);
            for (int i = 0; i < n && at + i < b.Length; i++) b[at + i] += bp.Process(r.Bipolar()) * Envelope.Bell(i / (float)sr, d) * 0.18f;
        }
        // Stops: the tongue's little clicks and puffs, "t" and "k", that make a whisper sound like words.
        for (int k = 0; k < 6; k++)
        {
            float t = r.Range(0.15f, length - 0.2f);
            // An even chance picks a high, sharp band or a lower, duller one, which gives two
            // kinds of click.
            var bp = Biquad.BandPass(sr, r.Chance(0.5f) ? r.Range(3500f, 5000f) : r.Range(1500f, 2500f), 1.5f);
            int at = SoundKit.At(t, sr);
            int n = SampleOps.Samples(0.03f, sr);
            // Decays with a time constant of 6 ms, so when the burst stops at 30 ms under 1
            // percent is left and the cut is not heard.
            for (int i = 0; i < n && at + i < b.Length; i++) b[at + i] += bp.Process(r.Bipolar()) * MathF.Exp(-i / (0.006f * sr)) * 0.5f;
        }
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.6f, 0.4f, 0.35f, 1f, 0.8f, 0.02f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.3f);
    }

    /// <summary>A piercing scream with a second voice a tritone above: human enough to be wrong.</summary>
    public static float[] WitchShriek(SynthRandom r, int sr)
    {
        float length = 1.7f;
        // Ratio multiplies each pitch point, so both voices follow one contour at a constant
        // interval. At 1.414 the 1150 peak becomes about 1626.
        VoiceSettings Layer(float ratio) => new()
        {
            Duration = length,
            Pitch = new Curve(0f, 620f * ratio, 0.12f, 1050f * ratio, 0.8f, 1150f * ratio, 1.3f, 980f * ratio, length, 700f * ratio),
            Loudness = new Curve(0f, 0f, 0.05f, 1f, 1.1f, 0.9f, length, 0f),
            Vowels = new[] { Vowel.E, Vowel.I, Vowel.A },
            VowelPath = new Curve(0f, 0f, 0.3f, 1f, 1.2f, 2f),
            Jitter = 0.035f, Shimmer = 0.2f, Breath = 0.25f, VibratoDepth = 0.035f, VibratoRate = 7.5f,
            Subharmonic = 0.2f, Rasp = 0.3f, Brightness = 1f, FormantShift = 1.35f,
        };
        var b = Voice(r, sr, Layer(1f));
        var upper = Voice(r, sr, Layer(1.414f));
        SampleOps.Mix(b, upper, SoundKit.At(0.02f, sr), 0.45f);
        // Clipping after the mix lets the two voices distort each other, which adds harsh tones
        // that neither has alone. Clipping them separately would not do that.
        SampleOps.SoftClip(b, 2.2f);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.8f, 0.35f, 0.3f, 1f, 1.2f, 0.03f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.4f);
    }

    /// <summary>
    /// A wolf far off: "ooo-aaa-ooo" rising and falling with vibrato, a second wolf joining,
    /// dulled by distance, echoing back from the tree line.
    /// </summary>
    public static float[] WolfHowl(SynthRandom r, int sr)
    {
        // Early points are fixed times and later ones fractions of length, so length must exceed
        // about 1.67 s to keep the 1.0 s pitch point before the one at 0.6 of length.
        VoiceSettings Howl(float scale, float length) => new()
        {
            Duration = length,
            Pitch = new Curve(0f, 330f * scale, 0.45f, 540f * scale, 1.0f, 610f * scale, length * 0.6f, 630f * scale,
                length * 0.8f, 560f * scale, length * 0.95f, 420f * scale, length, 380f * scale),
            Loudness = new Curve(0f, 0f, 0.45f, 0.9f, length * 0.6f, 1f, length * 0.9f, 0.6f, length, 0f),
            Vowels = new[] { Vowel.U, Vowel.O, Vowel.A, Vowel.O, Vowel.U },
            VowelPath = new Curve(0f, 0f, 0.5f, 1.2f, length * 0.5f, 2f, length * 0.85f, 3f, length, 4f),
            Jitter = 0.006f, Shimmer = 0.04f, Breath = 0.05f, VibratoDepth = 0.014f, VibratoRate = 5.2f,
            Brightness = 0.25f, FormantShift = 1.05f,
        };
        var b = SoundKit.Buffer(6.2f, sr);
        SampleOps.Mix(b, Voice(r, sr, Howl(1f, 4.6f)), 0);
        // The second wolf sings about a minor third higher, at roughly half level, and ends at 1.7
        // + 4.2 = 5.9 s, inside the 6.2 s buffer.
        SampleOps.Mix(b, Voice(r, sr, Howl(1.19f, 4.2f)), SoundKit.At(1.7f, sr), 0.55f);
        // Distance strips the upper harmonics: what reaches the player is nearly a pure, wavering tone.
        Biquad.LowPass(sr, 1600f).ProcessInPlace(b);
        SampleOps.LowPass(b, 2500f, sr);
        SampleOps.HighPass(b, 200f, sr);
        // The echo comes before the reverb, so the repeats are blurred by the space as well as the
        // howl itself.
        var echo = Echo.Apply(SoundKit.Dry(b, sr), sr, 0.42f, 0.35f, 0.45f, 1500f, 1.2f);
        var wet = Reverb.Apply(SoundKit.Dry(echo, sr), sr, 0.92f, 0.55f, 0.9f, 0.7f, 1.6f, 0.06f, 1.3f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.8f);
    }

    /// <summary>An owl in the dark: hoo, hoo-hoo, hooo, hooo.</summary>
    public static float[] Owl(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(2.6f, sr);
        // Drawn once per call, so the hoots share a base pitch and sound like one bird.
        float f0 = r.Range(290f, 320f);
        (float t, float d, float f)[] hoots = { (0.05f, 0.38f, 1f), (0.62f, 0.14f, 1.04f), (0.8f, 0.16f, 1.04f), (1.1f, 0.5f, 1f), (1.8f, 0.5f, 0.96f) };
        var breath = new PinkNoise(r);
        foreach (var (t, d, fr) in hoots)
        {
            int at = SoundKit.At(t, sr);
            int n = SampleOps.Samples(d, sr);
            // Phase and band-pass start afresh for each hoot, while the pink noise source carries
            // on through them.
            float phase = 0f;
            var bp = Biquad.BandPass(sr, f0 * fr, 6f);
            for (int i = 0; i < n && at + i < b.Length; i++)
            {
                float tt = i / (float)sr;
                float k = tt / d;
                // Each hoot starts at 0.93 of its pitch, rises to 1.02 over the first quarter and
                // sags to 0.97 over the last 30 percent. For 300 Hz that is 279, 306 and 291.
                float f = f0 * fr * (0.93f + 0.09f * Envelope.Smooth(k, 0f, 0.25f) - 0.05f * Envelope.Smooth(k, 0.7f, 1f));
                // Adds up the phase step by step because f changes with each sample. Computing the
                // sine from f times tt would bend the pitch wrongly.
                phase += f / sr;
                // Fades in over 0.05 s and out over the last 0.1 s. In the shortest hoot, 0.14 s,
                // the two overlap slightly. A hoot under 0.1 s would begin already partly faded.
                float env = Envelope.Smooth(tt, 0f, 0.05f) * (1f - Envelope.Smooth(tt, d - 0.1f, d));
                float s = MathF.Sin(MathF.Tau * phase) + 0.12f * MathF.Sin(2f * MathF.Tau * phase) + bp.Process(breath.Next()) * 0.8f;
                b[at + i] += s * env;
            }
        }
        SampleOps.LowPass(b, 1500f, sr);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.88f, 0.5f, 0.7f, 0.8f, 1.4f, 0.04f, 1.2f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.5f);
    }
}
