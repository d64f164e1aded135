/*
 * Synthesizes the sounds of objects as float sample arrays at sample rate sr. The recipes allocate
 * a buffer sized in seconds and add layers into it at chosen start times, so the layers overlap by
 * summing. Some then pass through a room reverb, and the one-shot sounds end in SoundKit.Finish,
 * whose return value is the result. Heartbeat is a loop instead and ends in Fold and FinishLoop.
 * The methods share only the read-only tables and two private helpers, InRoom and Slam. Variation
 * comes from the SynthRandom passed in, so adding or reordering draws changes what a given random
 * sequence produces.
 */
namespace Hoskra.Game;

/// <summary>Things the player handles: chests, doors, shutters, the key, papers, food and the heart.</summary>
internal static class SoundRecipesObjects
{
    /// <summary>
    /// Resonances shared by the chest and shutter creaks. The two door recipes pass their own lower
    /// set, starting at 260.
    /// </summary>
    private static readonly float[] HingeWood = { 310f, 640f, 1080f, 1730f, 2600f };
    private static readonly float[] Latch = { 2300f, 3700f, 5400f, 7100f };
    /// <summary>
    /// Runs parallel to Latch, entry by entry: 5400 goes with 0.02, so higher partials die sooner.
    /// DoorLocked pairs it with its own four frequencies, so a change of length here must be
    /// matched there as well as in Latch.
    /// </summary>
    private static readonly float[] LatchDecay = { 0.04f, 0.03f, 0.02f, 0.015f };

    /// <summary>
    /// Keeps the room the same for doors, shutters and the chest: the callers vary only wet and
    /// tail, so changing the other figures alters all of them together.
    /// </summary>
    private static float[] InRoom(float[] b, int sr, float wet = 0.25f, float tail = 0.5f) =>
        Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.55f, 0.6f, wet, 1f, tail, 0.008f, 0.6f);

    public static float[] ChestOpen(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.2f, sr);
        SoundKit.Knock(b, sr, r, 0.01f, Latch, LatchDecay, 0.5f, 0.6f);
        // Curves are flat lists of time and value pairs, with time counted from the start of the
        // creak, not of the buffer. This one starts at 0.1 and lasts 0.85, so it ends at 0.95 s,
        // and its second curve reaches zero there.
        SoundKit.Creak(b, sr, r, 0.1f, 0.85f, new Curve(0f, 55f, 0.3f, 140f, 0.6f, 120f, 0.85f, 75f),
            new Curve(0f, 0f, 0.08f, 0.8f, 0.6f, 1f, 0.85f, 0f), HingeWood, 0.03f);
        // Lands at 0.95 s, exactly where the creak runs out. Move one and the other has to follow.
        SoundKit.Knock(b, sr, r, 0.95f, new[] { 160f, 380f, 720f }, new[] { 0.1f, 0.06f, 0.04f }, 0.35f, 2f);
        return SoundKit.Finish(InRoom(b, sr, 0.12f, 0.3f), sr, 0.89f, 0.1f);
    }

    /// <summary>
    /// Strikes the knock and the low thud at the same instant so they fuse into one impact, then
    /// adds a quieter knock 0.08 s later as the lid's bounce.
    /// </summary>
    public static float[] LidThud(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.7f, sr);
        SoundKit.Knock(b, sr, r, 0.005f, new[] { 105f, 235f, 510f, 880f, 1500f }, new[] { 0.25f, 0.15f, 0.09f, 0.05f, 0.03f }, 1f, 3f);
        SoundKit.Thud(b, sr, r, 0.005f, 70f, 0.06f, 0.6f, 400f);
        SoundKit.Knock(b, sr, r, 0.085f, new[] { 240f, 530f, 1000f }, new[] { 0.06f, 0.04f, 0.02f }, 0.3f, 1.5f);
        return SoundKit.Finish(InRoom(b, sr, 0.15f, 0.4f), sr, 0.89f, 0.1f);
    }

    /// <summary>A heavy old door swinging slowly on a dry hinge.</summary>
    public static float[] DoorCreak(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(2.3f, sr);
        SoundKit.Knock(b, sr, r, 0.01f, Latch, LatchDecay, 0.4f, 0.6f);
        // The first curve rises and sags several times (40, 95, 180, 150, 220, 90) so the hinge
        // seems to catch and slip. The creak ends at 0.12 + 1.9 = 2.02 s, inside the 2.3 s buffer.
        SoundKit.Creak(b, sr, r, 0.12f, 1.9f, new Curve(0f, 40f, 0.4f, 95f, 0.9f, 180f, 1.3f, 150f, 1.6f, 220f, 1.9f, 90f),
            new Curve(0f, 0f, 0.15f, 0.7f, 0.8f, 1f, 1.5f, 0.8f, 1.9f, 0f), new[] { 260f, 560f, 910f, 1420f, 2250f }, 0.035f, 0.08f);
        return SoundKit.Finish(InRoom(b, sr, 0.2f, 0.5f), sr, 0.89f, 0.2f);
    }

    /// <summary>The handle tried against the lock: clacks and the door knocking in its frame.</summary>
    public static float[] DoorLocked(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.8f, sr);
        // The gaps are uneven, 0.13 s and then 0.11 s, which keeps the three tries from sounding
        // mechanical.
        float[] times = { 0.01f, 0.14f, 0.25f };
        foreach (var t in times)
        {
            // Only the lowest partial is redrawn, by up to 5 percent either way, enough to keep
            // the three clacks from being identical.
            SoundKit.Knock(b, sr, r, t, new[] { 1800f * r.Range(0.95f, 1.05f), 2900f, 4400f, 6100f }, LatchDecay, 0.7f, 0.5f);
            // The door body answers 12 ms after the handle, so metal is heard first and wood just
            // behind it.
            SoundKit.Knock(b, sr, r, t + 0.012f, new[] { 140f, 330f, 690f, 1200f }, new[] { 0.1f, 0.07f, 0.04f, 0.03f }, 0.6f, 2.5f);
        }
        return SoundKit.Finish(InRoom(b, sr, 0.2f, 0.4f), sr, 0.89f, 0.1f);
    }

    /// <summary>
    /// Adds the bang of a shutter into b in place, starting at t seconds. Level scales the layers
    /// alike, so a softer slam keeps its balance. The last rattle starts at t + 0.1, so the
    /// caller's buffer must leave room beyond that for its decay.
    /// </summary>
    private static void Slam(float[] b, int sr, SynthRandom r, float t, float level)
    {
        SoundKit.Knock(b, sr, r, t, new[] { 170f, 410f, 760f, 1290f, 2100f, 3300f }, new[] { 0.2f, 0.13f, 0.08f, 0.05f, 0.035f, 0.02f }, level, 3f);
        SoundKit.Thud(b, sr, r, t, 80f, 0.05f, 0.6f * level, 500f);
        SoundKit.Crackle(b, sr, r, t, 0.05f, 30, 1500f, 6000f, 0.4f * level, 0.1f, 1f);
        // The shutter rattles back against its frame.
        SoundKit.Knock(b, sr, r, t + 0.06f, new[] { 300f, 700f, 1400f }, new[] { 0.05f, 0.03f, 0.02f }, 0.35f * level, 1.5f);
        SoundKit.Knock(b, sr, r, t + 0.1f, new[] { 320f, 760f, 1500f }, new[] { 0.04f, 0.025f, 0.02f }, 0.15f * level, 1.5f);
    }

    public static float[] WindowClose(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.9f, sr);
        // The rush of air lasts until 0.12 s and so overlaps the slam at 0.1 s, leaving no gap
        // before the impact. The latch follows at 0.28 s, once the rattle has begun to die.
        SoundKit.Whoosh(b, sr, r, 0f, 0.12f, 300f, 800f, 500f, 0.3f);
        Slam(b, sr, r, 0.1f, 1f);
        SoundKit.Knock(b, sr, r, 0.28f, Latch, LatchDecay, 0.45f, 0.6f);
        return SoundKit.Finish(InRoom(b, sr, 0.28f, 0.6f), sr, 0.89f, 0.15f);
    }

    /// <summary>A shutter thrown open: a creak, a gust of night air, the bang against the wall.</summary>
    public static float[] WindowOpen(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.5f, sr);
        SoundKit.Knock(b, sr, r, 0.01f, Latch, LatchDecay, 0.4f, 0.6f);
        // Here the second curve ends at 1 instead of 0. The creak stops at 0.05 + 0.6 = 0.65 s at
        // full strength, and the slam at 0.66 s covers the cut.
        SoundKit.Creak(b, sr, r, 0.05f, 0.6f, new Curve(0f, 60f, 0.3f, 160f, 0.6f, 260f),
            new Curve(0f, 0f, 0.1f, 0.8f, 0.6f, 1f), HingeWood, 0.025f);
        // Begins under the creak and runs to 1.45 s, so the air is still moving after the bang.
        // That nearly fills the 1.5 s buffer.
        SoundKit.Whoosh(b, sr, r, 0.35f, 1.1f, 250f, 700f, 350f, 0.5f, 0.8f);
        Slam(b, sr, r, 0.66f, 0.9f);
        return SoundKit.Finish(InRoom(b, sr, 0.28f, 0.6f), sr, 0.89f, 0.2f);
    }

    /// <summary>Through the front door: it creaks open and falls shut behind.</summary>
    public static float[] HouseEnter(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.9f, sr);
        SoundKit.Knock(b, sr, r, 0.01f, Latch, LatchDecay, 0.4f, 0.6f);
        // Ends at 0.98 s, which leaves a short silence before the door falls shut at 1.2 s. The
        // latch clicks 0.06 s after that impact.
        SoundKit.Creak(b, sr, r, 0.08f, 0.9f, new Curve(0f, 50f, 0.4f, 130f, 0.9f, 90f),
            new Curve(0f, 0f, 0.1f, 0.8f, 0.7f, 0.9f, 0.9f, 0f), new[] { 260f, 560f, 910f, 1420f, 2250f }, 0.035f);
        SoundKit.Knock(b, sr, r, 1.2f, new[] { 95f, 210f, 470f, 820f, 1400f }, new[] { 0.3f, 0.18f, 0.1f, 0.06f, 0.04f }, 1.1f, 3f);
        SoundKit.Thud(b, sr, r, 1.2f, 60f, 0.08f, 0.7f);
        SoundKit.Knock(b, sr, r, 1.26f, Latch, LatchDecay, 0.5f, 0.6f);
        return SoundKit.Finish(InRoom(b, sr, 0.35f, 0.8f), sr, 0.89f, 0.3f);
    }

    /// <summary>Glitter of the key: a rising run of small bells and a shower of sparkles.</summary>
    public static float[] KeyGlitter(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(3.2f, sr);
        float[] partials = { 1f, 2.76f, 5.4f };
        float[] run = { 1046.5f, 1318.5f, 1568f, 2093f, 2637f };
        // Starts the five notes 0.07 s apart, from 0.02 to 0.30 s. They decay slowly enough to
        // ring over one another.
        for (int k = 0; k < run.Length; k++) SoundKit.Bell(b, sr, 0.02f + k * 0.07f, run[k], partials, 0.35f, 0.5f);
        float[] scale = { 2093f, 2349f, 2637f, 3136f, 3520f, 4186f };
        for (int s = 0; s < 28; s++)
        {
            // The power of 1.5 crowds the sparkles towards the start: a draw of 0.25 becomes 0.125
            // and lands at 0.3 s, where an even spread would give 0.5 s.
            float t = 0.1f + 1.6f * MathF.Pow(r.Next(), 1.5f);
            // The index draw relies on the upper bound being exclusive. The small random factor
            // detunes each sparkle by up to 0.2 percent, so repeated notes do not match exactly.
            SoundKit.Bell(b, sr, t, scale[r.Range(0, scale.Length)] * r.Range(0.998f, 1.002f), partials, r.Range(0.08f, 0.3f), r.Range(0.1f, 0.35f), 0.001f);
        }
        // A faint airy shimmer under it.
        var hp = Biquad.HighPass(sr, 6000f);
        // The filter carries state from sample to sample, so the noise has to be run through it in
        // order.
        for (int i = 0; i < b.Length; i++) b[i] += hp.Process(r.Bipolar()) * 0.03f * Envelope.AttackDecay(i / (float)sr, 0.1f, 0.6f);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.7f, 0.3f, 0.3f, 1f, 0.6f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.4f);
    }

    public static float[] KeyPickup(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.5f, sr);
        // Each knock multiplies k by a freshly drawn spacing, so the gaps are irregular. The first
        // is always at 0.01 s, while the last falls between 0.13 and 0.25 s and may even come
        // before the one preceding it in the loop.
        for (int k = 0; k < 5; k++)
        {
            // One draw sets the whole cluster of partials, so the ratios, and with them the
            // metallic colour, stay fixed while the pitch moves.
            float f = r.Range(2600f, 3600f);
            SoundKit.Knock(b, sr, r, 0.01f + k * r.Range(0.03f, 0.06f), new[] { f, f * 1.47f, f * 2.09f, f * 2.71f },
                new[] { 0.09f, 0.07f, 0.05f, 0.04f }, r.Range(0.4f, 0.8f), 0.3f);
        }
        return SoundKit.Finish(b, sr, 0.89f, 0.08f);
    }

    /// <summary>A sheet of old paper taken from a tree: crinkle, a swish, and a low note of dread.</summary>
    public static float[] PaperPickup(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.1f, sr);
        // Three handlings of the sheet: pulled off, folded, tucked away. Each a crinkle and a swish.
        float[] starts = { 0f, 0.14f, 0.3f };
        for (int k = 0; k < starts.Length; k++)
        {
            // One length drives both layers. The swish lasts 1.6 times as long as the crinkle, so
            // 0.1 s of crackle gets 0.16 s of air and can run into the next handling.
            float d = r.Range(0.08f, 0.13f);
            SoundKit.Crackle(b, sr, r, starts[k], d, r.Range(25, 45), 1500f, 7000f, k == 0 ? 0.55f : 0.35f, 0.25f, 3f);
            SoundKit.Whoosh(b, sr, r, starts[k], d * 1.6f, 1800f, 3600f, 2200f, k == 0 ? 0.25f : 0.15f, 1.2f);
        }
        // Done before the tones are mixed in, so only the paper noise is dulled.
        SampleOps.LowPass(b, 8000f, sr);
        // Soft, low, unresolved: a find, not a reward.
        var tone = new float[b.Length];
        // The two notes stand about 1.415 apart, a tritone, which is where the unease comes from.
        // Retuning one alone would lose it.
        SoundKit.Bell(tone, sr, 0.12f, 146.8f, new[] { 1f, 2f, 3.01f }, 0.5f, 0.35f, 0.08f);
        SoundKit.Bell(tone, sr, 0.12f, 207.7f, new[] { 1f, 2f }, 0.5f, 0.2f, 0.08f);
        SampleOps.Mix(b, tone, 0);
        return SoundKit.Finish(b, sr, 0.89f, 0.2f);
    }

    public static float[] Pickup(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.85f, sr);
        SoundKit.Whoosh(b, sr, r, 0f, 0.12f, 800f, 2500f, 1500f, 0.25f);
        // The second note is a fifth above the first (880 / 587.3 is about 1.5) and starts 0.07 s
        // later, which makes the short upward step.
        SoundKit.Bell(b, sr, 0.02f, 587.3f, new[] { 1f, 2f, 3f }, 0.12f, 0.6f);
        SoundKit.Bell(b, sr, 0.09f, 880f, new[] { 1f, 2f, 3f }, 0.18f, 0.6f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    public static float[] Eat(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.3f, sr);
        for (int k = 0; k < 3; k++)
        {
            // Bites fall at 0.02, 0.40 and 0.78 s. The last chew starts 0.13 s after its bite and
            // ends at 1.11 s, inside the 1.3 s buffer.
            float t = 0.02f + k * 0.38f;
            SoundKit.Crackle(b, sr, r, t, 0.12f, 90, 400f, 3500f, 0.7f, 0.15f, 2.5f);
            SoundKit.Thud(b, sr, r, t, 110f, 0.02f, 0.3f, 500f);
            // Chewing: wet, muffled squish.
            var lp = Biquad.LowPass(sr, 900f, 2f);
            int at = SoundKit.At(t + 0.13f, sr);
            int n = SampleOps.Samples(0.2f, sr);
            // The second condition stops the write at the end of the buffer, so lengthening or
            // delaying the chews cuts them off instead of overrunning.
            for (int i = 0; i < n && at + i < b.Length; i++) b[at + i] += lp.Process(r.Bipolar()) * Envelope.Bell(i / (float)sr, 0.2f) * 0.35f;
        }
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    public static float[] Drink(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.3f, sr);
        for (int k = 0; k < 4; k++)
        {
            // Four gulps, 0.27 s apart. Each is two rising chirps 0.03 s apart with a soft thud
            // after them, and the redrawn pitches keep the gulps from repeating exactly.
            float t = 0.05f + k * 0.27f;
            SoundKit.Chirp(b, sr, t, 0.07f, r.Range(160f, 220f), r.Range(500f, 700f), 0.8f, 0.004f);
            SoundKit.Chirp(b, sr, t + 0.03f, 0.05f, r.Range(300f, 380f), r.Range(800f, 1000f), 0.3f, 0.003f);
            SoundKit.Thud(b, sr, r, t + 0.12f, 90f, 0.025f, 0.35f, 300f);
        }
        // Applied to the finished mix, so chirps and thuds are muffled together, as if heard
        // through the throat.
        SampleOps.LowPass(b, 3000f, sr);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    public static float[] Heal(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(2.4f, sr);
        float[] chord = { 523.25f, 659.25f, 783.99f, 1046.5f };
        // Rolls a major chord upwards, one note every 0.08 s, with a slow 0.12 s attack that keeps
        // it soft.
        for (int k = 0; k < chord.Length; k++) SoundKit.Bell(b, sr, k * 0.08f, chord[k], new[] { 1f, 2f }, 0.45f, 0.45f, 0.12f);
        // The sparkles come at a steady 0.07 s, from 0.2 to 0.83 s. Only their pitch is random.
        for (int s = 0; s < 10; s++) SoundKit.Bell(b, sr, 0.2f + s * 0.07f, r.Range(2000f, 4000f), new[] { 1f, 2.76f }, 0.1f, 0.12f);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.6f, 0.3f, 0.25f, 1f, 0.4f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.3f);
    }

    /// <summary>Heartbeat at 80 a minute: lub-dub, two beats to a loop.</summary>
    public static float[] Heartbeat(SynthRandom r, int sr)
    {
        float beat = 0.75f;
        int len = SampleOps.Samples(beat * 2f, sr);
        // Half a second longer than the loop, so the second beat can die away fully before Fold
        // brings the signal to the loop length.
        var tl = new float[len + SampleOps.Samples(0.5f, sr)];
        for (int k = 0; k < 2; k++)
        {
            float t = 0.01f + k * beat;
            // The beats start at 0.01 and 0.76 s, and each second thump follows 0.17 s later,
            // higher, shorter and softer.
            SoundKit.Thud(tl, sr, r, t, 52f, 0.06f, 1f, 220f);
            SoundKit.Thud(tl, sr, r, t + 0.17f, 66f, 0.045f, 0.7f, 260f);
        }
        // Saturation gives the thump overtones, so it is still felt on small speakers.
        SampleOps.Normalize(tl, 1f);
        // The amount of saturation depends on the input level, so the normalizing has to come
        // first. The low-pass comes after, to trim the harsher overtones that clipping adds.
        SampleOps.SoftClip(tl, 2.5f);
        SampleOps.LowPass(tl, 500f, sr);
        return SoundKit.FinishLoop(SoundKit.Fold(tl, len));
    }

    public static float[] ItemPlace(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.4f, sr);
        // Knock and thud share one start time, so they are heard as a single contact.
        SoundKit.Knock(b, sr, r, 0.005f, new[] { 180f, 420f, 900f, 1600f }, new[] { 0.1f, 0.06f, 0.04f, 0.02f }, 1f, 2f);
        SoundKit.Thud(b, sr, r, 0.005f, 75f, 0.04f, 0.5f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    public static float[] ItemDiscard(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.6f, sr);
        // The three falling frequencies, 2500, 900 and 200, make the air seem to drop away.
        SoundKit.Whoosh(b, sr, r, 0f, 0.5f, 2500f, 900f, 200f, 0.8f, 0.8f);
        SoundKit.Thud(b, sr, r, 0.05f, 90f, 0.05f, 0.4f, 600f);
        return SoundKit.Finish(b, sr, 0.89f, 0.08f);
    }

    /// <summary>A blow stopped by the weapon: hard clack and a short metallic ring.</summary>
    public static float[] Block(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.5f, sr);
        // Both knocks strike together. The low set is gone within a few hundredths of a second,
        // while the high set decays over up to 0.25 s and is left as the ring.
        SoundKit.Knock(b, sr, r, 0.003f, new[] { 420f, 980f, 1700f }, new[] { 0.06f, 0.04f, 0.02f }, 1f, 2f);
        SoundKit.Knock(b, sr, r, 0.003f, new[] { 1900f, 3100f, 4800f, 6400f }, new[] { 0.25f, 0.18f, 0.1f, 0.06f }, 0.4f, 0.4f);
        return SoundKit.Finish(b, sr, 0.89f, 0.08f);
    }
}
