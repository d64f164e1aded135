using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Source–filter voice: a glottal pulse train (with jitter, shimmer, breath and growl) through
/// parallel formant resonators. Good for grunts, groans, screams, whispers and howls.
/// </summary>
public static class FormantVoice
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(VoiceSettings v, int sampleRate, SynthRandom rng)
    {
        int n = Math.Max(1, (int)(v.Duration * sampleRate));
        var output = new float[n];
        var f = new Biquad[4];
        for (int i = 0; i < 4; i++) f[i] = new Biquad(sampleRate);
        var body = Biquad.LowPass(sampleRate, 400f, 0.7f);
        var breathHp = OnePole.HighPass(700f, sampleRate);
        var rasp = new SmoothRandom(rng, 1f / MathF.Max(1f, v.RaspRate), sampleRate);
        var white = new WhiteNoise(rng);
        var pitchDrift = new SmoothRandom(rng, 0.16f, sampleRate);
        // Read once per 32 samples (with the formant update), so its period is scaled to match.
        var tractDrift = new SmoothRandom(rng, 0.3f / 32f, sampleRate);

        float phase = 0f, periodScale = 1f, cycleGain = 1f, prevGlottal = 0f, vibPhase = 0f;
        int cycle = 0;
        float open = 0.75f - 0.35f * Math.Clamp(v.Brightness, 0f, 1f);
        float inv = 1f / sampleRate;
        float[] gains = { 1f, 0.7f, 0.4f, 0.22f };
        // The glottal source falls off towards the highs; higher formants get that level back, as in a real vocal tract.
        var lift = new float[4];
        float[] baseBw = { 80f, 110f, 160f, 220f };

        for (int i = 0; i < n; i++)
        {
            float t = i * inv;
            if ((i & 31) == 0)
            {
                float pos = v.VowelPath.At(t);
                int a = Math.Clamp((int)MathF.Floor(pos), 0, v.Vowels.Length - 1);
                int b = Math.Min(a + 1, v.Vowels.Length - 1);
                var vw = Vowel.Lerp(v.Vowels[a], v.Vowels[b], Math.Clamp(pos - a, 0f, 1f));
                float s = v.FormantShift * (1f + 1.5f * v.Drift * tractDrift.Next());
                f[0].SetBandPass(vw.F1 * s, vw.F1 * s / (baseBw[0] * v.Bandwidth));
                f[1].SetBandPass(vw.F2 * s, vw.F2 * s / (baseBw[1] * v.Bandwidth));
                f[2].SetBandPass(vw.F3 * s, vw.F3 * s / (baseBw[2] * v.Bandwidth));
                f[3].SetBandPass(vw.F4 * s, vw.F4 * s / (baseBw[3] * v.Bandwidth));
                lift[0] = 1f;
                lift[1] = MathF.Min(4f, vw.F2 * s / 700f);
                lift[2] = MathF.Min(5f, vw.F3 * s / 700f);
                lift[3] = MathF.Min(6f, vw.F4 * s / 700f);
            }

            if (v.BrightnessCurve != null && (i & 31) == 0) open = 0.75f - 0.35f * Math.Clamp(v.BrightnessCurve.At(t), 0f, 1f);
            float pitch = v.Pitch.At(t) * (1f + v.Drift * pitchDrift.Next());
            if (v.VibratoDepth > 0f)
            {
                vibPhase += v.VibratoRate * inv;
                pitch *= 1f + v.VibratoDepth * MathF.Sin(MathF.Tau * vibPhase);
            }

            float glottal = 0f;
            if (!v.Whisper)
            {
                phase += pitch * periodScale * inv;
                if (phase >= 1f)
                {
                    phase -= MathF.Floor(phase);
                    cycle++;
                    periodScale = 1f + (v.JitterCurve?.At(t) ?? v.Jitter) * rng.Gauss();
                    cycleGain = 1f + v.Shimmer * rng.Gauss();
                    if ((cycle & 1) == 1) cycleGain *= 1f - v.Subharmonic;
                }
                // Rosenberg pulse: slow opening, quicker closing, closed for the rest.
                float g;
                float rise = open * 0.62f;
                if (phase < rise) g = 0.5f - 0.5f * MathF.Cos(MathF.PI * phase / rise);
                else if (phase < open) g = MathF.Cos(0.5f * MathF.PI * (phase - rise) / (open - rise));
                else g = 0f;
                glottal = (g - prevGlottal) * cycleGain * (sampleRate / MathF.Max(60f, pitch)) * 0.12f;
                prevGlottal = g;
            }

            float breathAmt = v.Breath + (v.BreathCurve?.At(t) ?? 0f);
            float noise = breathHp.Process(white.Next());
            // Breath is louder while the glottis is open, as in a real voice.
            float gate = v.Whisper ? 1f : (phase < open ? 1f : 0.35f);
            float src = glottal + noise * breathAmt * gate * (v.Whisper ? 1.5f : 1f);

            float y = body.Process(src) * 0.15f;
            for (int k = 0; k < 4; k++) y += f[k].Process(src) * gains[k] * lift[k];
            if (v.Rasp > 0f) y *= 1f + v.Rasp * rasp.Next();
            output[i] = y * v.Loudness.At(t);
        }
        return output;
    }
}
