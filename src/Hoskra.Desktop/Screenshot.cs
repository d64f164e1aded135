using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>
/// Saves what has been drawn this frame as a PNG at an exact path. (raylib's own TakeScreenshot
/// drops the folder and writes into the working directory, so it is not used.)
/// </summary>
public static class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything is drawn.</summary>
    public static bool Capture(string fullPath, out string? error)
    {
        error = null;
        try
        {
            string? dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Draw what is still batched, so the read-back sees the whole frame.
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(img, fullPath)) { error = "could not write " + fullPath; return false; }
            }
            finally { Raylib.UnloadImage(img); }
            return true;
        }
        catch (Exception e)
        {
            error = fullPath + ": " + e.Message;
            return false;
        }
    }
}
