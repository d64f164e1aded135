namespace Hoskra.Desktop;

/// <summary>The three ways the scene draws lit meshes, each with its own vertex shader.</summary>
internal enum LitKind
{
    /// <summary>One renderer at a time, with its model matrix, texture and glow.</summary>
    Object = 0,
    /// <summary>Copies of one static mesh (the trees) in one call.</summary>
    Instanced = 1,
    /// <summary>Merged static chunks, already in world space.</summary>
    World = 2,
}
