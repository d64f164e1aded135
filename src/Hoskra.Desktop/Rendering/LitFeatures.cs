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
    /// <summary>Some of its ground is worn (a path): the second ground layer is blended in.</summary>
    Worn = 16,
    /// <summary>All of it lies so deep in the fog that its surface detail shows only as its average colour.</summary>
    Far = 32,
    All = 63,
}
