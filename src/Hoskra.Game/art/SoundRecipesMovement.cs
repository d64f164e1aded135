namespace Hoskra.Game;

/// <summary>Footsteps, climbing, jumps and landings on the forest floor.</summary>
internal static class SoundRecipesMovement
{
    /// <summary>How a foot meets the leaf litter.</summary>
    private readonly record struct Gait(float Weight, int Grains, float Length, float Bright, float TwigChance, float Rustle);

    private static readonly Gait Walk = new(0.55f, 70, 0.26f, 1f, 0.35f, 0.18f);
    private static readonly Gait Run = new(1f, 95, 0.2f, 1.15f, 0.45f, 0.22f);
    private static readonly Gait Sneak = new(0.22f, 34, 0.42f, 0.7f, 0.15f, 0.22f);

    /// <summary>One footfall: heel thud, toe roll, crunch of dry leaves and now and then a twig.</summary>
    private static void Step(float[] dst, int sr, SynthRandom r, float start, Gait g)
    {
        SoundKit.Thud(dst, sr, r, start, r.Range(55f, 75f), 0.03f + 0.02f * g.Weight, 0.5f * g.Weight, 300f);
        // Heel, then the roll onto the toe a moment later.
        SoundKit.Crackle(dst, sr, r, start, g.Length, g.Grains, 900f * g.Bright, 6500f * g.Bright, 0.55f, 0.15f);
        SoundKit.Crackle(dst, sr, r, start + g.Length * 0.35f, g.Length * 0.8f, g.Grains / 2, 1200f * g.Bright, 7000f, 0.35f, 0.2f);
        // Leaves sliding against each other: a soft band of noise.
        var bp = Biquad.BandPass(sr, r.Range(900f, 1500f), 0.8f);
        int at = SoundKit.At(start, sr);
        int n = SampleOps.Samples(g.Length * 2.5f, sr);
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float t = i / (float)sr;
            float env = Envelope.AttackDecay(t, 0.015f, g.Length * 0.35f);
            dst[at + i] += bp.Process(r.Bipolar()) * env * g.Rustle;
        }
        if (r.Chance(g.TwigChance))
        {
            float tw = start + r.Range(0.01f, g.Length * 0.5f);
            int snaps = r.Range(1, 4);
            for (int s = 0; s < snaps; s++)
            {
                float f = r.Range(1400f, 2600f);
                SoundKit.Knock(dst, sr, r, tw + s * r.Range(0.004f, 0.012f), new[] { f, f * 1.73f, f * 2.6f },
                    new[] { 0.018f, 0.012f, 0.008f }, r.Range(0.25f, 0.5f) * (0.6f + 0.4f * g.Weight), 0.4f);
            }
        }
    }

    /// <summary>
    /// A loop of footfalls, built on a ring so the step at the seam wraps round. Eight steps, each
    /// on its own patch of ground, so a long walk does not tick like a clock.
    /// </summary>
    private static float[] StepLoop(SynthRandom r, int sr, float interval, Gait g) => StepLoop(r, sr, interval, g, Step, 0f);

    private static float[] StepLoop(SynthRandom r, int sr, float interval, Gait g, Action<float[], int, SynthRandom, float, Gait> step, float room)
    {
        const int steps = 8;
        int len = SampleOps.Samples(interval * steps, sr);
        var timeline = new float[len + SampleOps.Samples(0.8f, sr)];
        for (int s = 0; s < steps; s++)
        {
            // Left and right feet differ a little in weight and timing; the litter differs underfoot.
            float jitter = r.Range(-0.012f, 0.012f);
            var gs = g with
            {
                Weight = g.Weight * (s % 2 == 0 ? 1f : 0.85f) * r.Range(0.85f, 1.1f),
                Grains = (int)(g.Grains * r.Range(0.7f, 1.3f)),
                Bright = g.Bright * r.Range(0.85f, 1.1f),
                Length = g.Length * r.Range(0.85f, 1.2f),
            };
            step(timeline, sr, r, 0.01f + s * interval + jitter, gs);
        }
        // Inside, each step rings briefly in the room; the tail folds round the loop's seam too.
        if (room > 0f) timeline = Reverb.Apply(timeline, sr, 0.35f, 0.55f, room, 1f, 0f, 0.006f, 0.45f);
        return SoundKit.FinishLoop(SoundKit.Fold(timeline, len));
    }

    public static float[] WalkLoop(SynthRandom r, int sr) => StepLoop(r, sr, 0.5f, Walk);
    public static float[] RunLoop(SynthRandom r, int sr) => StepLoop(r, sr, 0.33f, Run);
    public static float[] CrouchLoop(SynthRandom r, int sr) => StepLoop(r, sr, 0.72f, Sneak);

    // The same gaits on bare trodden earth and on the house's wooden floor.
    public static float[] WalkLoopDirt(SynthRandom r, int sr) => StepLoop(r, sr, 0.5f, Walk, DirtStep, 0f);
    public static float[] RunLoopDirt(SynthRandom r, int sr) => StepLoop(r, sr, 0.33f, Run, DirtStep, 0f);
    public static float[] CrouchLoopDirt(SynthRandom r, int sr) => StepLoop(r, sr, 0.72f, Sneak, DirtStep, 0f);
    public static float[] WalkLoopWood(SynthRandom r, int sr) => StepLoop(r, sr, 0.5f, Walk, WoodStep, 0.22f);
    public static float[] RunLoopWood(SynthRandom r, int sr) => StepLoop(r, sr, 0.33f, Run, WoodStep, 0.22f);
    public static float[] CrouchLoopWood(SynthRandom r, int sr) => StepLoop(r, sr, 0.72f, Sneak, WoodStep, 0.18f);

    /// <summary>A foot on packed earth: a dull thud and a little grit, no leaves.</summary>
    private static void DirtStep(float[] dst, int sr, SynthRandom r, float start, Gait g)
    {
        SoundKit.Thud(dst, sr, r, start, r.Range(60f, 80f), 0.035f + 0.02f * g.Weight, 0.6f * g.Weight, 380f);
        SoundKit.Crackle(dst, sr, r, start + 0.01f, g.Length * 0.6f, g.Grains / 3, 500f * g.Bright, 2800f * g.Bright, 0.3f, 0.1f);
    }

    /// <summary>A foot on old floorboards: a hollow knock of the board, heel then toe, and now and then a creak.</summary>
    private static void WoodStep(float[] dst, int sr, SynthRandom r, float start, Gait g)
    {
        float f = r.Range(150f, 200f);
        SoundKit.Thud(dst, sr, r, start, r.Range(90f, 120f), 0.05f + 0.02f * g.Weight, 0.55f * g.Weight, 420f);
        SoundKit.Knock(dst, sr, r, start, new[] { f, f * 2.3f, f * 4.1f }, new[] { 0.06f, 0.035f, 0.02f }, 0.32f * g.Weight, 0.3f);
        SoundKit.Knock(dst, sr, r, start + g.Length * 0.4f, new[] { f * 1.1f, f * 2.6f }, new[] { 0.04f, 0.025f }, 0.16f * g.Weight, 0.3f);
        if (r.Chance(0.3f))
        {
            float c = r.Range(700f, 1100f);
            SoundKit.Knock(dst, sr, r, start + r.Range(0.03f, 0.1f), new[] { c, c * 1.5f }, new[] { 0.09f, 0.06f }, 0.05f, 0.6f);
        }
    }

    /// <summary>Hands and feet on a wooden ladder: slaps, rung knocks and a creak now and then.</summary>
    public static float[] ClimbLoop(SynthRandom r, int sr)
    {
        float beat = 0.3f;
        int len = SampleOps.Samples(beat * 8f, sr);
        var tl = new float[len + SampleOps.Samples(0.5f, sr)];
        for (int b = 0; b < 8; b++)
        {
            float t = 0.01f + b * beat + r.Range(-0.01f, 0.01f);
            if (b % 2 == 0)
            {
                // Palm closing on a rung.
                SoundKit.Knock(tl, sr, r, t, new[] { 240f, 610f, 1150f }, new[] { 0.03f, 0.02f, 0.012f }, 0.35f, 3f);
                SoundKit.Crackle(tl, sr, r, t, 0.03f, 14, 900f, 3000f, 0.2f, 0.1f, 2.5f);
            }
            else
            {
                // Boot on a rung: hollow wood.
                float f = r.Range(150f, 185f);
                SoundKit.Knock(tl, sr, r, t, new[] { f, f * 2.5f, f * 5.3f, f * 8.9f }, new[] { 0.12f, 0.07f, 0.04f, 0.025f }, 0.7f, 2f);
                SoundKit.Thud(tl, sr, r, t, 70f, 0.03f, 0.25f);
            }
        }
        // The ladder flexes under the weight twice a cycle.
        for (int c = 0; c < 2; c++)
        {
            float t = 0.35f + c * 1.2f + r.Range(0f, 0.1f);
            SoundKit.Creak(tl, sr, r, t, 0.32f, new Curve(0f, 70f, 0.15f, 130f, 0.32f, 90f),
                new Curve(0f, 0f, 0.12f, 0.22f, 0.22f, 0.18f, 0.32f, 0f),
                new[] { 380f, 820f, 1350f, 2100f }, 0.025f);
        }
        return SoundKit.FinishLoop(SoundKit.Fold(tl, len));
    }

    /// <summary>Push-off from the ground: scuff, leaves, a short breath out.</summary>
    public static float[] Jump(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.45f, sr);
        SoundKit.Thud(b, sr, r, 0.005f, 65f, 0.03f, 0.35f);
        SoundKit.Crackle(b, sr, r, 0f, 0.12f, 55, 1000f, 6500f, 0.5f, 0.1f);
        SoundKit.Whoosh(b, sr, r, 0.03f, 0.3f, 300f, 900f, 500f, 0.25f);
        var breath = FormantVoice.Render(new VoiceSettings
        {
            Duration = 0.22f, Whisper = true, Vowels = new[] { Vowel.Uh, Vowel.A },
            VowelPath = new Curve(0f, 0f, 0.2f, 1f), Loudness = new Curve(0f, 0f, 0.02f, 1f, 0.08f, 0.7f, 0.22f, 0f),
        }, sr, r);
        SampleOps.Mix(b, breath, SoundKit.At(0.02f, sr), 0.5f);
        return SoundKit.Finish(b, sr);
    }

    /// <summary>Body weight coming down on the leaves: a heavy thud and a burst of crunch.</summary>
    public static float[] Land(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.6f, sr);
        SoundKit.Thud(b, sr, r, 0.005f, 50f, 0.08f, 1f, 220f);
        SoundKit.Thud(b, sr, r, 0.03f, 62f, 0.04f, 0.4f);
        SoundKit.Crackle(b, sr, r, 0f, 0.3f, 160, 800f, 6500f, 0.6f, 0.12f);
        SoundKit.Crackle(b, sr, r, 0.02f, 0.45f, 60, 600f, 3000f, 0.3f, 0.2f, 2.5f);
        SoundKit.Knock(b, sr, r, 0.02f, new[] { 1700f, 2900f, 4300f }, new[] { 0.02f, 0.012f, 0.008f }, 0.3f, 0.4f);
        return SoundKit.Finish(b, sr, 0.89f, 0.08f);
    }

    /// <summary>The witch's step: slow, dragging, with a dry scrape.</summary>
    public static float[] WitchStep(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.75f, sr);
        SoundKit.Thud(b, sr, r, 0.01f, 58f, 0.05f, 0.5f);
        SoundKit.Whoosh(b, sr, r, 0.02f, 0.6f, 500f, 1600f, 700f, 0.5f, 2f);
        SoundKit.Crackle(b, sr, r, 0f, 0.5f, 70, 900f, 5000f, 0.45f, 0.15f);
        SoundKit.Creak(b, sr, r, 0.12f, 0.28f, new Curve(0f, 45f, 0.28f, 90f), new Curve(0f, 0f, 0.05f, 0.25f, 0.28f, 0f),
            new[] { 300f, 720f, 1300f }, 0.02f);
        return SoundKit.Finish(b, sr, 0.89f, 0.1f);
    }

    /// <summary>A zombie's foot: heavy, and the other drags through the leaves.</summary>
    public static float[] ZombieStep(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.9f, sr);
        SoundKit.Thud(b, sr, r, 0.01f, 48f, 0.09f, 1f, 200f);
        SoundKit.Crackle(b, sr, r, 0f, 0.25f, 90, 800f, 5500f, 0.55f, 0.1f);
        SoundKit.Whoosh(b, sr, r, 0.2f, 0.6f, 400f, 1200f, 500f, 0.45f, 1.5f);
        SoundKit.Crackle(b, sr, r, 0.22f, 0.6f, 80, 700f, 4000f, 0.35f, 0.4f, 2f);
        return SoundKit.Finish(b, sr, 0.89f, 0.12f);
    }
}
