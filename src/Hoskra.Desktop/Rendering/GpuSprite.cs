using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>A sprite's uploaded texture, kept in <see cref="Sprite.GpuHandle"/>.</summary>
internal sealed class GpuSprite
{
    public Texture2D Texture;
    public int Version;
    public int Generation;
}
