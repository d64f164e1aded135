using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Source–filter voice: a glottal pulse train (with jitter, shimmer, breath and growl) through
/// a chain of formant resonators, which keeps the formants in a real throat's proportions. Good for grunts, groans, screams, whispers and howls.
/// </summary>
public static class FormantVoice
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(VoiceSettings v, int sampleRate, SynthRandom rng)
    {
        int n = Math.Max(1, (int)(v.Duration * sampleRate));
        var output = new float[n];
        // The tract: four formants in a row, plus a fixed fifth near 4.5 kHz that real throats share.
        var f = new Resonator[5];
        for (int i = 0; i < 5; i++) f[i] = new Resonator(sampleRate);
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
        float[] baseBw = { 80f, 100f, 150f, 220f, 300f };
        // The chain rolls off steeply above the last formant; a real mouth radiates more top than
        // that, the more so the harder the voice is pushed.
        var presence = Biquad.Peak(sampleRate, 3800f, 0.5f, 6f + 8f * Math.Clamp(v.Brightness, 0f, 1f));
        // Above the formants the chain falls far faster than a mouth does; a side branch carries the
        // top of the source straight out, as the air at the lips does.
        var airHp = Biquad.HighPass(sampleRate, 4000f);
        var airLp = Biquad.LowPass(sampleRate, 9000f);
        float air = 0.25f + 0.5f * Math.Clamp(v.Brightness, 0f, 1f);
        // Radiation from the lips tilts the spectrum up (+6 dB an octave); a pushed voice more so.
        float tilt = 0.6f + 0.3f * Math.Clamp(v.Brightness, 0f, 1f), prevY = 0f;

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
                f[0].Set(vw.F1 * s, baseBw[0] * v.Bandwidth);
                f[1].Set(vw.F2 * s, baseBw[1] * v.Bandwidth);
                f[2].Set(vw.F3 * s, baseBw[2] * v.Bandwidth);
                f[3].Set(vw.F4 * s, baseBw[3] * v.Bandwidth);
                f[4].Set(4500f * s, baseBw[4] * v.Bandwidth);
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
            float breathSrc = noise * breathAmt * gate * (v.Whisper ? 1.5f : 1f);
            float src = glottal + breathSrc;

            float y = src;
            for (int k = 0; k < 5; k++) y = f[k].Process(y);
            float lips = y - tilt * prevY;
            prevY = y;
            y = presence.Process(lips) + airLp.Process(airHp.Process(glottal + 0.3f * breathSrc)) * air;
            if (v.Rasp > 0f) y *= 1f + v.Rasp * rasp.Next();
            output[i] = y * v.Loudness.At(t);
        }
        // The chain's gain depends on the vowel; a fixed peak lets recipes layer voices by plain gains.
        return SampleOps.Normalize(output, 1f);
    }
}
