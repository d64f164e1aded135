namespace Hoskra.Game;

/// <summary>
/// The surface textures of the world, by atlas layer. A face built with one of these carries it in
/// its vertex colours; the renderer lays the matching detail over the face's own colour.
/// </summary>
public enum SurfaceKind : byte
{
    Plain = 0,
    Bark = 1,
    Needles = 2,
    Litter = 3,
    Dirt = 4,
    Rock = 5,
    Planks = 6,
    Plaster = 7,
    Rust = 8,
    Cloth = 9,
    Paper = 10,
    Skin = 11,
    Wallpaper = 12,
    /// <summary>Window glass: no texture, it catches the torch in a glint.</summary>
    Glass = 13,
}
