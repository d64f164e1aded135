/*
 * Checks that Auto blending picks additive or covering from the start colour, with (1, 0.9, 0.5)
 * adding and (0.25, 0.2, 0.05) covering, while Additive and Alpha override the colour.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class ParticleBlendTests
{
    [Theory]
    [InlineData(1f, 0.9f, 0.5f, ParticleBlend.Auto, true)]      // key glitter glows
    [InlineData(0.25f, 0.2f, 0.05f, ParticleBlend.Auto, false)] // bees cover
    [InlineData(0.25f, 0.2f, 0.05f, ParticleBlend.Additive, true)]
    [InlineData(1f, 1f, 1f, ParticleBlend.Alpha, false)]
    public void BrightParticlesAddLightAndDarkOnesCover(float r, float g, float b, ParticleBlend blend, bool additive)
        => Assert.Equal(additive, new ParticleSystem { StartColor = new Color(r, g, b), Blend = blend }.IsAdditive);
}
