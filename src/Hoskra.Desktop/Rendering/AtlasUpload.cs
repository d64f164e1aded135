using System.Runtime.InteropServices;
using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>
/// The surface atlas on its way to the GPU, a band of rows a frame instead of the whole image and
/// its mipmaps in one: the smaller levels are averaged down on a worker, the texture is made with
/// room for every level, and each frame uploads at most <see cref="RowBytesPerFrame"/> of it.
/// Until <see cref="Step"/> answers true the renderer draws plain surfaces.
/// </summary>
internal sealed unsafe class AtlasUpload : IDisposable
{
    /// <summary>Bytes of pixels uploaded a frame.</summary>
    public const int RowBytesPerFrame = 1 << 19;

    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private readonly Sprite _image;
    private readonly Task<uint[][]> _levels;
    private Texture2D _texture;
    private int _level, _row;
    private bool _done, _failed;

    private static bool _looked;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage2D;

    public AtlasUpload(Sprite image)
    {
        _image = image;
        _levels = Task.Run(() => Levels(image.Pixels, image.Width, image.Height));
    }

    /// <summary>The finished texture (valid once <see cref="Step"/> has answered true).</summary>
    public Texture2D Texture => _texture;

    /// <summary>Uploads the next band; true once every level is in and the texture can be sampled.</summary>
    public bool Step()
    {
        if (_done) return true;
        if (_failed || !_levels.IsCompleted) return false;
        if (_levels.IsFaulted) { _failed = true; return false; }
        var levels = _levels.Result;
        if (_texture.Id == 0)
        {
            if (!FindSubImage())
            {
                // Without the call the whole image goes up at once, as it did before bands.
                _texture = UploadWhole(levels, _image.Width, _image.Height);
                return _done = true;
            }
            _texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, _image.Width, _image.Height, PixelFormat.UncompressedR8G8B8A8, levels.Length),
                Width = _image.Width, Height = _image.Height, Mipmaps = levels.Length, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return false;
        }
        int budget = RowBytesPerFrame;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(_texture.Id);
        while (budget > 0 && _level < levels.Length)
        {
            int w = Math.Max(1, _image.Width >> _level), h = Math.Max(1, _image.Height >> _level);
            int rows = Math.Clamp(budget / (w * 4), 1, h - _row);
            fixed (uint* p = &levels[_level][_row * w])
                _texSubImage2D(GlTexture2D, _level, 0, _row, w, rows, GlRgba, GlUnsignedByte, p);
            budget -= rows * w * 4;
            _row += rows;
            if (_row >= h) { _level++; _row = 0; }
        }
        Rlgl.DisableTexture();
        if (_level < levels.Length) return false;
        Finish(ref _texture);
        return _done = true;
    }

    private static Texture2D UploadWhole(uint[][] levels, int width, int height)
    {
        int total = 0;
        foreach (var l in levels) total += l.Length;
        var all = new uint[total];
        int at = 0;
        foreach (var l in levels) { l.CopyTo(all, at); at += l.Length; }
        Texture2D tex;
        fixed (uint* p = all)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = levels.Length, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Finish(ref tex);
        return tex;
    }

    // Bilinear within the nearest mip level: half the reads of trilinear, and on detail this fine
    // the step between levels does not show.
    private static void Finish(ref Texture2D tex)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
    }

    /// <summary>
    /// The image and each smaller level down to one pixel, every pixel of a level the average of
    /// the two by two below it (the last row or column of an odd size is folded into its neighbour).
    /// </summary>
    public static uint[][] Levels(uint[] pixels, int width, int height)
    {
        var list = new List<uint[]> { pixels };
        int w = width, h = height;
        var src = pixels;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new uint[nw * nh];
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                    dst[y * nw + x] = Average(src[y0 * w + x0], src[y0 * w + x1], src[y1 * w + x0], src[y1 * w + x1]);
                }
            }
            list.Add(dst);
            src = dst;
            w = nw; h = nh;
        }
        return list.ToArray();
    }

    private static uint Average(uint a, uint b, uint c, uint d)
    {
        uint r = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
            r |= ((sum + 2) / 4) << shift;
        }
        return r;
    }

    private static bool FindSubImage()
    {
        if (_looked) return _texSubImage2D != null;
        _looked = true;
        foreach (var name in GlExtras.Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexSubImage2D", out var f))
            {
                _texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)f;
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (_texture.Id != 0 && !_done) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
