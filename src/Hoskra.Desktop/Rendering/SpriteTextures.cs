using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>
/// Uploads sprites (made in code) as textures, once and again only when their version changes.
/// One cache for the whole window: the scene and the on-screen controls share sprites.
/// </summary>
internal static class SpriteTextures
{
    private static readonly List<GpuSprite> All = new();
    private static int _users;
    // Textures die with the window; a handle from an earlier window is recognised by its generation.
    private static int _generation;

    public static void Acquire() => _users++;

    public static void Release()
    {
        if (--_users > 0) return;
        foreach (var g in All) Raylib.UnloadTexture(g.Texture);
        All.Clear();
        _users = 0;
        _generation++;
    }

    public static unsafe Texture2D? Get(Sprite? sprite)
    {
        if (sprite == null || sprite.Width <= 0 || sprite.Height <= 0 || sprite.Pixels.Length < sprite.Width * sprite.Height) return null;
        var g = sprite.GpuHandle as GpuSprite;
        if (g != null && g.Generation == _generation)
        {
            if (g.Version == sprite.Version) return g.Texture;
            fixed (uint* p = sprite.Pixels) Raylib.UpdateTexture(g.Texture, p);
            g.Version = sprite.Version;
            return g.Texture;
        }
        Texture2D tex;
        fixed (uint* p = sprite.Pixels)
        {
            var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        g = new GpuSprite { Texture = tex, Version = sprite.Version, Generation = _generation };
        All.Add(g);
        sprite.GpuHandle = g;
        return tex;
    }
}
