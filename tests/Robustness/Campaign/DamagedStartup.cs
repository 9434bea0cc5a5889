using System.Diagnostics;

namespace Vireo.Robustness.Campaign;

/// <summary>
/// The window's start-up against damaged content and outsize requests: a copy of the game whose
/// interface fonts are missing, cut, damaged or not files at all; a script that never ends; a
/// window far larger than the screen. Each run must end by itself with the exit the table names
/// (never a signal), saying what it stood in for.
/// </summary>
public static class DamagedStartup
{
    /// <summary>One case: what is done to the game's folder or its command line, and what must come of it.</summary>
    public sealed record Case(string Name, Action<string> Damage, string[] Args, int Exit, string Said, bool NeedsDisplay = true);

    private const string Regular = "DejaVuSans.ttf";
    private const string Bold = "DejaVuSans-Bold.ttf";

    private static string Font(string game, string file) => Path.Combine(game, "assets", "fonts", file);

    /// <summary>Puts new bytes in place of a file of the copy (the copy's files are links to the build's: never written through).</summary>
    private static void Replace(string path, byte[] bytes)
    {
        File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] Original(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file));

    private static void Cut(string game, string file, int length) => Replace(Font(game, file), Original(file)[..length]);

    private static readonly string[] Menu = { "--screenshot", "shot.png", "--after", "2.5" };

    public static IReadOnlyList<Case> Cases { get; } = new Case[]
    {
        new("regular font missing", g => File.Delete(Font(g, Regular)), Menu, 0, $"{Regular} cannot be used: it is missing; drawing regular text in bold"),
        new("both fonts missing", g => { File.Delete(Font(g, Regular)); File.Delete(Font(g, Bold)); }, Menu, 0, "drawing text in the small built-in font"),
        new("a folder in place of the bold font", g => { File.Delete(Font(g, Bold)); Directory.CreateDirectory(Font(g, Bold)); }, Menu, 0, $"{Bold} cannot be used: a folder stands in its place"),
        new("regular font cut to 2000 bytes", g => Cut(g, Regular, 2000), Menu, 0, "lies past the end of the file (2000 bytes)"),
        new("bold font cut to 0 bytes", g => Cut(g, Bold, 0), Menu, 0, "0 bytes, too short for a font"),
        new("a byte of the regular font flipped", g =>
        {
            var bytes = Original(Regular);
            bytes[bytes.Length / 2] ^= 0x40;
            Replace(Font(g, Regular), bytes);
        }, Menu, 0, "is damaged (checksum)"),
        new("a pipe in place of the regular font", g =>
        {
            File.Delete(Font(g, Regular));
            using var mkfifo = Process.Start("mkfifo", Font(g, Regular))!;
            mkfifo.WaitForExit();
        }, Menu, 0, "it is a named pipe, not a file"),
        new("a script that never ends (/dev/zero)", _ => { }, new[] { "--headless", "--script", "/dev/zero" }, 2, "longer than 16 MB", NeedsDisplay: false),
        new("a window of 7680x4320 on a 1280x720 screen", _ => { }, new[] { "--width", "7680", "--height", "4320", "--screenshot", "shot.png", "--after", "2.5" }, 0, "the window is kept to 1280x720"),
    };

    /// <summary>Runs one case in a fresh copy of the game; null when it held, else what went wrong.</summary>
    public static string? Trial(Case c, string folder, string? display, out string log)
    {
        var game = Path.Combine(folder, "game");
        CopyGame(AppContext.BaseDirectory, game);
        c.Damage(game);
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(game, "VireoParking.dll"));
        info.ArgumentList.Add("--prefs");
        info.ArgumentList.Add(Path.Combine(folder, "prefs.db"));
        foreach (var a in c.Args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("DISPLAY");
        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            log = stderr.Result;
            return "it did not end within 60 s";
        }
        log = $"exit {p.ExitCode}\n{stderr.Result}";
        if (p.ExitCode != c.Exit)
        {
            return p.ExitCode > 128 ? $"killed by signal {p.ExitCode - 128}" : $"exit {p.ExitCode}, not {c.Exit}";
        }
        if (!stderr.Result.Contains(c.Said, StringComparison.Ordinal))
        {
            return $"it did not say \"{c.Said}\"";
        }
        var shot = Path.Combine(folder, "shot.png");
        if (c.Args.Contains("--screenshot") && !File.Exists(shot))
        {
            return "no screenshot: the window did not draw";
        }
        GC.KeepAlive(stdout.Result);
        return null;
    }

    /// <summary>The game's files as links (cheap, same disk) or copies; folders made anew, so damage stays in the copy.</summary>
    private static void CopyGame(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            if (Link(file, target) != 0)
            {
                File.Copy(file, target);
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string from, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string to);
}

/// <summary>An Xvfb display of 1280x720 for the start-up cases that open the window; null Display where there is no Xvfb.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    private static readonly string? XvfbPath = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public static bool Available => XvfbPath != null;

    public VirtualDisplay()
    {
        var path = XvfbPath;
        if (path == null)
        {
            return;
        }
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        xvfb = Process.Start(info)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Display = string.IsNullOrWhiteSpace(line) ? null : ":" + line.Trim();
    }

    public string? Display { get; }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
    }
}
