using System.Numerics;
using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

/// <summary>How a placed sound's volume and stereo side follow the listener (raylib pan: 1 left, 0 right).</summary>
public sealed class AudioPlacementTests
{
    [Theory]
    // position x, z; blend; expected gain; expected pan
    [InlineData(0f, 0.5f, 1f, 1f, 0.5f)]      // inside the minimum distance, straight ahead
    [InlineData(0f, 20.5f, 1f, 0.5f, 0.5f)]   // half way from min 1 to max 40
    [InlineData(0f, 40f, 1f, 0f, 0.5f)]       // at the maximum: silent
    [InlineData(0f, 80f, 1f, 0f, 0.5f)]       // beyond it too
    [InlineData(0f, 40f, 0f, 1f, 0.5f)]       // not placed: same everywhere
    [InlineData(0f, 40f, 0.5f, 0.5f, 0.5f)]   // half placed: half the attenuation
    [InlineData(5f, 0f, 1f, 0.8974f, 0.1f)]   // to the right: right channel
    [InlineData(-5f, 0f, 1f, 0.8974f, 0.9f)]  // to the left: left channel
    [InlineData(-5f, 0f, 0.5f, 0.9487f, 0.7f)]
    public void Gain_and_pan_follow_distance_side_and_blend(float x, float z, float blend, float gain, float pan)
    {
        RaylibAudioBackend.Placement(new Vector3(x, 1.7f, z), blend, 1f, 40f, new Vector3(0, 1.7f, 0), Vector3.UnitX, out float g, out float p);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Pan_follows_the_listener_turning_round()
    {
        // Listener turned to face -Z: its right is -X, so a sound at +X is now on the left.
        RaylibAudioBackend.Placement(new Vector3(5, 0, 0), 1f, 1f, 40f, Vector3.Zero, -Vector3.UnitX, out _, out float p);
        Assert.True(p > 0.5f);
    }

    [Fact]
    public void Samples_become_clamped_16_bit_pcm()
    {
        var pcm = RaylibAudioBackend.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN });
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32768, 0 }, pcm);
    }
}
