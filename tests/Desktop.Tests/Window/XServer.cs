using System.Diagnostics;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// A virtual X display for the window smoke tests: an Xvfb of our own (1280×720, 24-bit) when
/// the machine has Xvfb, else the session's DISPLAY. One per test run, ended with it.
/// </summary>
public sealed class XServer : IDisposable
{
    private static readonly Lazy<string?> XvfbPath = new(() => Which("Xvfb"));
    private readonly Process? xvfb;

    public XServer()
    {
        if (XvfbPath.Value != null)
        {
            var info = new ProcessStartInfo(XvfbPath.Value)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd 1: Xvfb picks a free display and writes its number when it is ready.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }
            xvfb = Process.Start(info)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            if (string.IsNullOrWhiteSpace(line))
            {
                throw new InvalidOperationException("Xvfb started but did not report its display");
            }
            Display = ":" + line.Trim();
        }
        else
        {
            // Null when there is none: the tests that need one are skipped with the reason.
            display = Environment.GetEnvironmentVariable("DISPLAY");
        }
    }

    private readonly string? display;

    public string Display
    {
        get => display ?? throw new InvalidOperationException(SkipReason);
        private init => display = value;
    }

    public const string SkipReason = "no X display for the window: neither Xvfb is installed nor DISPLAY set (CI installs xvfb)";

    public static bool Available =>
        XvfbPath.Value != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXdotool => Which("xdotool") != null;

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Runs xdotool on this display (input as the X server delivers it to the window).</summary>
    public void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10000);
    }

    /// <summary>
    /// A left click at a point of the game's window, pressed and released with pauses between,
    /// as a hand does: the window polls the buttons once a frame, so a release and the next
    /// press within one frame would be no click at all.
    /// </summary>
    public void Click(int x, int y) =>
        Xdotool("search", "--onlyvisible", "--name", WindowTitle, "mousemove", "--window", "%1", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "sleep", "0.05", "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.12");

    public void Click((int X, int Y) point) => Click(point.X, point.Y);

    /// <summary>A key pressed and released (X key names: "Escape", "F12", "Up", …).</summary>
    public void Key(string key) => Xdotool("keydown", key, "sleep", "0.12", "keyup", key, "sleep", "0.05");

    /// <summary>Holds or lets go of a key.</summary>
    public void KeyHold(string key, bool down) => Xdotool(down ? "keydown" : "keyup", key);

    public const string WindowTitle = "^Vireo Jeep Parking$";

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill(entireProcessTree: true);
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
    }
}

/// <summary>A test that needs an X display; skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XServer.Available)
        {
            Skip = XServer.SkipReason;
        }
    }
}

/// <summary>The window tests, one at a time on one virtual display, and with them the tests that run the game in this process (<see cref="InProcessGame"/>).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XServer>
{
    public const string Name = "window";
}
