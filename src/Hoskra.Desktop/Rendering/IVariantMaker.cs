namespace Hoskra.Desktop;

/// <summary>Builds lit shader variants ahead of their first draw (the renderer, for a scene being loaded).</summary>
internal interface IVariantMaker
{
    /// <summary>Whether draws take the surface detail (ground, wear and far variants are asked for), its atlas up yet or not.</summary>
    bool DetailReady { get; }
    /// <summary>Whether the torch's shadow map is drawn (shadowed variants are asked for).</summary>
    bool ShadowsReady { get; }
    /// <summary>
    /// Builds the variant and draws with it once, covering no pixel, sampling <paramref name="texture"/>
    /// when one is given (the driver builds a program for each kind of sampling); false when that
    /// was done already or cannot be now.
    /// </summary>
    bool Prepare(LitKind kind, LitFeatures features, Hoskra.Platform.Sprite? texture);
    /// <summary>Draws into the torch's shadow map once, covering no texel, so its shaders are finished too; false when there is nothing to do.</summary>
    bool PrepareShadowPass();
}
