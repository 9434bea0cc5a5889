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
            Display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException(SkipReason);
        }
    }

    public string Display { get; }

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

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XServer>
{
}
