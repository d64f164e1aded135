using Hoskra.Desktop;

namespace Hoskra.Tests.Rendering;

// The surface atlas's smaller levels are averaged on a worker before they go up a band a frame.
public class AtlasUploadTests
{
    [Theory]
    [InlineData(8, 8, 4)]
    [InlineData(16, 4, 5)]
    [InlineData(5, 3, 3)]
    public void EveryLevelHalvesDownToOnePixel(int width, int height, int levels)
    {
        var all = AtlasUpload.Levels(new uint[width * height], width, height);
        Assert.Equal(levels, all.Length);
        for (int i = 0; i < all.Length; i++)
            Assert.Equal(Math.Max(1, width >> i) * Math.Max(1, height >> i), all[i].Length);
        Assert.Single(all[^1]);
    }

    [Fact]
    public void APixelOfALevelIsTheRoundedAverageOfTheFourBelowItPerChannel()
    {
        // 2 x 2 blocks: one of black and white, one flat, one with every channel different.
        uint[] px =
        {
            0xFF000000u, 0xFFFFFFFFu, 0x80402010u, 0x80402010u,
            0xFFFFFFFFu, 0xFF000000u, 0x80402010u, 0x80402010u,
            0x00000001u, 0x00000002u, 0x10203040u, 0x10203040u,
            0x00000003u, 0x00000004u, 0x10203040u, 0x10203040u,
        };
        var levels = AtlasUpload.Levels(px, 4, 4);
        Assert.Equal(new uint[] { 0xFF808080u, 0x80402010u, 0x00000003u, 0x10203040u }, levels[1]);
        // The top level is the average of those four, channel by channel: alpha (255 + 128 + 0 + 16) / 4 rounds to 100 (0x64).
        Assert.Equal(0x6438_3435u, levels[2][0]);
    }
}
