using System.Runtime.CompilerServices;

namespace Hoskra.Game;

/// <summary>
/// Layers that many recipes share: leaf crackle, thuds, wood knocks, friction creaks, whooshes,
/// bells. Each adds into a buffer at a sample offset, so a recipe reads like a timeline.
/// </summary>
internal static class SoundKit
{
    public static float[] Buffer(float seconds, int sr) => new float[SampleOps.Samples(seconds, sr)];

    public static int At(float seconds, int sr) => (int)(seconds * sr);

    /// <summary>
    /// Dry leaves and twigs: many tiny grains of band-limited noise scattered over
    /// <paramref name="duration"/>, denser near <paramref name="peakAt"/> (fraction of duration).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crackle(float[] dst, int sr, SynthRandom r, float start, float duration, int grains,
        float lowHz, float highHz, float level, float peakAt = 0.2f, float grainMs = 1.5f)
    {
        var bp = new Biquad(sr);
        for (int g = 0; g < grains; g++)
        {
            // Skewed placement: most grains early, a thinning tail.
            float u = r.Next();
            float pos = u < 0.5f ? peakAt * MathF.Sqrt(u * 2f) : peakAt + (1f - peakAt) * MathF.Pow((u - 0.5f) * 2f, 1.6f);
            int at = At(start + pos * duration, sr);
            float f = lowHz * MathF.Pow(highHz / lowHz, r.Next());
            bp.Reset();
            bp.SetBandPass(f, r.Range(1.2f, 4f));
            float len = grainMs * r.Range(0.3f, 1.8f) * 0.001f;
            int n = SampleOps.Samples(len * 4f, sr);
            // Exponential spread of loudness: a few loud snaps among many faint ticks.
            float amp = level * MathF.Pow(r.Next(), 2.2f) * (0.4f + 1.2f * (1f - MathF.Abs(pos - peakAt)));
            // Thins out to nothing at the end instead of stopping short.
            if (pos > 0.7f) amp *= (1f - pos) / 0.3f;
            float tau = len * sr;
            for (int i = 0; i < n; i++)
            {
                int k = at + i;
                if (k < 0 || k >= dst.Length) break;
                dst[k] += bp.Process(r.Bipolar() * MathF.Exp(-i / tau)) * amp * 3f;
            }
        }
    }

    /// <summary>Body weight on ground: a falling low sine and a puff of dark noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thud(float[] dst, int sr, SynthRandom r, float start, float freq, float decay, float level, float noiseLp = 250f)
    {
        int at = At(start, sr);
        int n = SampleOps.Samples(decay * 9f, sr);
        var lp = Biquad.LowPass(sr, noiseLp, 0.8f);
        float phase = 0f;
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float t = i / (float)sr;
            float f = freq * (1f + 1.2f * MathF.Exp(-t / 0.012f));
            phase += f / sr;
            float env = MathF.Exp(-t / decay) * Envelope.Smooth(t, 0f, 0.002f);
            float s = MathF.Sin(MathF.Tau * phase) * 0.8f + lp.Process(r.Bipolar()) * 2.2f;
            if (at + i >= 0) dst[at + i] += s * env * level;
        }
    }

    /// <summary>A struck resonant object: a short noise tick through a bank of modes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Knock(float[] dst, int sr, SynthRandom r, float start, float[] freqs, float[] decays, float level,
        float tickMs = 1.5f, float length = 0f)
    {
        var gains = new float[freqs.Length];
        for (int i = 0; i < gains.Length; i++) gains[i] = 1f / (1f + i * 0.35f) * r.Range(0.7f, 1.1f);
        var bank = new ModalBank(sr, freqs, decays, gains);
        int at = At(start, sr);
        float maxDecay = 0f; foreach (var d in decays) maxDecay = MathF.Max(maxDecay, d);
        int n = SampleOps.Samples(length > 0 ? length : maxDecay * 1.1f + 0.01f, sr);
        int tick = Math.Max(2, (int)(tickMs * 0.001f * sr));
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float x = i < tick ? r.Bipolar() * (1f - i / (float)tick) : 0f;
            float y = bank.Process(x);
            if (at + i >= 0) dst[at + i] += y * level;
        }
    }

    /// <summary>
    /// Friction creak (hinges, ladder rungs, floorboards): stick-slip pulses at a varying rate
    /// ring a bank of wood modes. <paramref name="rate"/> is slips per second over time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Creak(float[] dst, int sr, SynthRandom r, float start, float duration, Curve rate, Curve level,
        float[] modes, float modeDecay = 0.03f, float jitter = 0.12f)
    {
        var decays = new float[modes.Length];
        var gains = new float[modes.Length];
        for (int i = 0; i < modes.Length; i++) { decays[i] = modeDecay * r.Range(0.7f, 1.3f); gains[i] = r.Range(0.5f, 1f); }
        var bank = new ModalBank(sr, modes, decays, gains);
        int at = At(start, sr);
        int n = SampleOps.Samples(duration + modeDecay * 2f, sr);
        float phase = 0f;
        var friction = OnePole.HighPass(1500f, sr);
        // Wood never slips evenly: the rate wanders a little, which is what makes it sound alive.
        var wander = new SmoothRandom(r, 0.09f, sr);
        var excite = Biquad.LowPass(sr, 2800f);
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float t = i / (float)sr;
            float x = 0f;
            if (t < duration)
            {
                phase += rate.At(t) * (1f + 0.14f * wander.Next()) / sr;
                if (phase >= 1f)
                {
                    phase -= 1f + jitter * r.Bipolar();
                    x = level.At(t) * r.Range(0.5f, 1f);
                }
                x += friction.Process(r.Bipolar()) * 0.015f * level.At(t);
            }
            // Wood softens each slip: the excitation is dulled before it rings the modes.
            float y = bank.Process(excite.Process(x) * 2f);
            if (at + i >= 0) dst[at + i] += y;
        }
    }

    /// <summary>Air moved past the ear: noise through a band-pass that sweeps, with a bell-shaped level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Whoosh(float[] dst, int sr, SynthRandom r, float start, float duration, float fromHz, float peakHz, float toHz,
        float level, float q = 1.2f)
    {
        var bp = new Biquad(sr);
        var pink = new PinkNoise(r);
        int at = At(start, sr);
        int n = SampleOps.Samples(duration, sr);
        var freq = new Curve(0f, fromHz, duration * 0.45f, peakHz, duration, toHz);
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float t = i / (float)sr;
            if ((i & 15) == 0) bp.SetBandPass(freq.At(t), q);
            float env = Envelope.Bell(t, duration);
            env *= env;
            if (at + i >= 0) dst[at + i] += bp.Process(pink.Next()) * env * level * 2.5f;
        }
    }

    /// <summary>Bell or chime: decaying sine partials at the given ratios to <paramref name="freq"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] dst, int sr, float start, float freq, float[] ratios, float decay, float level, float attack = 0.002f)
    {
        int at = At(start, sr);
        int n = SampleOps.Samples(decay * 6f, sr);
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = freq * ratios[p];
            if (f > sr * 0.45f) continue;
            float amp = level / (1f + p * 0.8f);
            float d = decay / (1f + p * 0.6f);
            // A rotating phasor and a running decay factor: no trigonometry per sample.
            float w = MathF.Tau * f / sr;
            float cw = MathF.Cos(w), sw = MathF.Sin(w);
            float re = 1f, im = 0f;
            float fall = MathF.Exp(-1f / (d * sr)), env = 1f;
            int attackN = Math.Max(1, (int)(attack * sr));
            for (int i = 0; i < n && at + i < dst.Length; i++)
            {
                float a = i < attackN ? i / (float)attackN : (env *= fall);
                if (at + i >= 0) dst[at + i] += im * amp * a;
                float nr = re * cw - im * sw;
                im = re * sw + im * cw;
                re = nr;
                if ((i & 4095) == 4095) { float m = 1f / MathF.Sqrt(re * re + im * im); re *= m; im *= m; }
            }
        }
    }

    /// <summary>A tone that glides between two pitches, for chirps, sweeps and glugs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Chirp(float[] dst, int sr, float start, float duration, float fromHz, float toHz, float level, float attack = 0.005f)
    {
        int at = At(start, sr);
        int n = SampleOps.Samples(duration, sr);
        float phase = 0f;
        for (int i = 0; i < n && at + i < dst.Length; i++)
        {
            float k = i / (float)n;
            float f = fromHz * MathF.Pow(toHz / fromHz, k);
            phase += f / sr;
            float t = i / (float)sr;
            float env = Envelope.Smooth(t, 0f, attack) * (1f - Envelope.Smooth(t, duration * 0.6f, duration));
            if (at + i >= 0) dst[at + i] += MathF.Sin(MathF.Tau * phase) * env * level;
        }
    }

    /// <summary>Folds a rendered timeline longer than the loop back over its start (tails of late events wrap round).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fold(float[] timeline, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < timeline.Length; i++) loop[i % loopLength] += timeline[i];
        return loop;
    }

    /// <summary>
    /// Fades the last moments of a dry layer before it goes into a reverb, so a layer cut off by
    /// its buffer's end dies away instead of stopping dead under the tail.
    /// </summary>
    public static float[] Dry(float[] buf, int sr, float seconds = 0.05f)
    {
        SampleOps.FadeOut(buf, SampleOps.Samples(seconds, sr));
        return buf;
    }

    /// <summary>One-shot finish: no offset, soft edges, a consistent peak.</summary>
    public static float[] Finish(float[] buf, int sr, float peak = 0.89f, float fadeOut = 0.02f)
    {
        SampleOps.RemoveDc(buf, sr);
        SampleOps.FadeEdges(buf, sr, 0.001f, fadeOut);
        return SampleOps.Normalize(buf, peak);
    }

    /// <summary>
    /// Finish for a loop with no silence of its own (wind, crickets, a swarm): its seam is moved to
    /// its quietest 80 ms, so a restart gap in playback hides in a lull.
    /// </summary>
    public static float[] FinishBed(float[] loop, int sr, float peak) =>
        FinishLoop(SampleOps.RotateToQuietest(loop, SampleOps.Samples(0.08f, sr)), peak);

    /// <summary>
    /// Loop finish: removes the offset without a seam (the high-pass runs once over the loop to
    /// settle, then again for real) and sets the peak. No fades: a loop has no ends.
    /// </summary>
    public static float[] FinishLoop(float[] loop, float peak = 0.89f)
    {
        float mean = 0f;
        foreach (var x in loop) mean += x;
        mean /= loop.Length;
        for (int i = 0; i < loop.Length; i++) loop[i] -= mean;
        return SampleOps.Normalize(loop, peak);
    }
}
