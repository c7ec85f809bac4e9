using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// Mouse buttons as the X server saw them happen, one by one. raylib only reports whether a button is
/// down when it polls, so a click that goes down and up between two polls is never seen; the X input
/// extension's raw events arrive on a connection of our own, in order, without taking anything from the
/// window's own event stream. Linux under X11 only: elsewhere (or without libXi) there is none, and the
/// host falls back to polled states.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    // Offsets into XGenericEventCookie and XIRawEvent on 64-bit Linux.
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    IntPtr _display;
    readonly int _opcode;
    readonly byte[] _pointerMap = new byte[32];
    readonly int _mapped;

    X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        fixed (byte* m = _pointerMap) _mapped = XGetPointerMapping(display, m, _pointerMap.Length);
    }

    /// <summary>Opens a connection that listens for every button press and release; null where that cannot be had.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var em = new EventMask { deviceid = AllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new X11RawButtons(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds every press and release that arrived since the last call to <paramref name="into"/>, oldest
    /// first, as (button, down) with the game's numbering: 0 left, 1 right, 2 middle.
    /// </summary>
    public void Drain(List<(int button, bool down)> into)
    {
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            int type = *(int*)(ev + CookieEvType);
            if (type != RawButtonPress && type != RawButtonRelease) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            int physical = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
            XFreeEventData(_display, ev);
            int button = Game(Logical(physical));
            if (button >= 0) into.Add((button, type == RawButtonPress));
        }
    }

    /// <summary>Raw events carry the physical button; a left-handed mapping swaps what it means.</summary>
    int Logical(int physical) => physical >= 1 && physical <= _mapped ? _pointerMap[physical - 1] : physical;

    static int Game(int x11Button) => x11Button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(byte* name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] static extern int XPending(IntPtr display);
    [DllImport(LibX11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(LibX11)] static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
