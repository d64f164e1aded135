/*
 * Synthesises gunshots, reload and handling noises, hatchet blows and a grenade as arrays of
 * samples, from a random source and a sample rate. A recipe takes a buffer sized in seconds, mixes
 * layers into it at start times in seconds, and hands it to SoundKit.Finish for the returned
 * array. The four guns share Fire and differ only in their Shot; the reloads are mostly sequences
 * of Slide and Clack. All randomness comes from the caller's generator, so adding, removing or
 * reordering layers changes the noise that later layers draw.
 */
using System.Runtime.CompilerServices;

namespace Hoskra.Game;

/// <summary>Guns, their handling noises, the hatchet and the grenade.</summary>
internal static class SoundRecipesWeapons
{
    /// <summary>What sets one gun apart from another.</summary>
    private readonly record struct Shot(float Crack, float CrackMs, float Body, float BodyMs, float BodyHz, float BoomHz,
        float Boom, float BoomMs, float Tail, float TailSeconds);

    /// <summary>
    /// Sums a noise crack, a duller noise body and a falling sine boom, then adds echo and reverb.
    /// The Ms values are exponential time constants, not lengths: with BodyMs at 70 the body is
    /// down to 37 percent after 70 ms and 5 percent after 210 ms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Fire(SynthRandom r, int sr, Shot s)
    {
        var b = SoundKit.Buffer(0.6f, sr);
        // The filters carry state from one sample to the next, so they are made once per shot,
        // outside the loop.
        var crackHp = Biquad.HighPass(sr, 1200f);
        var bodyLp = Biquad.LowPass(sr, s.BodyHz, 0.9f);
        var bodyLp2 = Biquad.LowPass(sr, s.BodyHz * 1.5f);
        float boomPh = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            float crack = crackHp.Process(r.Bipolar()) * MathF.Exp(-t / (s.CrackMs * 0.001f)) * s.Crack;
            float bodyEnv = Envelope.Smooth(t, 0f, 0.0008f) * MathF.Exp(-t / (s.BodyMs * 0.001f));
            float body = bodyLp2.Process(bodyLp.Process(r.Bipolar())) * bodyEnv * s.Body * 3f;
            // The pitch starts at three times BoomHz and drops with a 10 ms constant: 52 Hz begins
            // at 156 and is near 90 after 10 ms.
            float f = s.BoomHz * (1f + 2f * MathF.Exp(-t / 0.01f));
            // Phase is summed in cycles because the frequency moves; the sine of f times t would
            // bend the pitch wrongly.
            boomPh += f / sr;
            float boom = MathF.Sin(MathF.Tau * boomPh) * MathF.Exp(-t / (s.BoomMs * 0.001f)) * Envelope.Smooth(t, 0f, 0.001f) * s.Boom;
            b[i] = crack + body + boom;
        }
        // Clipping comes before the echo and reverb, so the dense blast is squashed and the quiet
        // tail is not.
        SampleOps.SoftClip(b, 2f);
        // Outdoors: the shot rolls away through the trees and comes back off the tree line.
        var echo = Echo.Apply(SoundKit.Dry(b, sr), sr, 0.23f, 0.25f, 0.25f, 1800f, 0.4f);
        var wet = Reverb.Apply(SoundKit.Dry(echo, sr), sr, 0.85f, 0.65f, s.Tail, 1f, s.TailSeconds, 0.01f, 1.3f);
        return SoundKit.Finish(wet, sr, 0.89f, s.TailSeconds * 0.5f);
    }

    /// <summary>
    /// The arguments follow Shot's order, where BoomHz comes before Boom; all are floats, so a
    /// swapped pair still compiles.
    /// </summary>
    public static float[] Shotgun(SynthRandom r, int sr) => Fire(r, sr, new(0.9f, 3f, 1f, 70f, 2600f, 52f, 1.1f, 110f, 0.7f, 1.4f));
    public static float[] Revolver(SynthRandom r, int sr) => Fire(r, sr, new(1.1f, 2.2f, 0.8f, 38f, 4200f, 90f, 0.7f, 60f, 0.55f, 1.1f));
    public static float[] Rifle(SynthRandom r, int sr) => Fire(r, sr, new(1.3f, 2.5f, 0.9f, 50f, 3800f, 70f, 0.9f, 80f, 0.65f, 1.3f));
    public static float[] Sharps(SynthRandom r, int sr) => Fire(r, sr, new(1f, 3.5f, 1.1f, 95f, 2200f, 44f, 1.3f, 150f, 0.8f, 1.8f));

    /// <summary>
    /// Partials in Hz, matched by index with the decays in SteelDecay, where higher ones die
    /// sooner. Several recipes share both arrays, so nothing may write to them.
    /// </summary>
    private static readonly float[] Steel = { 2900f, 4300f, 6100f, 8200f };
    private static readonly float[] SteelDecay = { 0.03f, 0.022f, 0.015f, 0.01f };

    /// <summary>
    /// Lays a bright four-partial knock and a low one at half level on the same instant. Pitch
    /// scales only the bright one, so at 0.75 its 1300 Hz becomes 975 while 380 and 850 stay put.
    /// </summary>
    private static void Clack(float[] b, int sr, SynthRandom r, float t, float level, float pitch = 1f)
    {
        SoundKit.Knock(b, sr, r, t, new[] { 1300f * pitch, 2200f * pitch, 3500f * pitch, 5200f * pitch },
            new[] { 0.035f, 0.025f, 0.018f, 0.012f }, level, 0.8f);
        SoundKit.Knock(b, sr, r, t, new[] { 380f, 850f }, new[] { 0.04f, 0.025f }, level * 0.5f, 2f);
    }

    /// <summary>Metal drawn over metal: a grainy scrape with a ring in it, not a hiss.</summary>
    private static void Slide(float[] b, int sr, SynthRandom r, float t, float d, float level)
    {
        var bp = Biquad.BandPass(sr, r.Range(2200f, 3000f), 1.5f);
        var ring = Biquad.BandPass(sr, r.Range(3800f, 4600f), 12f);
        var lp = Biquad.LowPass(sr, 7000f);
        var grain = new SmoothRandom(r, 0.003f, sr);
        int at = SoundKit.At(t, sr);
        int n = SampleOps.Samples(d, sr);
        // The second test cuts off a slide that would run past the buffer's end instead of writing
        // out of range.
        for (int i = 0; i < n && at + i < b.Length; i++)
        {
            float x = r.Bipolar();
            float g = grain.Next();
            // Squaring the grain deepens the gaps in the scrape, and the 0.25 floor keeps sound
            // going through them: grain 0 passes a quarter, 0.5 about 0.44, 1 everything.
            float s = lp.Process(bp.Process(x) + ring.Process(x) * 2f) * (0.25f + 0.75f * g * g);
            b[at + i] += s * Envelope.Bell(i / (float)sr, d) * level * 1.4f;
        }
    }

    public static float[] EmptyClick(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.18f, sr);
        SoundKit.Knock(b, sr, r, 0.002f, Steel, SteelDecay, 0.8f, 0.3f);
        SoundKit.Knock(b, sr, r, 0.004f, new[] { 900f, 1700f }, new[] { 0.02f, 0.012f }, 0.4f, 0.5f);
        return SoundKit.Finish(b, sr, 0.89f, 0.02f);
    }

    /// <summary>Cartridges pushed home and the action closed.</summary>
    public static float[] Reload(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.9f, sr);
        // Each slide ends about 10 ms after its clack starts, so the scrape runs into the impact:
        // 0.02 plus 0.12 is 0.14, against a clack at 0.13.
        Slide(b, sr, r, 0.02f, 0.12f, 0.35f);
        Clack(b, sr, r, 0.13f, 0.6f, 1.1f);
        Slide(b, sr, r, 0.25f, 0.1f, 0.3f);
        Clack(b, sr, r, 0.34f, 0.55f, 1.05f);
        // The action snaps shut.
        Clack(b, sr, r, 0.62f, 1f, 0.8f);
        SoundKit.Thud(b, sr, r, 0.62f, 120f, 0.03f, 0.4f, 800f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    public static float[] ReloadOnce(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.35f, sr);
        Slide(b, sr, r, 0.01f, 0.1f, 0.35f);
        Clack(b, sr, r, 0.1f, 0.8f, 1.15f);
        return SoundKit.Finish(b, sr, 0.89f, 0.04f);
    }

    /// <summary>Break-action shotgun: the barrels drop open, spent shells clink out, fresh ones go in, it snaps shut.</summary>
    public static float[] BreakOpen(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.3f, sr);
        Clack(b, sr, r, 0.01f, 0.9f, 0.7f);
        SoundKit.Knock(b, sr, r, 0.03f, new[] { 160f, 420f }, new[] { 0.08f, 0.05f }, 0.4f, 2f);
        for (int k = 0; k < 2; k++)
            SoundKit.Knock(b, sr, r, 0.22f + k * 0.06f, new[] { 2400f, 3900f, 5600f }, new[] { 0.05f, 0.035f, 0.025f }, 0.35f, 0.4f);
        Slide(b, sr, r, 0.45f, 0.1f, 0.3f);
        Clack(b, sr, r, 0.55f, 0.5f, 1.15f);
        Slide(b, sr, r, 0.62f, 0.1f, 0.3f);
        Clack(b, sr, r, 0.72f, 0.5f, 1.1f);
        Clack(b, sr, r, 1.0f, 1f, 0.75f);
        SoundKit.Thud(b, sr, r, 1.0f, 110f, 0.03f, 0.4f, 800f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>Revolver: the cylinder swings out, cartridges drop in, it spins on its ratchet and clicks home.</summary>
    public static float[] RevolverReload(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.4f, sr);
        Clack(b, sr, r, 0.01f, 0.7f, 1.3f);
        // Three cartridges at 0.2, 0.32 and 0.44 s; only the lowest partial is varied, by up to 5
        // percent, to tell them apart.
        for (int k = 0; k < 3; k++)
            SoundKit.Knock(b, sr, r, 0.2f + k * 0.12f, new[] { 3000f * r.Range(0.95f, 1.05f), 4700f, 6600f }, new[] { 0.04f, 0.03f, 0.02f }, 0.4f, 0.3f);
        // The ratchet: a quick run of small clicks slowing down.
        float t = 0.65f, gap = 0.018f;
        // Each gap is 12 percent longer than the last, putting the twelfth click near 1.02 s,
        // clear of the closing clack at 1.12. Dividing by 14 leaves that click at about 0.054, not
        // silent.
        for (int k = 0; k < 12; k++) { SoundKit.Knock(b, sr, r, t, Steel, SteelDecay, 0.25f * (1f - k / 14f), 0.2f); t += gap; gap *= 1.12f; }
        Clack(b, sr, r, 1.12f, 1f, 1.1f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>The last cartridge in and the action racked closed.</summary>
    public static float[] ReloadLast(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.85f, sr);
        Slide(b, sr, r, 0.01f, 0.1f, 0.35f);
        Clack(b, sr, r, 0.1f, 0.8f, 1.15f);
        // Racking the action uses the slide and clack levels and pitches of Pump, at later times.
        Slide(b, sr, r, 0.3f, 0.09f, 0.5f);
        Clack(b, sr, r, 0.38f, 0.9f, 0.9f);
        Slide(b, sr, r, 0.48f, 0.09f, 0.5f);
        Clack(b, sr, r, 0.57f, 1f, 0.75f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>Pump action: back, forward.</summary>
    public static float[] Pump(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.6f, sr);
        Slide(b, sr, r, 0.0f, 0.09f, 0.5f);
        Clack(b, sr, r, 0.08f, 0.9f, 0.9f);
        Slide(b, sr, r, 0.2f, 0.09f, 0.5f);
        Clack(b, sr, r, 0.29f, 1f, 0.75f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>The weapon brought up: cloth, and metal settling.</summary>
    public static float[] WeaponReady(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.5f, sr);
        SoundKit.Whoosh(b, sr, r, 0f, 0.3f, 500f, 1500f, 800f, 0.4f, 0.9f);
        Clack(b, sr, r, 0.26f, 0.5f, 0.9f);
        SoundKit.Knock(b, sr, r, 0.3f, Steel, SteelDecay, 0.2f, 0.3f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>A spent case bouncing: bright brass pings, each smaller than the last.</summary>
    public static float[] ShellCasing(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.7f, sr);
        float t = 0.01f, gap = 0.13f, level = 0.9f;
        float[] brass = { 3100f, 5250f, 7600f, 9900f };
        for (int k = 0; k < 6; k++)
        {
            var f = new float[brass.Length];
            // Each partial is shifted by up to 2 percent on its own, so the bounces differ
            // slightly in colour.
            for (int i = 0; i < f.Length; i++) f[i] = brass[i] * r.Range(0.98f, 1.02f);
            SoundKit.Knock(b, sr, r, t, f, new[] { 0.09f, 0.07f, 0.05f, 0.035f }, level, 0.2f);
            // Shrinking gaps speed the bounces up: they fall at 0.01, 0.14, 0.23, 0.29, 0.33 and
            // 0.36 s, the last at a level near 0.08. The rest of the buffer holds the ring.
            t += gap; gap *= 0.68f; level *= 0.62f;
        }
        return SoundKit.Finish(b, sr, 0.89f, 0.08f);
    }

    public static float[] HatchetSwing(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.38f, sr);
        SoundKit.Whoosh(b, sr, r, 0f, 0.34f, 350f, 1500f, 500f, 1f, 2.2f);
        return SoundKit.Finish(b, sr, 0.89f, 0.03f);
    }

    public static float[] HatchetSwing2(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.45f, sr);
        SoundKit.Whoosh(b, sr, r, 0f, 0.4f, 280f, 1150f, 400f, 1f, 1.8f);
        SoundKit.Whoosh(b, sr, r, 0.05f, 0.3f, 900f, 2400f, 900f, 0.3f, 3f);
        return SoundKit.Finish(b, sr, 0.89f, 0.03f);
    }

    /// <summary>The blade biting in: a dull chop with a wet edge.</summary>
    public static float[] HatchetHit(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.5f, sr);
        SoundKit.Thud(b, sr, r, 0.002f, 85f, 0.05f, 1f, 700f);
        SoundKit.Knock(b, sr, r, 0.002f, new[] { 230f, 510f, 1080f, 1900f }, new[] { 0.07f, 0.05f, 0.03f, 0.02f }, 0.7f, 2f);
        var lp = Biquad.LowPass(sr, 1200f, 3f);
        int n = SampleOps.Samples(0.15f, sr);
        // This loop has no bounds check: it writes from 0.01 to 0.16 s, so the 0.5 s buffer must
        // stay longer than that.
        for (int i = 0; i < n; i++) b[i + SoundKit.At(0.01f, sr)] += lp.Process(r.Bipolar()) * Envelope.AttackDecay(i / (float)sr, 0.005f, 0.04f) * 0.6f;
        SoundKit.Crackle(b, sr, r, 0.005f, 0.08f, 40, 1200f, 5000f, 0.3f, 0.1f);
        return SoundKit.Finish(b, sr, 0.89f, 0.08f);
    }

    public static float[] GrenadeThrow(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.85f, sr);
        // Pin out, lever flicks, then the throw.
        SoundKit.Knock(b, sr, r, 0.01f, new[] { 4200f, 6100f, 7900f }, new[] { 0.18f, 0.12f, 0.08f }, 0.5f, 0.3f);
        SoundKit.Knock(b, sr, r, 0.14f, Steel, SteelDecay, 0.5f, 0.4f);
        SoundKit.Whoosh(b, sr, r, 0.25f, 0.5f, 300f, 1300f, 400f, 1f, 1.6f);
        return SoundKit.Finish(b, sr, 0.89f, 0.05f);
    }

    /// <summary>A grenade going off in the woods: the blast, the pressure, earth raining down, the roll of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(3.6f, sr);
        var lp = new Biquad(sr);
        var brown = new BrownNoise(r);
        float ph = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            // The filter gets its first cutoff here at sample 0, ahead of the first Process.
            // Refreshing it only every 16 samples saves work while the cutoff falls from 5300 Hz
            // towards 300.
            if ((i & 15) == 0) lp.SetLowPass(300f + 5000f * MathF.Exp(-t / 0.12f), 0.8f);
            float blast = lp.Process(r.Bipolar()) * Envelope.Smooth(t, 0f, 0.002f) * MathF.Exp(-t / 0.35f) * 1.6f;
            float f = 30f + 60f * MathF.Exp(-t / 0.08f);
            ph += f / sr;
            float boom = MathF.Sin(MathF.Tau * ph) * MathF.Exp(-t / 0.5f) * Envelope.Smooth(t, 0f, 0.004f) * 1.2f;
            float rumble = brown.Next() * Envelope.AttackDecay(t, 0.05f, 0.7f) * 0.5f;
            b[i] = blast + boom + rumble;
        }
        // Earth and needles raining down.
        SoundKit.Crackle(b, sr, r, 0.15f, 1.8f, 260, 500f, 4000f, 0.35f, 0.15f, 2.5f);
        // The debris is mixed in before clipping, so it is squashed together with the blast.
        SampleOps.SoftClip(b, 2.5f);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr, 0.3f), sr, 0.9f, 0.7f, 0.6f, 1f, 1.2f, 0.02f, 1.4f);
        return SoundKit.Finish(wet, sr, 0.89f, 1f);
    }
}
