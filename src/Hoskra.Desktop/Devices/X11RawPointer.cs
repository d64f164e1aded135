using System.Numerics;
using System.Runtime.InteropServices;

namespace Hoskra.Desktop;

/// <summary>
/// The mouse as the X server reports it, on a connection of our own: button presses counted (raylib
/// keeps only the button's state at each poll, so a click pressed and let go between two polls is
/// invisible to it) and the pointer's movement, both as the device sent it (raw) and as the
/// system's pointer speed and acceleration turn it. raylib always takes the raw movement while the
/// cursor is captured, and gives no way to ask for the other; the accelerated reading here is how
/// the game offers raw movement off.
/// Movement from a device that reports places rather than steps (a tablet, a remote desktop) is
/// not counted: <see cref="MotionUsable"/> is false for that poll. Linux with X11 only; elsewhere
/// (or when the server lacks the input extension 2.0) <see cref="TryOpen"/> answers null.
/// </summary>
public sealed unsafe partial class X11RawPointer : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15, XIRawMotion = 17;
    private const int XIAllMasterDevices = 1;
    private const int XIValuatorClass = 2, XIModeAbsolute = 1;
    private const int ButtonCount = 3, MaxDevices = 256;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[ButtonCount];
    // Per source device: 0 not asked yet, 1 moves by steps, 2 reports places.
    private readonly byte[] _deviceKind = new byte[MaxDevices];
    // One XEvent (24 longs); kept so polling allocates nothing.
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);

    private X11RawPointer(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Movement since the last <see cref="Drain"/>, as the device sent it.</summary>
    public Vector2 RawMotion { get; private set; }
    /// <summary>Movement since the last <see cref="Drain"/>, with the system's pointer speed and acceleration.</summary>
    public Vector2 PointerMotion { get; private set; }
    /// <summary>False when the last drain saw movement from a device that reports places: use another reading then.</summary>
    public bool MotionUsable { get; private set; } = true;

    /// <summary>A watcher on the default display, or null when there is none to watch.</summary>
    public static X11RawPointer? TryOpen(out string reason)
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
            // counts presses only while the pointer is over the game's window, and movement only
            // while the cursor is captured.
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawMotion >> 3] |= (byte)(1 << (XIRawMotion & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11RawPointer(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call: the presses of each button and the movement.</summary>
    public void Drain()
    {
        Array.Clear(_presses);
        RawMotion = PointerMotion = Vector2.Zero;
        MotionUsable = true;
        if (_display == IntPtr.Zero) return;
        byte* ev = (byte*)_event;
        Vector2 raw = Vector2.Zero, moved = Vector2.Zero;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            byte* data = *(byte**)(ev + 48);
            int type = *(int*)(ev + 36);
            if (data != null && type == XIRawButtonPress)
            {
                // X buttons 1, 2, 3 are left, middle, right.
                int detail = *(int*)(data + 56);
                int index = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (index >= 0) _presses[index]++;
            }
            else if (data != null && type == XIRawMotion)
            {
                if (MovesBySteps(*(int*)(data + 52))) AddMotion(data, ref raw, ref moved);
                else MotionUsable = false;
            }
            XFreeEventData(_display, ev);
        }
        RawMotion = raw;
        PointerMotion = moved;
    }

    // XIRawEvent: valuators (mask length, mask, values) at 64, 72, 80; the raw values at 88. Both
    // value arrays hold one entry per bit set in the mask, in order; valuators 0 and 1 are x and y.
    internal static void AddMotion(IntPtr rawEvent, ref Vector2 raw, ref Vector2 moved) => AddMotion((byte*)rawEvent, ref raw, ref moved);

    private static void AddMotion(byte* data, ref Vector2 raw, ref Vector2 moved)
    {
        int maskLen = *(int*)(data + 64);
        byte* mask = *(byte**)(data + 72);
        double* values = *(double**)(data + 80);
        double* raws = *(double**)(data + 88);
        if (mask == null || values == null || raws == null) return;
        int k = 0;
        for (int bit = 0; bit < 2 && bit < maskLen * 8; bit++)
        {
            if ((mask[0] & (1 << bit)) == 0) continue;
            if (bit == 0) { raw.X += (float)raws[k]; moved.X += (float)values[k]; }
            else { raw.Y += (float)raws[k]; moved.Y += (float)values[k]; }
            k++;
        }
    }

    // Asked once per device: its first valuator in absolute mode means it reports places.
    private bool MovesBySteps(int device)
    {
        if ((uint)device >= MaxDevices) return false;
        if (_deviceKind[device] == 0) _deviceKind[device] = (byte)(ReportsPlaces(device) ? 2 : 1);
        return _deviceKind[device] == 1;
    }

    // XIDeviceInfo: classes count at 28, classes at 32. XIValuatorClassInfo: type 0, number 8, mode 52.
    private bool ReportsPlaces(int device)
    {
        byte* info = XIQueryDevice(_display, device, out int count);
        if (info == null) return true;
        bool places = false;
        if (count > 0)
        {
            int classes = *(int*)(info + 28);
            byte** list = *(byte***)(info + 32);
            for (int i = 0; i < classes && list != null; i++)
            {
                byte* c = list[i];
                if (c != null && *(int*)c == XIValuatorClass && *(int*)(c + 8) == 0) places = *(int*)(c + 52) == XIModeAbsolute;
            }
        }
        XIFreeDeviceInfo(info);
        return places;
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
    [LibraryImport("libXi.so.6")]
    private static partial byte* XIQueryDevice(IntPtr display, int device, out int count);
    [LibraryImport("libXi.so.6")]
    private static partial void XIFreeDeviceInfo(byte* info);
}
