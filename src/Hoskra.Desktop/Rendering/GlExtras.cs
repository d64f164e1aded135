using System.Runtime.InteropServices;

namespace Hoskra.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap that the shadow map needs: depth comparison on its
/// texture and no colour buffer on its framebuffer. They come from the system's OpenGL library,
/// which serves the window's current context; when it or a call is missing, the caller goes on
/// without shadows.
/// </summary>
internal static unsafe class GlExtras
{
    private const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203, None = 0;

    private static bool _looked;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, void> _drawBuffer, _readBuffer;

    internal static readonly string[] Libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>Whether the calls were found (looked up once).</summary>
    public static bool Available
    {
        get
        {
            if (_looked) return _texParameteri != null && _drawBuffer != null && _readBuffer != null;
            _looked = true;
            foreach (var name in Libraries)
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tp)
                    && NativeLibrary.TryGetExport(lib, "glDrawBuffer", out var db)
                    && NativeLibrary.TryGetExport(lib, "glReadBuffer", out var rb))
                {
                    _texParameteri = (delegate* unmanaged<int, int, int, void>)tp;
                    _drawBuffer = (delegate* unmanaged<int, void>)db;
                    _readBuffer = (delegate* unmanaged<int, void>)rb;
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Lets the bound 2D texture be read as a shadow sampler (depth compared, less or equal).</summary>
    public static void CompareDepth()
    {
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
    }

    /// <summary>The bound framebuffer draws and reads no colour.</summary>
    public static void NoColourBuffer()
    {
        _drawBuffer(None);
        _readBuffer(None);
    }
}
