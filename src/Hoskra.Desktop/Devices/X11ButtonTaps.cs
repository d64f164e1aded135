using System.Runtime.InteropServices;

namespace Hoskra.Desktop;

/// <summary>
/// Counts mouse button presses as the X server reports them, on a connection of our own. raylib
/// keeps only the button's state at each poll, so a click pressed and let go between two polls is
/// invisible to it; the server's raw button events still carry it. Linux with X11 only; elsewhere
/// (or when the server lacks the input extension) <see cref="TryOpen"/> answers null.
/// </summary>
public sealed unsafe partial class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int ButtonCount = 3;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[ButtonCount];
    // One XEvent (24 longs); kept so polling allocates nothing.
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watcher on the default display, or null when there is none to watch.</summary>
    public static X11ButtonTaps? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) { reason = "not X11"; return null; }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { reason = "no X display"; return null; }
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(d);
                reason = "the X server has no input extension";
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(d);
                reason = "the X input extension is older than 2.0";
                return null;
            }
            // Raw events are sent to the root window, whatever window has the pointer; the host
            // counts them only while the pointer is over the game's window.
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11ButtonTaps(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call; then <see cref="Presses"/> tells how many presses each button had.</summary>
    public void Drain()
    {
        Array.Clear(_presses);
        if (_display == IntPtr.Zero) return;
        byte* ev = (byte*)_event;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            byte* data = *(byte**)(ev + 48);
            if (*(int*)(ev + 36) == XIRawButtonPress && data != null)
            {
                // X buttons 1, 2, 3 are left, middle, right.
                int detail = *(int*)(data + 56);
                int index = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (index >= 0) _presses[index]++;
            }
            XFreeEventData(_display, ev);
        }
    }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) counted by the last <see cref="Drain"/>.</summary>
    public int Presses(int button) => (uint)button < ButtonCount ? _presses[button] : 0;

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
