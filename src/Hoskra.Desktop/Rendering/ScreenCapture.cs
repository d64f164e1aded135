using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>Saves the frame drawn so far as a PNG at a full path (raylib's own screenshot call drops the folder).</summary>
internal static class ScreenCapture
{
    public static bool Save(string fullPath, DebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(fullPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whatever is still batched must reach the frame before it is read back.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) log.Log("screenshot written: " + full);
            else log.LogFault("screenshot not written: " + full);
            return ok;
        }
        catch (Exception e)
        {
            log.LogFault("screenshot failed: " + fullPath + ": " + e.Message);
            return false;
        }
    }
}
