using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>Saves the frame drawn so far as a PNG at a full path (raylib's own screenshot call drops the folder).</summary>
internal static class ScreenCapture
{
    /// <param name="overwrite">False: a file already at the path is kept and nothing is written.</param>
    public static bool Save(string fullPath, DebugLog log, bool overwrite = true)
    {
        try
        {
            var full = Path.GetFullPath(fullPath);
            // Whatever is still batched must reach the frame before it is read back.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            byte[]? png;
            try { png = EncodePng(img); }
            finally { Raylib.UnloadImage(img); }
            if (png == null)
            {
                log.LogFault("screenshot not written: " + full + ": the frame could not be encoded");
                return false;
            }
            // Through a fresh temporary file, never through whatever is planted at the target.
            if (overwrite) AtomicFile.Write(full, png);
            else
            {
                try { AtomicFile.WriteNew(full, png); }
                catch (IOException) when (File.Exists(full))
                {
                    log.LogWarning("screenshot not written: " + full + " exists and is kept");
                    return false;
                }
            }
            log.Log("screenshot written: " + full);
            return true;
        }
        catch (Exception e)
        {
            log.LogFault("screenshot failed: " + fullPath + ": " + e.Message);
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Image img)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
        if (data == null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}
