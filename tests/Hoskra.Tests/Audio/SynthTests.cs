/*
 * Checks the sound building blocks by measuring what they produce, not by comparing with stored
 * audio. The signal tests fill or render a buffer at 22050 samples per second, then judge its
 * level, peak, zero crossings or single samples against loose bounds. Tone supplies the known sine
 * input and SteadyRms the settled level of a filtered one. Random sources get fixed seeds, so each
 * run sees the same noise. ProcessInPlace overwrites its buffer, so a level needed from before a
 * filter has to be read first.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.Audio;

public class SynthTests
{
    private const int Sr = 22050;

    /// <summary>
    /// A sine of peak 1 starting at phase zero; over whole cycles its RMS is 1/√2.
    /// </summary>
    private static float[] Tone(float freq, int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = MathF.Sin(MathF.Tau * freq * i / Sr);
        return s;
    }

    /// <summary>
    /// Only the second half is measured, so the filter's start-up transient does not count towards
    /// the gain.
    /// </summary>
    private static float SteadyRms(float[] s) => SampleOps.Rms(s[(s.Length / 2)..]);

    [Theory]
    [InlineData("low", 200f, 1f)]
    [InlineData("low", 6000f, 0.05f)]
    [InlineData("high", 200f, 0.05f)]
    [InlineData("high", 6000f, 1f)]
    [InlineData("band", 1000f, 1f)]
    [InlineData("band", 100f, 0.15f)]
    [InlineData("band", 8000f, 0.15f)]
    public void Biquads_pass_and_stop_where_designed(string kind, float freq, float expectedGain)
    {
        var f = kind switch
        {
            "low" => Biquad.LowPass(Sr, 1000f),
            "high" => Biquad.HighPass(Sr, 1000f),
            _ => Biquad.BandPass(Sr, 1000f, 2f),
        };
        var s = Tone(freq, Sr);
        f.ProcessInPlace(s);
        // Dividing by a unit sine's RMS, about 0.7071, turns the level into a gain: 1 means the
        // tone came through unchanged.
        float gain = SteadyRms(s) / 0.7071f;
        // An expected gain of 1 marks a tone to be passed, with some tolerance; a smaller number
        // is a strict upper limit, so 0.05 demands less than a twentieth.
        if (expectedGain >= 1f) Assert.InRange(gain, 0.85f, 1.1f);
        else Assert.True(gain < expectedGain, $"{kind} at {freq} Hz lets through {gain}");
    }

    [Fact]
    public void Noise_colours_tilt_as_their_names_say()
    {
        // Share of energy above 3 kHz: white > pink > brown.
        float High(Func<float> next)
        {
            var s = new float[Sr];
            for (int i = 0; i < s.Length; i++) s[i] = next();
            // The full level has to be read before the high-pass overwrites the buffer. The result
            // is a ratio of RMS levels, so 0.5 means a quarter of the energy.
            float all = SampleOps.Rms(s);
            Biquad.HighPass(Sr, 3000f).ProcessInPlace(s);
            return SampleOps.Rms(s) / all;
        }
        // Each colour has its own generator with the same seed, so drawing from one does not shift
        // the numbers another gets.
        var white = new WhiteNoise(new SynthRandom(1));
        var pink = new PinkNoise(new SynthRandom(1));
        var brown = new BrownNoise(new SynthRandom(1));
        float w = High(white.Next), p = High(pink.Next), b = High(brown.Next);
        Assert.True(w > p * 1.5f && p > b * 1.5f, $"white {w}, pink {p}, brown {b}");
    }

    [Fact]
    public void MakeLoop_joins_noise_without_a_seam_and_keeps_the_level()
    {
        var rng = new SynthRandom(9);
        var pink = new PinkNoise(rng);
        // Low-passed noise changes little from one sample to the next, which is what makes a small
        // step across the join a fair demand below.
        var lp = OnePole.LowPass(500f, Sr);
        var raw = new float[Sr * 3];
        for (int i = 0; i < raw.Length; i++) raw[i] = lp.Process(pink.Next());
        int xf = Sr / 2;
        // With 66150 raw samples and a join of 11025, the loop keeps 55125, so raw[55125] is the
        // first sample cut off.
        var loop = SampleOps.MakeLoop(raw, xf);
        Assert.Equal(raw.Length - xf, loop.Length);
        // The sample after the last is the first: it continues the tail that was cut off.
        Assert.Equal(raw[loop.Length], loop[0], 3);
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.05f);
        float head = SampleOps.Rms(loop[..xf]), middle = SampleOps.Rms(loop[xf..(2 * xf)]);
        Assert.InRange(head / middle, 0.6f, 1.5f);
    }

    [Fact]
    public void RotateToQuietest_turns_a_loop_to_start_in_its_lull()
    {
        var loop = Tone(440f, Sr);
        // The lull spans 1000 samples, longer than the 400 passed to RotateToQuietest.
        for (int i = 14000; i < 15000; i++) loop[i] *= 0.01f;
        var turned = SampleOps.RotateToQuietest(loop, 400);
        Assert.Equal(loop.Length, turned.Length);
        // Still the same loop, just started elsewhere: find the shift and check every sample.
        int shift = Array.FindIndex(Enumerable.Range(0, loop.Length).ToArray(), k => Enumerable.Range(0, 50).All(i => turned[i] == loop[(k + i) % loop.Length]));
        // FindIndex returns -1 when no shift matches, and this range rejects that too.
        Assert.InRange(shift, 14000, 15000);
        for (int i = 0; i < loop.Length; i++) Assert.Equal(loop[(shift + i) % loop.Length], turned[i]);
    }

    [Fact]
    public void Modal_bank_rings_at_its_mode_and_dies_away_on_time()
    {
        var bank = new ModalBank(Sr, new[] { 440f }, new[] { 0.5f }, new[] { 1f });
        var s = new float[Sr];
        // One unit impulse, then silence: everything after the first sample is the bank's own
        // ringing.
        for (int i = 0; i < s.Length; i++) s[i] = bank.Process(i == 0 ? 1f : 0f);
        // Zero crossings over the first 0.1 s: about 2 × 440 × 0.1.
        int crossings = 0;
        // Compares the signs of neighbouring samples, zero counting as positive. A sine crosses
        // twice a cycle, so 44 cycles give about 88.
        for (int i = 1; i < Sr / 10; i++) if (s[i - 1] < 0 != s[i] < 0) crossings++;
        Assert.InRange(crossings, 84, 92);
        // Both windows last 50 ms, about 22 cycles at 440 Hz, so each is sure to contain full
        // swings of the wave.
        float early = SampleOps.Peak(s[..(Sr / 20)]);
        float at05 = SampleOps.Peak(s[(Sr / 2)..(Sr / 2 + Sr / 20)]);
        // 60 dB down at the decay time: a thousandth, give or take the window.
        Assert.InRange(at05 / early, 0.0005f, 0.003f);
    }

    [Fact]
    public void Reverb_adds_a_tail_that_fades_out()
    {
        var click = new float[Sr / 10];
        click[10] = 1f;
        var wet = Reverb.Apply(click, Sr, 0.8f, 0.5f, 1f, 0f, 2f);
        Assert.Equal(click.Length + 2 * Sr, wet.Length);
        // This window opens where the click buffer ended, so it holds only tail; the late one is
        // the last 0.2 s.
        float early = SampleOps.Rms(wet[(Sr / 10)..(Sr / 2)]);
        float late = SampleOps.Rms(wet[^(Sr / 5)..]);
        Assert.True(early > 0f);
        Assert.True(late < early * 0.2f);
    }

    [Fact]
    public void Formant_voice_puts_energy_in_its_vowel_formants()
    {
        // Share of the voice's energy in a narrow band around a frequency.
        float Around(Vowel v, float freq)
        {
            var s = FormantVoice.Render(new VoiceSettings { Duration = 0.6f, Vowels = new[] { v }, Pitch = Curve.Constant(110f) }, Sr, new SynthRandom(3));
            float all = SampleOps.Rms(s);
            Biquad.BandPass(Sr, freq, 4f).ProcessInPlace(s);
            // A second pass with a fresh filter steepens the band's sides, so energy from
            // neighbouring frequencies counts for less.
            Biquad.BandPass(Sr, freq, 4f).ProcessInPlace(s);
            return SampleOps.Rms(s) / all;
        }
        // "oo" has its second formant near 870 Hz, "ah" its first near 730 Hz; "ee" has neither.
        Assert.True(Around(Vowel.U, 870f) > 4f * Around(Vowel.I, 870f));
        Assert.True(Around(Vowel.A, 730f) > 4f * Around(Vowel.I, 730f));
    }

    [Fact]
    public void Curve_eases_between_points_and_holds_outside()
    {
        // The numbers are time and value pairs: (0, 0), (1, 10), (2, 10). A straight line would
        // give 1 at 0.1, and an odd count leaves a time without its value.
        var c = new Curve(0f, 0f, 1f, 10f, 2f, 10f);
        Assert.Equal(0f, c.At(-1f));
        Assert.Equal(5f, c.At(0.5f), 3);
        Assert.True(c.At(0.1f) < 1f); // eased start
        Assert.Equal(10f, c.At(5f));
        Assert.Throws<ArgumentException>(() => new Curve(0f, 1f, 2f));
    }

    [Fact]
    public void Wav_file_holds_the_clip()
    {
        var path = Path.Combine(Path.GetTempPath(), "hoskra_synth_test.wav");
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f };
        WavFile.Write(path, samples, Sr);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal(Sr, BitConverter.ToInt32(bytes, 24));
        // Samples are 16-bit and follow the 44-byte header, so sample i sits at 44 + 2i: byte 46
        // holds 0.5 and byte 52 holds -1, which scales to -32767.
        Assert.Equal(16384, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(bytes, 52));
    }
}
