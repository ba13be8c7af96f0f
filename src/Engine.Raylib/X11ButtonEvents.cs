using System.Runtime.InteropServices;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// Every press and release of the primary mouse button, in order, from the X server's raw input events on a
/// connection of our own. The window library keeps only the button's state at each poll, so a click that
/// starts and ends between two polls leaves no trace there; here it is two events.
/// </summary>
/// <remarks>
/// Raw events come from the device whatever window is under the pointer: the caller decides whether they were
/// meant for the game's window. Where there is no X server (another platform, Wayland without X) this is absent.
/// </remarks>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    const int GenericEvent = 35, XIAllMasterDevices = 1, XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int PrimaryButton = 1;

    IntPtr display;
    readonly int opcode;

    X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the connection and asks for the raw button events, or null where that cannot be had.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            int op, ev, err, major = 2, minor = 2;
            if (XQueryExtension(dpy, "XInputExtension", &op, &ev, &err) == 0 || XIQueryVersion(dpy, &major, &minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), &em, 1);
            XFlush(dpy);
            return new X11ButtonEvents(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Appends the primary button's changes since the last call to the first <paramref name="count"/> entries of
    /// <paramref name="pressed"/> (true: pressed, false: released), oldest first, and returns the new count.
    /// Changes past the span's length fold away in pairs, so the last one is always the latest state.
    /// </summary>
    public int Drain(Span<bool> pressed, int count)
    {
        int n = count;
        if (display == IntPtr.Zero) return n;
        XEvent e;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease && ((XIRawEvent*)cookie->data)->detail == PrimaryButton)
            {
                bool down = cookie->evtype == XI_RawButtonPress;
                if (n > 0 && pressed[n - 1] == down) { }               // a repeat of the same state changes nothing
                else if (n == pressed.Length) n--;                     // full: this change undoes the last one
                else pressed[n++] = down;
            }
            XFreeEventData(display, cookie);
        }
        return n;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    /// <summary>The X event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XEvent
    {
        fixed long pad[24];
    }

    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] static extern int XPending(IntPtr display);
    [DllImport(LibX11)] static extern int XNextEvent(IntPtr display, XEvent* e);
    [DllImport(LibX11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int XQueryExtension(IntPtr display, string name, int* majorOpcode, int* firstEvent, int* firstError);
    [DllImport(LibXi)] static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(LibXi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
