using System.Runtime.InteropServices;

namespace Orchardly.Desktop;

/// <summary>
/// The left mouse button's presses and releases straight from the X server, on a connection of
/// our own: XInput 2 raw button events, which every client may listen to on the root window
/// without taking them from the window library. They carry no position and come from the whole
/// screen, so <see cref="ButtonFeed"/> only uses them to fill in what the library's state missed,
/// and the host drains them only while the pointer is over its focused window.
/// </summary>
sealed unsafe class X11ButtonStream : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    // Offsets in Xlib's 64-bit event structures: XGenericEventCookie's extension, evtype and
    // data; XIRawEvent's detail (the button).
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56, XEventSize = 192;

    IntPtr display;
    readonly int opcode;
    readonly byte[] buttonMap = new byte[256];
    readonly int mapped;

    X11ButtonStream(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        // Raw events name the physical button; a left-handed mapping makes another one "left".
        fixed (byte* m = buttonMap) mapped = XGetPointerMapping(display, m, buttonMap.Length);
    }

    /// <summary>Opens the stream, or null where there is no X server or no XInput 2.1 (Windows, macOS, Wayland alone).</summary>
    public static X11ButtonStream? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) { XCloseDisplay(display); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { XCloseDisplay(display); return null; }
            byte* bits = stackalloc byte[4];
            for (int k = 0; k < 4; k++) bits[k] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonStream(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>
    /// Takes every button event that has arrived. Left-button presses (true) and releases
    /// (false) are added to <paramref name="into"/> when <paramref name="keep"/> is true, and
    /// thrown away otherwise (the pointer was elsewhere).
    /// </summary>
    public void Drain(bool keep, List<bool> into)
    {
        if (display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            int type = *(int*)(ev + CookieEvType);
            byte* data = *(byte**)(ev + CookieData);
            int button = data == null ? 0 : *(int*)(data + RawDetail);
            XFreeEventData(display, ev);
            if (type != XI_RawButtonPress && type != XI_RawButtonRelease) continue;
            int logical = button >= 1 && button <= mapped ? buttonMap[button - 1] : button;
            if (keep && logical == 1) into.Add(type == XI_RawButtonPress);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
