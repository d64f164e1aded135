/*
 * Synthesizes interface and feedback sounds as float sample arrays at sample rate sr. The methods
 * have the same parameters, fill a buffer sized in seconds and return the result of
 * SoundKit.Finish. Most only layer SoundKit calls, while HitMarker and GameOver also compute
 * samples themselves, using filters that must be fed in sample order. The two bullet-time sounds
 * and GameOver go through a reverb before finishing. Nothing is kept between calls.
 */
using System.Runtime.CompilerServices;

namespace Hoskra.Game;

/// <summary>Interface and feedback: bullet time, hit marker, clicks, popups, coins, the game-over sting.</summary>
internal static class SoundRecipesUi
{
    /// <summary>Time thickening: everything sweeps down into a low pulse.</summary>
    public static float[] BulletTimeEnter(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(1.3f, sr);
        // The second chirp starts and ends at 1.5 times the first (1050 / 700 and 105 / 70), so
        // the pair holds a fifth while falling.
        SoundKit.Chirp(b, sr, 0f, 1.1f, 700f, 70f, 0.6f, 0.01f);
        SoundKit.Chirp(b, sr, 0f, 1.1f, 1050f, 105f, 0.2f, 0.01f);
        SoundKit.Whoosh(b, sr, r, 0f, 0.9f, 4000f, 1200f, 150f, 0.9f, 0.9f);
        SoundKit.Thud(b, sr, r, 0.03f, 42f, 0.25f, 0.8f, 150f);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.8f, 0.5f, 0.35f, 1f, 0.6f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.3f);
    }

    public static float[] BulletTimeExit(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.9f, sr);
        // Turns the entry sound round: tone and noise both climb. The bell at 0.62 s arrives just
        // before the sweeps stop at 0.7 s and marks the return.
        SoundKit.Chirp(b, sr, 0f, 0.7f, 80f, 650f, 0.6f, 0.2f);
        SoundKit.Whoosh(b, sr, r, 0f, 0.7f, 200f, 1500f, 4500f, 0.9f, 0.9f);
        SoundKit.Bell(b, sr, 0.62f, 1318.5f, new[] { 1f, 2f }, 0.08f, 0.25f);
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.6f, 0.5f, 0.25f, 1f, 0.4f);
        return SoundKit.Finish(wet, sr, 0.89f, 0.2f);
    }

    /// <summary>Crisp tick that cuts through gunfire.</summary>
    public static float[] HitMarker(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.12f, sr);
        var bp = Biquad.BandPass(sr, 3800f, 2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            // Filtered noise gives the click, falling to about 37 percent after 6 ms, and a 1900
            // Hz sine lasting slightly longer gives it a pitch.
            b[i] = bp.Process(r.Bipolar()) * MathF.Exp(-t / 0.006f) * 1.5f + MathF.Sin(MathF.Tau * 1900f * t) * Envelope.AttackDecay(t, 0.001f, 0.02f) * 0.6f;
        }
        return SoundKit.Finish(b, sr, 0.89f, 0.02f);
    }

    public static float[] UiClick(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.09f, sr);
        SoundKit.Knock(b, sr, r, 0.001f, new[] { 1250f, 2950f, 4600f }, new[] { 0.018f, 0.01f, 0.006f }, 1f, 0.3f);
        SoundKit.Bell(b, sr, 0.001f, 320f, new[] { 1f }, 0.012f, 0.4f, 0.001f);
        return SoundKit.Finish(b, sr, 0.89f, 0.02f);
    }

    public static float[] Popup(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(0.95f, sr);
        SoundKit.Whoosh(b, sr, r, 0f, 0.12f, 1000f, 2500f, 1800f, 0.15f);
        SoundKit.Bell(b, sr, 0.01f, 783.99f, new[] { 1f, 2f, 3f }, 0.18f, 0.7f, 0.004f);
        SoundKit.Bell(b, sr, 0.1f, 1046.5f, new[] { 1f, 2f, 3f }, 0.25f, 0.7f, 0.004f);
        return SoundKit.Finish(b, sr, 0.89f, 0.1f);
    }

    /// <summary>
    /// Makes no random draws, so the result depends only on sr. The discarded parameter keeps the
    /// signature in line with the other recipes.
    /// </summary>
    public static float[] Coin(SynthRandom _, int sr)
    {
        var b = SoundKit.Buffer(1.1f, sr);
        float[] metal = { 1f, 2.32f, 4.25f, 6.63f };
        SoundKit.Bell(b, sr, 0.005f, 1568f, metal, 0.25f, 0.7f, 0.001f);
        SoundKit.Bell(b, sr, 0.075f, 2093f, metal, 0.35f, 0.8f, 0.001f);
        return SoundKit.Finish(b, sr, 0.89f, 0.1f);
    }

    /// <summary>Game over: a low dissonant blow, strings of noise scraping, a long dark fade.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GameOver(SynthRandom r, int sr)
    {
        var b = SoundKit.Buffer(3.6f, sr);
        // Three pairs, each a semitone apart (a ratio of about 1.059). The beating inside each
        // pair makes the dissonance.
        float[] cluster = { 55f, 58.27f, 82.41f, 87.31f, 116.54f, 123.47f };
        var lp = new Biquad(sr);
        foreach (var f in cluster)
        {
            var osc = new Oscillator(sr, r.Next());
            var tmp = new float[b.Length];
            for (int i = 0; i < tmp.Length; i++)
            {
                float t = i / (float)sr;
                // The pitch drifts by up to 0.3 percent, and adding f to the sine's argument puts
                // each voice at a different point of the drift, so they never move together.
                tmp[i] = osc.Saw(f * (1f + 0.003f * MathF.Sin(t * 0.7f + f))) * Envelope.AttackDecay(t, 0.01f, 1.3f);
            }
            // A quarter of the level per voice holds the sum of six down before it is filtered.
            SampleOps.Mix(b, tmp, 0, 0.25f);
        }
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            // Retunes the filter once every 32 samples, which is cheaper than every sample. Index
            // 0 passes the test, so the filter is set before its first use. The cutoff starts at
            // 2400 Hz and is near 1009 Hz after half a second.
            if ((i & 31) == 0) lp.SetLowPass(200f + 2200f * MathF.Exp(-t / 0.5f), 1.2f);
            b[i] = lp.Process(b[i]);
        }
        // Added after the sweep, so the closing filter does not touch it.
        SoundKit.Thud(b, sr, r, 0f, 38f, 0.5f, 1.2f, 120f);
        // A metallic scrape rising out of the dark.
        var scrape = Biquad.BandPass(sr, 1800f, 12f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)sr;
            // The centre climbs steadily from 1500 Hz to about 3660 Hz at the end of the 3.6 s
            // buffer.
            if ((i & 31) == 0) scrape.SetBandPass(1500f + 600f * t, 14f);
            b[i] += scrape.Process(r.Bipolar()) * Envelope.Adsr(t, 0.8f, 0.5f, 0.6f, 1.5f, 3.4f) * 0.5f;
        }
        var wet = Reverb.Apply(SoundKit.Dry(b, sr), sr, 0.9f, 0.5f, 0.5f, 1f, 1.5f, 0.02f, 1.3f);
        return SoundKit.Finish(wet, sr, 0.89f, 1f);
    }
}
