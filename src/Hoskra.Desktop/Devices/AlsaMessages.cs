using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hoskra.Desktop;

/// <summary>
/// The Linux sound library prints a few dozen lines to the terminal while it looks for a device that
/// is not there. Its messages go to a handler of ours that drops them; the game says in one line
/// of its own whether it has sound.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _done;

    /// <summary>Sends the sound library's messages nowhere (Linux only; elsewhere nothing to do).</summary>
    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // Kept loaded: the handler stays in place for as long as the process runs.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Drop);
    }

    // The library calls it with a format and further arguments, which a handler may ignore.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
