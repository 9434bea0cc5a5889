using System.Runtime.InteropServices;

namespace Vireo.Desktop.Platform;

/// <summary>
/// Mouse taps the window's once-a-frame button state cannot show: the library reads the buttons
/// when a frame begins, so a press and its release that both arrive between two frames (a
/// touchpad's tap-to-click, a quick click during a slow frame) leave it reading "up" twice. This
/// watches the X server's raw button events on a connection of its own — they go to every client
/// that asks and take nothing from the window — and reports a left-button press that was released
/// before the library saw it, made while the pointer was over the game's window. Where there is no
/// X server or no XInput 2 (another platform, a Wayland session without X), <see cref="Open"/>
/// gives null and clicks are what the library reads.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte[] ev = new byte[192];
    private bool pending;
    private bool pendingReleased;

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The watcher; null where the X server or its input extension cannot be had.</summary>
    public static X11ButtonTaps? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Called once a frame with what the library reads of the left button now: true when a tap
    /// the library missed came in since the last frame. <paramref name="overWindow"/> says whether
    /// the pointer is over the game's window (a tap elsewhere is another program's).
    /// </summary>
    public bool LostTap(bool libraryDown, bool libraryPressed, bool overWindow)
    {
        Drain(overWindow);
        if (libraryDown || libraryPressed)
        {
            // The library saw this press itself.
            pending = pendingReleased = false;
            return false;
        }
        if (!pendingReleased)
        {
            return false;
        }
        pending = pendingReleased = false;
        return true;
    }

    private void Drain(bool overWindow)
    {
        fixed (byte* e = ev)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + 32) != opcode || !XGetEventData(display, e))
                {
                    continue;
                }
                var type = *(int*)(e + 36);
                var data = *(byte**)(e + 48);
                var button = *(int*)(data + 56);
                if (button == LeftButton)
                {
                    if (type == XiRawButtonPress)
                    {
                        pending = overWindow;
                        pendingReleased = false;
                    }
                    else if (type == XiRawButtonRelease && pending)
                    {
                        pendingReleased = true;
                    }
                }
                XFreeEventData(display, e);
            }
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport(X11)]
    private static extern bool XGetEventData(IntPtr display, byte* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
}
