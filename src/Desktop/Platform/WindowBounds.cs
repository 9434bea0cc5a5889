using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vireo.Desktop.Platform;

/// <summary>
/// Keeps the window within the screen it is on and within what the graphics driver can draw: a
/// window asked for larger (<c>--width</c>/<c>--height</c>, a window manager or a tool resizing it)
/// draws every frame's pixels for nothing anybody can see, and the frames stall. The first time the
/// window is brought back, <see cref="Check"/> says so once through its notice.
/// </summary>
internal sealed class WindowBounds
{
    private const int GlMaxViewportDims = 0x0D3A;
    private const int GlMaxRenderbufferSize = 0x84E8;

    private readonly Action<string> notice;
    private bool said;

    public WindowBounds(Action<string> notice) => this.notice = notice;

    /// <summary>The largest window, from the current monitor's size and the driver's limits (0 where one is unknown).</summary>
    public (int Width, int Height) Limit { get; private set; }

    /// <summary>Reads the limits (after the window opened) and sets them as the window's largest size.</summary>
    public void Start()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (gw, gh) = GlLimit();
        Limit = (Smallest(Raylib.GetMonitorWidth(monitor), gw), Smallest(Raylib.GetMonitorHeight(monitor), gh));
        if (Limit is { Width: > 0, Height: > 0 })
        {
            Raylib.SetWindowMaxSize(Limit.Width, Limit.Height);
        }
        Check();
    }

    /// <summary>Brings a window larger than the limit back to it; true when it did. Cheap: call it every frame.</summary>
    public bool Check()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            return false;
        }
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (cw, ch) = Clamp(w, h, Limit.Width, Limit.Height);
        if ((cw, ch) == (w, h))
        {
            return false;
        }
        Raylib.SetWindowSize(cw, ch);
        if (!said)
        {
            said = true;
            notice($"the window is kept to {cw}x{ch} (asked for {w}x{h}): no larger than the screen and what the graphics driver draws");
        }
        return true;
    }

    /// <summary>A size within a limit (a limit of 0 or less is no limit on that side).</summary>
    public static (int Width, int Height) Clamp(int width, int height, int maxWidth, int maxHeight) =>
        (maxWidth > 0 ? Math.Min(width, maxWidth) : width, maxHeight > 0 ? Math.Min(height, maxHeight) : height);

    private static int Smallest(int a, int b) => a <= 0 ? b : b <= 0 ? a : Math.Min(a, b);

    /// <summary>The driver's largest viewport and render buffer; (0, 0) when it cannot be asked.</summary>
    private static (int Width, int Height) GlLimit()
    {
        try
        {
            var dims = new int[2];
            var buffer = new int[1];
            GetIntegerv(GlMaxViewportDims, dims);
            GetIntegerv(GlMaxRenderbufferSize, buffer);
            return (Smallest(dims[0], buffer[0]), Smallest(dims[1], buffer[0]));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GetIntegerv(int name, [Out] int[] values);
}
