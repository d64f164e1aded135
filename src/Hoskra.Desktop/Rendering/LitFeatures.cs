namespace Hoskra.Desktop;

/// <summary>What a lit draw needs from its shader; anything it cannot use is left out of it.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>The mesh has ground faces (litter and earth blended by wear).</summary>
    Ground = 1,
    /// <summary>The torch's light can reach the draw.</summary>
    Spot = 2,
    /// <summary>The torch reaches it inside the shadow map's cone.</summary>
    Shadow = 4,
    /// <summary>The mesh has glass faces that glint in the torch.</summary>
    Glass = 8,
    All = 15,
}
