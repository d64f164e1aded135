namespace Hoskra.Platform;

/// <summary>Whole-buffer operations for building clips: mixing, levels, fades, seamless loops.</summary>
public static class SampleOps
{
    public static int Samples(float seconds, int sampleRate) => Math.Max(1, (int)(seconds * sampleRate));

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at sample <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Adds with wrap-around: for loops, a sound that runs past the end continues at the start.</summary>
    public static void MixWrapped(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int k = (offset + i) % n; if (k < 0) k += n;
            dst[k] += src[i] * gain;
        }
    }

    public static float Peak(float[] buf)
    {
        float p = 0f;
        foreach (var x in buf) { float a = MathF.Abs(x); if (a > p) p = a; }
        return p;
    }

    public static float Rms(float[] buf)
    {
        double s = 0;
        foreach (var x in buf) s += x * x;
        return buf.Length == 0 ? 0f : (float)Math.Sqrt(s / buf.Length);
    }

    /// <summary>Scales so the peak is <paramref name="peak"/> (silence stays silence).</summary>
    public static float[] Normalize(float[] buf, float peak = 0.89f)
    {
        float p = Peak(buf);
        if (p < 1e-9f) return buf;
        Scale(buf, peak / p);
        return buf;
    }

    public static void Scale(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    /// <summary>Removes a steady offset so fades end on true silence.</summary>
    public static void RemoveDc(float[] buf, int sampleRate)
    {
        var hp = OnePole.HighPass(18f, sampleRate);
        for (int i = 0; i < buf.Length; i++) buf[i] = hp.Process(buf[i]);
    }

    public static void FadeIn(float[] buf, int samples)
    {
        samples = Math.Min(samples, buf.Length);
        for (int i = 0; i < samples; i++)
        {
            float k = (float)i / samples;
            buf[i] *= k * k * (3f - 2f * k);
        }
    }

    public static void FadeOut(float[] buf, int samples)
    {
        samples = Math.Min(samples, buf.Length);
        int n = buf.Length;
        for (int i = 0; i < samples; i++)
        {
            float k = (float)i / samples;
            buf[n - 1 - i] *= k * k * (3f - 2f * k);
        }
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, int sampleRate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        FadeIn(buf, (int)(inSeconds * sampleRate));
        FadeOut(buf, (int)(outSeconds * sampleRate));
    }

    /// <summary>
    /// Makes a seamless loop of length <c>buf.Length − crossfade</c>: the extra tail is blended
    /// (equal power) over the head, so the last sample runs straight on into the first.
    /// </summary>
    public static float[] MakeLoop(float[] buf, int crossfade)
    {
        crossfade = Math.Clamp(crossfade, 1, buf.Length / 2);
        int len = buf.Length - crossfade;
        var output = new float[len];
        Array.Copy(buf, output, len);
        for (int i = 0; i < crossfade; i++)
        {
            float k = (i + 0.5f) / crossfade;
            float fadeIn = MathF.Sin(k * MathF.PI * 0.5f);
            float fadeOut = MathF.Cos(k * MathF.PI * 0.5f);
            output[i] = buf[i] * fadeIn + buf[len + i] * fadeOut;
        }
        return output;
    }

    /// <summary>
    /// Turns a loop round so it starts (and so wraps) in its quietest moment: a player that
    /// restarts a loop with a tiny gap is then least likely to be heard doing it.
    /// </summary>
    public static float[] RotateToQuietest(float[] loop, int window)
    {
        int n = loop.Length;
        window = Math.Clamp(window, 1, n);
        // Running energy over a circular window, sampled every window/4 samples.
        int step = Math.Max(1, window / 4);
        double best = double.MaxValue;
        int bestStart = 0;
        for (int start = 0; start < n; start += step)
        {
            double e = 0;
            for (int i = 0; i < window; i += 4)
            {
                float x = loop[(start + i) % n];
                e += x * x;
            }
            if (e < best) { best = e; bestStart = start; }
        }
        int seam = (bestStart + window / 2) % n;
        var output = new float[n];
        for (int i = 0; i < n; i++) output[i] = loop[(seam + i) % n];
        return output;
    }

    /// <summary>Gentle saturation: loud layers blend instead of clipping.</summary>
    public static void SoftClip(float[] buf, float drive = 1f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Reads at a different speed (linear interpolation): pitch and length change together.</summary>
    public static float[] Resample(float[] buf, float speed)
    {
        int n = Math.Max(1, (int)(buf.Length / speed));
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float p = i * speed;
            int a = (int)p;
            if (a >= buf.Length - 1) { output[i] = buf[^1]; continue; }
            float k = p - a;
            output[i] = buf[a] + (buf[a + 1] - buf[a]) * k;
        }
        return output;
    }

    /// <summary>Filters in place through a one-pole low-pass (distance, muffling).</summary>
    public static void LowPass(float[] buf, float cutoff, int sampleRate)
    {
        var lp = OnePole.LowPass(cutoff, sampleRate);
        for (int i = 0; i < buf.Length; i++) buf[i] = lp.Process(buf[i]);
    }

    public static void HighPass(float[] buf, float cutoff, int sampleRate)
    {
        var hp = OnePole.HighPass(cutoff, sampleRate);
        for (int i = 0; i < buf.Length; i++) buf[i] = hp.Process(buf[i]);
    }

    /// <summary>Trims or pads with silence to an exact length.</summary>
    public static float[] Fit(float[] buf, int length)
    {
        if (buf.Length == length) return buf;
        var output = new float[length];
        Array.Copy(buf, output, Math.Min(length, buf.Length));
        return output;
    }
}
