using System.Numerics;
using System.Runtime.InteropServices;
using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

/// <summary>The server's raw motion events read into the two movements the look can take.</summary>
public class RawPointerTests
{
    /// <summary>An XIRawEvent as the X library lays it out: the valuator mask and the packed values (accelerated, raw).</summary>
    private static Vector2[] Read(byte mask, double[] accelerated, double[] raw)
    {
        IntPtr ev = Marshal.AllocHGlobal(96), maskMem = Marshal.AllocHGlobal(4), values = Marshal.AllocHGlobal(64), raws = Marshal.AllocHGlobal(64);
        try
        {
            for (int i = 0; i < 96; i++) Marshal.WriteByte(ev, i, 0);
            Marshal.WriteInt32(maskMem, mask);
            Marshal.Copy(accelerated, 0, values, accelerated.Length);
            Marshal.Copy(raw, 0, raws, raw.Length);
            Marshal.WriteInt32(ev, 64, 1);
            Marshal.WriteIntPtr(ev, 72, maskMem);
            Marshal.WriteIntPtr(ev, 80, values);
            Marshal.WriteIntPtr(ev, 88, raws);
            Vector2 r = Vector2.Zero, m = Vector2.Zero;
            X11RawPointer.AddMotion(ev, ref r, ref m);
            return new[] { r, m };
        }
        finally
        {
            Marshal.FreeHGlobal(ev); Marshal.FreeHGlobal(maskMem); Marshal.FreeHGlobal(values); Marshal.FreeHGlobal(raws);
        }
    }

    [Theory]
    // x and y both moved: each array holds x then y.
    [InlineData(0b011, new[] { 9.0, -4.5 }, new[] { 3.0, -1.5 }, 3f, -1.5f, 9f, -4.5f)]
    // Only y moved: the first packed value is y.
    [InlineData(0b010, new[] { 6.0 }, new[] { 2.0 }, 0f, 2f, 0f, 6f)]
    // Only x, and a wheel valuator after it that is not movement.
    [InlineData(0b101, new[] { 4.0, 120.0 }, new[] { 1.0, 1.0 }, 1f, 0f, 4f, 0f)]
    // A wheel alone moves nothing.
    [InlineData(0b100, new[] { 120.0 }, new[] { 1.0 }, 0f, 0f, 0f, 0f)]
    public void Raw_and_accelerated_movement_are_read_from_the_packed_valuators(byte mask, double[] accelerated, double[] raw, float rx, float ry, float ax, float ay)
    {
        var got = Read(mask, accelerated, raw);
        Assert.Equal(new Vector2(rx, ry), got[0]);
        Assert.Equal(new Vector2(ax, ay), got[1]);
    }
}
