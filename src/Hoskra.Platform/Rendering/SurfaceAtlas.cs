namespace Hoskra.Platform;

/// <summary>
/// The detail textures of the world's surfaces, packed into one image of 4 x 4 cells, one layer
/// per cell (layer 0 stays empty: plain faces). Each cell holds its tile with a border copied from
/// the opposite edges, so a sampler can read past the tile's edge and mipmaps do not bleed
/// between layers. A face names its layer in the alpha of its vertex colours (see
/// <see cref="Code"/>); the renderer lays the layer's pixels over the face colour in world (or
/// object) space, a tile covering <see cref="WorldSize"/> metres. Layers are filled from any
/// thread; the image is published once all are in, and until then faces draw plain.
/// </summary>
public sealed class SurfaceAtlas
{
    public const int Columns = 4;
    public const int MaxLayers = Columns * Columns;
    /// <summary>Vertex alphas from here up to 254 name a layer (255 - alpha); 255 is a plain face.</summary>
    public const int FirstLayerAlpha = 255 - (MaxLayers - 1);
    /// <summary>Vertex alphas in [<see cref="GroundAlphaMin"/>, <see cref="GroundAlphaMax"/>] blend the two ground layers.</summary>
    public const int GroundAlphaMin = 128, GroundAlphaMax = 224;

    private readonly uint[] _pixels;
    private int _filled;
    private volatile Sprite? _image;

    public int TileSize { get; }
    public int Border => TileSize / 8;
    public int CellSize => TileSize + 2 * Border;
    public int Size => CellSize * Columns;
    /// <summary>Metres of world one tile covers, per layer.</summary>
    public float[] WorldSize { get; } = new float[MaxLayers];
    /// <summary>The layers the ground blends between (worn paths lean to the second).</summary>
    public int GroundLayer { get; set; }
    public int GroundWornLayer { get; set; }
    /// <summary>Each layer's average colour (0 to 1), what its detail blurs to far away; filled with the layer.</summary>
    public System.Numerics.Vector3[] Means { get; } = new System.Numerics.Vector3[MaxLayers];
    /// <summary>Layers expected before the image is published.</summary>
    public int LayerCount { get; }

    /// <summary>The packed image, or null while layers are still being made.</summary>
    public Sprite? Image => _image;

    public SurfaceAtlas(int tileSize, int layerCount)
    {
        if (tileSize < 8 || (tileSize & (tileSize - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(tileSize), "a power of two of at least 8");
        if (layerCount < 1 || layerCount >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layerCount));
        TileSize = tileSize;
        LayerCount = layerCount;
        _pixels = new uint[Size * Size];
        for (int i = 0; i < WorldSize.Length; i++) WorldSize[i] = 1f;
    }

    /// <summary>The vertex colour <paramref name="rgba"/> marked as a face of <paramref name="layer"/> (0: plain).</summary>
    public static uint Code(uint rgba, int layer)
    {
        if (layer <= 0 || layer >= MaxLayers) return rgba | 0xFF000000u;
        return (rgba & 0x00FFFFFFu) | (uint)(255 - layer) << 24;
    }

    /// <summary>The vertex colour marked as ground, <paramref name="worn"/> from 0 (untrodden) to 1 (path).</summary>
    public static uint GroundCode(uint rgba, float worn)
    {
        int a = GroundAlphaMin + (int)MathF.Round(Math.Clamp(worn, 0f, 1f) * (GroundAlphaMax - GroundAlphaMin));
        return (rgba & 0x00FFFFFFu) | (uint)a << 24;
    }

    /// <summary>The layer a vertex alpha names, or 0 for a plain face or ground.</summary>
    public static int LayerOf(byte alpha) => alpha >= FirstLayerAlpha && alpha < 255 ? 255 - alpha : 0;

    /// <summary>Copies a square tile into its cell, border included; thread-safe for distinct layers.</summary>
    public void SetLayer(int layer, Sprite tile, float worldSize)
    {
        if (layer <= 0 || layer >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer));
        if (tile.Width != TileSize || tile.Height != TileSize) throw new ArgumentException("tile is " + tile.Width + "x" + tile.Height + ", the atlas takes " + TileSize);
        WorldSize[layer] = worldSize;
        Means[layer] = MeanOf(tile);
        int cell = CellSize, border = Border, n = TileSize;
        int ox = layer % Columns * cell, oy = layer / Columns * cell;
        for (int y = 0; y < cell; y++)
        {
            int sy = ((y - border) % n + n) % n;
            int row = (oy + y) * Size + ox;
            for (int x = 0; x < cell; x++)
            {
                int sx = ((x - border) % n + n) % n;
                _pixels[row + x] = tile.Pixels[sy * n + sx];
            }
        }
        if (Interlocked.Increment(ref _filled) == LayerCount) Publish();
    }

    private static System.Numerics.Vector3 MeanOf(Sprite tile)
    {
        long r = 0, g = 0, b = 0;
        foreach (uint p in tile.Pixels) { r += p & 0xFF; g += (p >> 8) & 0xFF; b += (p >> 16) & 0xFF; }
        float k = 1f / (255f * Math.Max(1, tile.Pixels.Length));
        return new System.Numerics.Vector3(r * k, g * k, b * k);
    }

    private void Publish()
    {
        var image = new Sprite("surfaces", Size, Size);
        Array.Copy(_pixels, image.Pixels, _pixels.Length);
        image.Changed();
        _image = image;
    }
}
