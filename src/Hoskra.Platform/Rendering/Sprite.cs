/*
 * Keeps an image as a flat pixel array, filled by Generate, SetPixel or direct writes to Pixels,
 * with a version number that moves when Changed is called.
 */
namespace Hoskra.Platform;

/// <summary>An image made in code (RGBA8, row 0 at the top), used by on-screen images and materials.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }
    public int Version { get; private set; }
    public object? GpuHandle { get; set; }

    public Sprite(string name, int width, int height)
    {
        Name = name; Width = width; Height = height;
        Pixels = new uint[width * height];
    }

    public static Sprite Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var s = new Sprite(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) s.Pixels[y * width + x] = pixel(x, y).ToRgba32();
        return s;
    }

    /// <summary>
    /// Without the bounds test, x = Width would land on the next row's first pixel. Version stays
    /// as it was, so call Changed after a group of edits.
    /// </summary>
    public void SetPixel(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < Width && y < Height) Pixels[y * Width + x] = c.ToRgba32(); }
    public void Changed() => Version++;
    public override string ToString() => Name;
}
