using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Desktop;

/// <summary>How a looping voice's stream is filled from its clip, and how a voice's levels are set.</summary>
public sealed class AudioLoopStreamTests
{
    /// <summary>A clip with no silent sample, so a gap in the output cannot pass for content.</summary>
    private static AudioClip Ramp(string name, int length, float step = 0.01f)
    {
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = (i + 1) * step;
        return new AudioClip(name, s);
    }

    private static short Pcm(float f) => (short)MathF.Round(f * 32767f);

    [Theory]
    // clip length, buffer length, buffers asked for
    [InlineData(7, 3, 9)]      // buffers that straddle the loop point at a different place each time
    [InlineData(7, 7, 4)]      // one whole clip per buffer
    [InlineData(5, 16, 3)]     // a buffer holding the clip three times over
    [InlineData(1, 4, 2)]
    [InlineData(2205, 4410, 3)]
    public void Looping_output_is_the_clip_over_and_over_without_a_gap(int clipLength, int bufferLength, int buffers)
    {
        var clip = Ramp("loop", clipLength, 0.9f / clipLength);
        var feeder = new LoopStreamFeeder();
        feeder.Start(clip, loop: true);
        var buffer = new short[bufferLength];
        int k = 0;
        for (int b = 0; b < buffers; b++)
        {
            Assert.Equal(bufferLength, feeder.Fill(buffer));
            for (int i = 0; i < bufferLength; i++, k++)
                Assert.Equal(Pcm(clip.Samples[k % clipLength]), buffer[i]);
        }
        Assert.Equal(k % clipLength, feeder.Position);
        Assert.False(feeder.Ended);
    }

    [Fact]
    public void Loop_switched_off_plays_to_the_clip_end_then_silence()
    {
        var clip = Ramp("loop", 10);
        var feeder = new LoopStreamFeeder();
        feeder.Start(clip, loop: true);
        var buffer = new short[4];
        feeder.Fill(buffer);
        feeder.Fill(buffer);
        feeder.Loop = false;

        Assert.Equal(2, feeder.Fill(buffer));
        Assert.Equal(new[] { Pcm(0.09f), Pcm(0.10f), (short)0, (short)0 }, buffer);
        Assert.True(feeder.Ended);
        Array.Fill(buffer, (short)7);
        Assert.Equal(0, feeder.Fill(buffer));
        Assert.All(buffer, s => Assert.Equal(0, s));

        // Switched back on before the voice is let go: it comes round again.
        feeder.Loop = true;
        Assert.Equal(4, feeder.Fill(buffer));
        Assert.Equal(Pcm(0.01f), buffer[0]);
    }

    [Theory]
    // start sample, expected first samples (clip of 4: -0.1 .. -0.4)
    [InlineData(2, -0.3f, -0.4f, -0.1f)]
    [InlineData(9, -0.2f, -0.3f, -0.4f)]   // past the end (the source's clock ran on another clip): wrapped
    [InlineData(-5, -0.1f, -0.2f, -0.3f)]
    public void A_loop_can_start_part_way_and_still_wraps(int start, float a, float b, float c)
    {
        var run = Ramp("run", 4, -0.1f);
        var feeder = new LoopStreamFeeder();
        feeder.Start(run, loop: true, start);
        var buffer = new short[3];
        feeder.Fill(buffer);
        Assert.Equal(new[] { Pcm(a), Pcm(b), Pcm(c) }, buffer);
    }

    [Fact]
    public void An_empty_clip_gives_silence_and_counts_as_ended()
    {
        var feeder = new LoopStreamFeeder();
        feeder.Start(new AudioClip("empty", Array.Empty<float>()), loop: true);
        var buffer = new short[] { 1, 2, 3 };
        Assert.Equal(0, feeder.Fill(buffer));
        Assert.Equal(new short[3], buffer);
        Assert.True(feeder.Ended);
    }

    [Theory]
    // source volume, one-shot scale, master, placement gain, mute, source pitch -> volume, pitch
    [InlineData(0.5f, 0.8f, 0.5f, 0.5f, false, 1f, 0.1f, 1f)]
    [InlineData(1f, 2f, 1f, 1f, false, 1.5f, 1f, 1.5f)]         // louder than full: held at 1
    [InlineData(-1f, 1f, 1f, 1f, false, 0f, 0f, 0.05f)]         // negative volume silent; pitch 0 still moves
    [InlineData(0.7f, 1f, 1f, 1f, true, 9f, 0f, 4f)]            // muted; pitch held where raylib resamples
    [InlineData(float.NaN, 1f, 1f, 1f, false, float.NaN, 0f, 1f)] // broken values are not passed on
    public void Voice_levels_come_from_the_source_and_are_held_in_range(float volume, float scale, float master, float gain,
        bool mute, float pitch, float expectVolume, float expectPitch)
    {
        RaylibAudioBackend.Mix(volume, scale, master, gain, mute, pitch, out float v, out float p);
        Assert.Equal(expectVolume, v, 4);
        Assert.Equal(expectPitch, p, 4);
    }
}
