/*
 * Feeds interleaved stereo buffers through RoomReverb, which rewrites them in place, and measures
 * what comes out. Target asks for an amount of echo and Amount glides towards it only as sound is
 * processed, so the tests push silence through first to let it settle. Impulse supplies a click,
 * Run cuts a buffer into blocks, and Energy sums the squares over a span of time.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.Audio;

public sealed class RoomReverbTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Left and right samples alternate, so the length is doubled, and the first two entries are
    /// the same click in both ears.
    /// </summary>
    private static float[] Impulse(float seconds)
    {
        var buf = new float[(int)(seconds * Rate) * 2];
        buf[0] = 1f; buf[1] = 1f;
        return buf;
    }

    // Runs a buffer through in device-sized blocks, as the sound thread does.
    private static void Run(RoomReverb room, float[] stereo, int block = 480)
    {
        for (int at = 0; at < stereo.Length; at += block * 2)
            room.Process(stereo.AsSpan(at, Math.Min(block * 2, stereo.Length - at)));
    }

    /// <summary>
    /// Doubling comes after the cast, so a span starts on a left sample: 0.05 s is frame 2400,
    /// index 4800. An end beyond the buffer is cut to its length.
    /// </summary>
    private static double Energy(float[] s, float from, float to)
    {
        double e = 0;
        for (int i = (int)(from * Rate) * 2; i < Math.Min(s.Length, (int)(to * Rate) * 2); i++) e += s[i] * (double)s[i];
        return e;
    }

    [Fact]
    public void Outside_the_mix_passes_through_untouched()
    {
        var room = new RoomReverb(Rate);
        var input = new float[9600];
        for (int i = 0; i < input.Length; i++) input[i] = MathF.Sin(i * 0.05f) * 0.5f;
        // A copy is needed because processing overwrites the buffer. Target is left alone, so this
        // also checks that a new room starts with no echo.
        var output = (float[])input.Clone();
        Run(room, output);
        Assert.Equal(input, output);
    }

    [Fact]
    public void Inside_a_click_rings_on_briefly_and_dies_away()
    {
        var room = new RoomReverb(Rate) { Target = 1f };
        // Rate / 5 is 9600 floats, or 4800 stereo frames: 0.1 s of silence.
        Run(room, new float[Rate / 5]);   // the amount glides up first
        Assert.Equal(1f, room.Amount);
        var s = Impulse(2f);
        Run(room, s);
        // The early window opens at 4 ms to leave out the click itself, which sits at time zero.
        double early = Energy(s, 0.004f, 0.05f), tail = Energy(s, 0.05f, 0.4f), late = Energy(s, 1.2f, 2f);
        Assert.True(early > 1e-3, "no early reflections: " + early);
        Assert.True(tail > 1e-4, "no tail: " + tail);
        // A short room: after a second and a bit the echo is 60 dB below the reflections.
        Assert.True(late < early * 1e-6, $"the tail lingers: {late} after 1.2 s against {early} early");
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // The two ears hear different rooms.
        double diff = 0;
        // The click was equal in both ears, so a difference between them can only come from the
        // room.
        for (int i = (int)(0.05f * Rate); i < (int)(0.3f * Rate); i++) diff += Math.Abs(s[2 * i] - s[2 * i + 1]);
        Assert.True(diff > 1e-3);
    }

    [Fact]
    public void Going_in_and_out_glides_and_an_old_echo_never_comes_back()
    {
        var room = new RoomReverb(Rate) { Target = 1f };
        var block = new float[2 * Rate / 100];   // 10 ms
        room.Process(block);
        Assert.InRange(room.Amount, 0.05f, 0.95f);   // part way after 10 ms, not switched
        Run(room, new float[Rate / 5]);
        Assert.Equal(1f, room.Amount);

        // Only 0.1 s long, so the echo is still ringing when the target drops to 0.
        var s = Impulse(0.1f);
        Run(room, s);
        room.Target = 0f;
        Run(room, new float[Rate / 5]);
        Assert.Equal(0f, room.Amount);
        Run(room, new float[Rate / 10]);   // the room is left: its lines are emptied
        room.Target = 1f;
        var after = new float[Rate];
        Run(room, after);
        // The input is pure silence, so anything other than an exact 0 would be the old echo let
        // out again.
        Assert.All(after, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Infinity becomes 0 while 7 becomes 1, so plain clamping isn't enough: values that aren't
    /// finite have to be caught separately.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(0.4f, 0.4f)]
    public void Targets_out_of_range_are_taken_in_range(float asked, float kept)
    {
        var room = new RoomReverb(Rate) { Target = asked };
        Assert.Equal(kept, room.Target);
    }

    [Fact]
    public void A_broken_sample_does_not_poison_the_room()
    {
        var room = new RoomReverb(Rate) { Target = 1f };
        var s = Impulse(0.5f);
        // An even index is the left ear and an odd one the right, so each channel gets one bad
        // value. In a line that feeds back on itself, a NaN would otherwise go round for good.
        s[200] = float.NaN; s[401] = float.PositiveInfinity;
        Run(room, s);
        var after = Impulse(0.5f);
        Run(room, after);
        Assert.All(after, v => Assert.True(float.IsFinite(v)));
        // Being finite isn't enough, since a room gone silent would pass that; the second click
        // must still ring.
        Assert.True(Energy(after, 0.05f, 0.4f) > 1e-5);
    }
}
