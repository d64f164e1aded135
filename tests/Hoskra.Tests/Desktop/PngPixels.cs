/*
 * Turns the bytes of a PNG file into an RGBA buffer and measures that buffer, so that a test can
 * judge a screenshot by its pixels. Decode walks the chunks, gathers the compressed IDAT data,
 * inflates it and undoes the row filters, with Paeth as the predictor for filter 4. Instances come
 * out of Decode with their size and pixels set together, and the measuring methods read them
 * without changing them. Files outside the supported format end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hoskra.Tests.Desktop;

/// <summary>
/// Decodes an 8-bit RGB or RGBA PNG (what raylib writes) into RGBA pixels, enough to tell a real
/// frame from a blank one.
/// </summary>
public sealed class PngPixels
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; private init; } = Array.Empty<byte>();

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static PngPixels Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        // A chunk starts with a 4-byte length and a 4-byte type, so with fewer than 8 bytes left
        // there is no further chunk to read.
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8];
                colorType = data[9];
                if (depth != 8 || (colorType != 2 && colorType != 6) || data[12] != 0)
                    throw new InvalidDataException("unsupported PNG: depth " + depth + ", colour type " + colorType + ", interlace " + data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers length, type and the trailing CRC, 4 bytes each; the CRC is skipped
            // unchecked.
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row is stored as one filter byte followed by its pixels. An RGB image 10 wide has a
        // stride of 30 and takes 31 bytes per row here.
        var raw = new byte[height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A decompressing stream may return fewer bytes than asked for, so the loop goes
                // on until the buffer is full; 0 means the data ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is short");
                read += n;
            }
        }
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters must see as the row above the first one.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The already decoded bytes to the left, above and above left, one whole pixel
                // apart; left of the first pixel they count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad PNG filter " + filter),
                };
                // Filters work modulo 256, so the cast has to wrap: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return new PngPixels { Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The colour at (x, y), counted from the top left.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int o = (y * Width + x) * 4;
        return (Rgba[o], Rgba[o + 1], Rgba[o + 2]);
    }

    /// <summary>Number of distinct RGB colours.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Standard deviation of brightness (0-255) over all pixels.</summary>
    public double LumaDeviation()
    {
        double sum = 0, sq = 0;
        int n = Rgba.Length / 4;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            double l = 0.2126 * Rgba[i] + 0.7152 * Rgba[i + 1] + 0.0722 * Rgba[i + 2];
            sum += l; sq += l * l;
        }
        double mean = sum / n;
        // The mean of the squares less the square of the mean; rounding can push it just below 0
        // for a flat image, and the Max keeps Sqrt from returning NaN.
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }
}
