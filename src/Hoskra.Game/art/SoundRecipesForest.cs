using System.Runtime.CompilerServices;

namespace Hoskra.Game;

/// <summary>The night forest itself: wind, crickets, cracking branches, bees, and the birds at dawn.</summary>
internal static class SoundRecipesForest
{
    /// <summary>
    /// Wind in the trees, breathing in gusts: a dark roar, the canopy's hiss that flutters with
    /// the leaves, and a thin whistle when a gust peaks. Long enough that the loop is not heard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind(SynthRandom r, int sr)
    {
        float loopSeconds = 20f, xfade = 2.5f;
        int n = SampleOps.Samples(loopSeconds + xfade, sr);
        var b = new float[n];
        var slow = new SmoothRandom(r, 6.5f, sr);
        var mid = new SmoothRandom(r, 2.3f, sr);
        var whistleDrift = new SmoothRandom(r, 3f, sr);
        var brown = new BrownNoise(r);
        var white = new WhiteNoise(r);
        var roar = new Biquad(sr);
        var roarLp = Biquad.LowPass(sr, 900f);
        var whistle = new Biquad(sr);
        // The canopy: three bands of leaves, each fluttering on its own, so the hiss is made of rustles rather than static.
        const int bands = 3;
        var leafPink = new PinkNoise[bands];
        var leafBp = new Biquad[bands];
        var leafFlutter = new SmoothRandom[bands];
        var leafLag = new float[bands];
        float[] leafHz = { 900f, 1900f, 3600f };
        for (int k = 0; k < bands; k++)
        {
            leafPink[k] = new PinkNoise(r);
            leafBp[k] = new Biquad(sr);
            leafFlutter[k] = new SmoothRandom(r, r.Range(0.05f, 0.11f), sr);
            // Gusts reach the far trees first and the near ones later.
            leafLag[k] = r.Range(0f, 0.15f);
        }
        var leafLp = Biquad.LowPass(sr, 5500f);
        for (int i = 0; i < n; i++)
        {
            float gust = Math.Clamp(0.42f + 0.42f * slow.Next() + 0.22f * mid.Next(), 0f, 1f);
            if ((i & 31) == 0)
            {
                roar.SetBandPass(160f + 380f * gust, 0.6f);
                for (int k = 0; k < bands; k++) leafBp[k].SetBandPass(leafHz[k] * (0.8f + 0.45f * gust), 1.1f);
                whistle.SetBandPass(560f + 220f * whistleDrift.Next() + 240f * gust, 30f);
            }
            float g2 = gust * gust;
            float low = roarLp.Process(roar.Process(brown.Next())) * (0.2f + 1f * g2);
            float leaves = 0f;
            for (int k = 0; k < bands; k++)
            {
                float f = 0.5f + 0.5f * leafFlutter[k].Next();
                float gk = Math.Clamp(gust - leafLag[k], 0f, 1f);
                leaves += leafBp[k].Process(leafPink[k].Next()) * (0.05f + 0.6f * gk * gk) * (0.15f + 0.85f * f * f);
            }
            leaves = leafLp.Process(leaves);
            float whist = whistle.Process(white.Next()) * 2.2f * MathF.Max(0f, gust - 0.6f);
            b[i] = low * 1.2f + leaves * 0.9f + whist;
        }
        SampleOps.RemoveDc(b, sr);
        return SoundKit.FinishBed(SampleOps.MakeLoop(b, SampleOps.Samples(xfade, sr)), sr, 0.7f);
    }

    /// <summary>
    /// Crickets near and far: each one chirps its own pulses at its own pitch and pace, over a
    /// faint trilling bed of many more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crickets(SynthRandom r, int sr)
    {
        // Long, and not a multiple of the wind's length, so their patterns never line up the same way twice.
        float loopSeconds = 17f;
        int len = SampleOps.Samples(loopSeconds, sr);
        var tl = new float[len + SampleOps.Samples(1f, sr)];
        int crickets = 6;
        for (int c = 0; c < crickets; c++)
        {
            float f = r.Range(3900f, 5200f);
            float period = r.Range(0.42f, 0.95f);
            int pulses = r.Range(2, 5);
            float pulseLen = r.Range(0.012f, 0.02f);
            float gap = pulseLen * r.Range(0.8f, 1.3f);
            float level = c == 0 ? 1f : r.Range(0.15f, 0.6f);
            // Whole number of chirps per loop so each cricket keeps time across the seam.
            int chirps = Math.Max(1, (int)MathF.Round(loopSeconds / period));
            period = loopSeconds / chirps;
            float offset = r.Range(0f, period);
            // Now and then a cricket falls quiet for a few seconds and takes up its song again.
            float restStart = r.Range(0f, loopSeconds), restLength = c == 0 ? r.Range(1.5f, 3f) : r.Range(2f, 6f);
            for (int k = 0; k < chirps; k++)
            {
                float t = offset + k * period + r.Range(-0.01f, 0.01f);
                if (r.Chance(0.08f)) continue; // a missed beat now and then
                float intoRest = t - restStart;
                if (intoRest < 0f) intoRest += loopSeconds;
                float rest = intoRest < restLength ? MathF.Min(1f, MathF.Min(intoRest, restLength - intoRest) / 0.8f) : 0f;
                float chirpLevel = level * r.Range(0.8f, 1f) * (1f - rest);
                if (chirpLevel < 0.01f) continue;
                for (int p = 0; p < pulses; p++)
                {
                    int at = SoundKit.At(t + p * (pulseLen + gap), sr);
                    int pn = SampleOps.Samples(pulseLen, sr);
                    float w = MathF.Tau * f * r.Range(0.995f, 1.005f) / sr;
                    for (int i = 0; i < pn && at + i < tl.Length; i++)
                    {
                        float e = MathF.Sin(MathF.PI * i / pn);
                        tl[at + i] += MathF.Sin(w * i) * e * e * chirpLevel;
                    }
                }
            }
        }
        // A little air around them: the nearest cricket is a few metres off in the leaves.
        var loop = SoundKit.Fold(Reverb.Apply(tl, sr, 0.6f, 0.5f, 0.2f, 1f, 0f), len);

        // The bed: distant trillers, an endless fast pulse train that swells and fades.
        int bedLen = len + SampleOps.Samples(1.5f, sr);
        var bed = new float[bedLen];
        for (int v = 0; v < 3; v++)
        {
            float f = r.Range(2700f, 3400f);
            float rate = r.Range(38f, 55f);
            var swell = new SmoothRandom(r, r.Range(1.5f, 3f), sr);
            float ph = 0f, am = 0f;
            for (int i = 0; i < bedLen; i++)
            {
                ph += f / sr; am += rate / sr;
                if (ph > 1f) ph -= 1f;
                if (am > 1f) am -= 1f;
                float pulse = MathF.Max(0f, MathF.Sin(MathF.Tau * am));
                // Deep swells: each far triller stops now and then, as real ones do.
                float s = MathF.Max(0f, swell.Next() + 0.3f);
                bed[i] += MathF.Sin(MathF.Tau * ph) * pulse * pulse * s * 0.1f;
            }
        }
        var bedLoop = SampleOps.MakeLoop(bed, bedLen - len);
        SampleOps.Mix(loop, bedLoop, 0, 1f);
        return SoundKit.FinishBed(loop, sr, 0.6f);
    }

    /// <summary>A branch giving way somewhere out there: strain, splinters, a snap, the rustle after.</summary>
    public static float[] BranchCrack(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.3f, sr);
        SoundKit.Creak(b, sr, r, 0.02f, 0.2f, new Curve(0f, 40f, 0.2f, 110f), new Curve(0f, 0f, 0.2f, 0.4f),
            new[] { 420f, 900f, 1600f }, 0.02f, 0.3f);
        int splinters = r.Range(8, 14);
        for (int s = 0; s < splinters; s++)
        {
            float t = 0.2f + r.Range(0f, 0.14f);
            float f = r.Range(900f, 2600f);
            SoundKit.Knock(b, sr, r, t, new[] { f, f * 1.6f, f * 2.7f }, new[] { 0.025f, 0.015f, 0.01f }, r.Range(0.2f, 0.6f), 0.5f);
        }
        // The snap itself.
        SoundKit.Knock(b, sr, r, 0.36f, new[] { 700f, 1300f, 2100f, 3300f }, new[] { 0.05f, 0.035f, 0.02f, 0.015f }, 1.6f, 2f);
        SoundKit.Thud(b, sr, r, 0.36f, 90f, 0.04f, 0.5f, 600f);
        SoundKit.Crackle(b, sr, r, 0.4f, 0.7f, 120, 600f, 4000f, 0.35f, 0.15f, 2f);
        SampleOps.LowPass(b, 3200f, sr);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.85f, 0.5f, 0.6f, 0.9f, 1.3f, 0.03f, 1.2f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.5f);
    }

    /// <summary>Something moving in the undergrowth: a few quick steps through dry leaves, then stillness.</summary>
    public static float[] BushRustle(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(2f, sr);
        float t = 0.02f;
        int steps = r.Range(4, 7);
        for (int k = 0; k < steps; k++)
        {
            float d = r.Range(0.08f, 0.2f);
            SoundKit.Crackle(b, sr, r, t, d, r.Range(30, 60), 700f, 4500f, r.Range(0.4f, 0.8f), 0.3f, 2f);
            SoundKit.Whoosh(b, sr, r, t, d * 1.8f, 800f, 1800f, 1000f, 0.2f, 0.9f);
            SoundKit.Thud(b, sr, r, t, 90f, 0.02f, 0.15f, 400f);
            t += d + r.Range(0.03f, 0.2f);
        }
        SampleOps.LowPass(b, 4000f, sr);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.75f, 0.5f, 0.35f, 1f, 0.8f, 0.02f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.3f);
    }

    /// <summary>A swarm: many wings, each with its own pitch drifting as the bee turns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BeeBuzz(SynthRandom r, int sr)
    {
        float loopSeconds = 4f, xfade = 0.6f;
        int n = SampleOps.Samples(loopSeconds + xfade, sr);
        var b = new float[n];
        int bees = 14;
        for (int k = 0; k < bees; k++)
        {
            var osc = new Oscillator(sr, r.Next());
            var drift = new SmoothRandom(r, r.Range(0.2f, 0.6f), sr);
            var near = new SmoothRandom(r, r.Range(0.5f, 1.5f), sr);
            float f0 = r.Range(185f, 250f);
            float lvl = r.Range(0.4f, 1f);
            for (int i = 0; i < n; i++)
            {
                float f = f0 * (1f + 0.07f * drift.Next());
                float a = 0.4f + 0.6f * (0.5f + 0.5f * near.Next());
                b[i] += osc.Saw(f) * a * a * lvl;
            }
        }
        var bp = Biquad.BandPass(sr, 700f, 0.5f);
        var lp = Biquad.LowPass(sr, 3000f);
        var hp = Biquad.HighPass(sr, 150f);
        for (int i = 0; i < n; i++) b[i] = lp.Process(hp.Process(bp.Process(b[i]) * 0.7f + b[i] * 0.3f));
        return SoundKit.FinishBed(SampleOps.MakeLoop(b, SampleOps.Samples(xfade, sr)), sr, 0.7f);
    }

    /// <summary>Birds waking at dawn over a soft breeze, for the ending.</summary>
    public static float[] DawnBirds(SynthRandom r, int sr)
    {
        float loopSeconds = 14f;
        int len = SampleOps.Samples(loopSeconds, sr);
        var tl = new float[len + SampleOps.Samples(2f, sr)];
        int birds = 5;
        for (int bird = 0; bird < birds; bird++)
        {
            float baseF = r.Range(2200f, 4200f);
            float level = r.Range(0.3f, 1f);
            int kind = bird % 3;
            float t = r.Range(0f, 2.5f);
            while (t < loopSeconds)
            {
                int notes = r.Range(3, 9);
                for (int k = 0; k < notes; k++)
                {
                    float d;
                    switch (kind)
                    {
                        case 0: // sweeping whistles, up then down
                            d = r.Range(0.08f, 0.18f);
                            SoundKit.Chirp(tl, sr, t, d, baseF * r.Range(0.8f, 1f), baseF * r.Range(1.1f, 1.4f) * (k % 2 == 0 ? 1f : 0.75f), level * 0.8f, 0.01f);
                            t += d + r.Range(0.04f, 0.12f);
                            break;
                        case 1: // fast trill
                            d = 0.035f;
                            SoundKit.Chirp(tl, sr, t, d, baseF * 1.25f, baseF * 0.9f, level * 0.6f, 0.003f);
                            t += d + 0.025f;
                            break;
                        default: // warble
                            d = r.Range(0.15f, 0.3f);
                            Warble(tl, sr, t, d, baseF * r.Range(0.85f, 1.15f), level * 0.7f);
                            t += d + r.Range(0.05f, 0.2f);
                            break;
                    }
                }
                t += r.Range(1.2f, 3.5f);
            }
        }
        var birdsLoop = SoundKit.Fold(Reverb.Apply(SoundKit.Dry(tl, sr), sr, 0.7f, 0.4f, 0.3f, 1f, 0f), len);
        var breeze = new float[len + SampleOps.Samples(2f, sr)];
        var pink = new PinkNoise(r);
        var lp = Biquad.LowPass(sr, 700f);
        var swell = new SmoothRandom(r, 3f, sr);
        for (int i = 0; i < breeze.Length; i++) breeze[i] = lp.Process(pink.Next()) * (0.5f + 0.3f * swell.Next()) * 0.25f;
        SampleOps.Mix(birdsLoop, SampleOps.MakeLoop(breeze, breeze.Length - len), 0);
        return SoundKit.FinishBed(birdsLoop, sr, 0.6f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Warble(float[] dst, int sr, float start, float d, float f, float level)
    {
        int at = SoundKit.At(start, sr);
        int n = SampleOps.Samples(d, sr);
        float ph = 0f;
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float t = i / (float)sr;
            float freq = f * (1f + 0.12f * MathF.Sin(MathF.Tau * 22f * t));
            ph += freq / sr;
            dst[at + i] += MathF.Sin(MathF.Tau * ph) * Envelope.Bell(t, d) * level;
        }
    }

    /// <summary>
    /// The menu's dark bed: a low minor drone that slowly opens and closes over distant wind, and
    /// a far-off bell tolling twice in each pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MenuAmbience(SynthRandom r, int sr)
    {
        float loopSeconds = 20f, xfade = 3f;
        int n = SampleOps.Samples(loopSeconds + xfade, sr);
        var b = new float[n];
        float[] notes = { 55f, 65.41f, 82.41f, 110f * 0.995f, 55.2f };
        foreach (var f in notes)
        {
            var osc = new Oscillator(sr, r.Next());
            var wobble = new SmoothRandom(r, 4f, sr);
            for (int i = 0; i < n; i++) b[i] += osc.Saw(f * (1f + 0.002f * wobble.Next())) * 0.2f;
        }
        var lp = new Biquad(sr);
        var open = new SmoothRandom(r, 5f, sr);
        var pink = new PinkNoise(r);
        var windBp = new Biquad(sr);
        var gust = new SmoothRandom(r, 3.5f, sr);
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f + 0.5f * gust.Next();
            if ((i & 31) == 0) { lp.SetLowPass(260f + 260f * (0.5f + 0.5f * open.Next()), 1.5f); windBp.SetBandPass(300f + 500f * g, 0.7f); }
            b[i] = lp.Process(b[i]) + windBp.Process(pink.Next()) * 0.3f * g;
        }
        SampleOps.RemoveDc(b, sr);
        var loop = SampleOps.MakeLoop(b, SampleOps.Samples(xfade, sr));

        // The bell: church-bell partials (hum, prime, minor third, fifth, nominal...), heard from miles off.
        int len = loop.Length;
        var bells = new float[len + SampleOps.Samples(6f, sr)];
        float[] partials = { 0.5f, 1f, 1.183f, 1.506f, 2f, 2.514f, 2.662f, 3.011f };
        float[] starts = { 2.5f, 12.5f };
        foreach (var t in starts)
        {
            for (int p = 0; p < partials.Length; p++)
            {
                float decay = p == 0 ? 2.2f : 1.4f / (1f + 0.3f * p);
                SoundKit.Bell(bells, sr, t, 196f * partials[p] * r.Range(0.998f, 1.002f), new[] { 1f }, decay, p == 1 ? 0.5f : 0.3f, 0.004f);
            }
        }
        SampleOps.LowPass(bells, 2000f, sr);
        var far = Reverb.Apply(bells, sr, 0.92f, 0.6f, 0.6f, 0.5f, 0f, 0.05f, 1.3f);
        SampleOps.Mix(loop, SoundKit.Fold(far, len), 0, 1.4f);
        return SoundKit.FinishBed(loop, sr, 0.6f);
    }
}
