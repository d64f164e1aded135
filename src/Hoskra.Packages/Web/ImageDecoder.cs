using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Hoskra.Packages;

/// <summary>
/// Decodes PNG, JPEG, BMP, TGA, GIF (first frame) and PSD files into sprites (RGBA8, row 0 at the
/// top). The size is read from the header first, so an image over the caps is never unpacked.
/// Safe on any thread.
/// </summary>
public static class ImageDecoder
{
    public static Sprite? Decode(byte[] data, string name, ImageLimits limits, out string error)
    {
        if (data.Length == 0) { error = "image is empty"; return null; }
        if (data.Length > limits.MaxBytes) { error = $"image file of {data.Length} bytes is over the {limits.MaxBytes}-byte cap"; return null; }
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception) { info = null; }
        if (info == null) { error = "image format not recognised"; return null; }
        int width = info.Value.Width, height = info.Value.Height;
        if (width <= 0 || height <= 0 || width > limits.MaxWidth || height > limits.MaxHeight)
        {
            error = $"image of {width}x{height} pixels is over the {limits.MaxWidth}x{limits.MaxHeight} cap";
            return null;
        }
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            string reason = e.Message.Trim();
            error = "image could not be decoded" + (reason.Length > 0 ? ": " + reason : "");
            return null;
        }
        if (image.Width != width || image.Height != height || image.Data == null || image.Data.Length < width * height * 4)
        {
            error = "image could not be decoded: its pixels do not match its header";
            return null;
        }
        var sprite = new Sprite(name, width, height);
        var pixels = MemoryMarshal.Cast<byte, uint>(image.Data.AsSpan(0, width * height * 4));
        // Sprite pixels hold bytes R, G, B, A in memory order, as the decoder writes them.
        pixels.CopyTo(sprite.Pixels);
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < sprite.Pixels.Length; i++) sprite.Pixels[i] = BinaryPrimitives.ReverseEndianness(sprite.Pixels[i]);
        error = "";
        return sprite;
    }
}
