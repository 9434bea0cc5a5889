using System.Diagnostics;

namespace Vireo.Robustness.Campaign;

/// <summary>
/// The system call tracer, used to stop or kill the game at an exact point of its file writes
/// (its N-th write to the save's log, its N-th look at the save's files) without any hook in the
/// game. Where it is missing or not allowed to trace (a container without ptrace), the trials
/// that need it are skipped with <see cref="WhyNot"/>.
/// </summary>
public static class Strace
{
    private const string Path = "/usr/bin/strace";

    /// <summary>Whether strace is installed and may trace a child here (probed once).</summary>
    public static bool Available { get; } = Probe();

    public static string WhyNot => File.Exists(Path)
        ? "strace is installed but may not trace here (no ptrace in this container?)"
        : "strace is not installed (apt-get install strace)";

    /// <summary>Starts the game headless under strace with <paramref name="options"/> (its own output to /dev/null unless they say otherwise).</summary>
    public static Process StartHeadless(IEnumerable<string> options, string save, string script)
    {
        var info = new ProcessStartInfo(Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-f", "-qq" }.Concat(options).Concat(["--", GameRun.DotnetHost(), GameRun.Dll, "--headless", "--prefs", save, "--script", script]))
        {
            info.ArgumentList.Add(a);
        }
        var p = Process.Start(info)!;
        p.StandardInput.Close();
        return p;
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Path))
        {
            return false;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(Path, ["-f", "-qq", "-o", "/dev/null", "--", "/bin/true"]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// How many times a headless game playing <paramref name="script"/> looks at the save's index
    /// file (its -shm) before it writes a trace line holding <paramref name="marker"/>: a dry run under
    /// the tracer on a copy of <paramref name="save"/> in <paramref name="folder"/>/dry, so a trial can
    /// stop the real run at that look.
    /// </summary>
    public static int IndexLooksBefore(string folder, string save, string script, string marker)
    {
        var dry = Directory.CreateDirectory(System.IO.Path.Combine(folder, "dry")).FullName;
        var copy = System.IO.Path.Combine(dry, "prefs.db");
        File.Copy(save, copy);
        var log = System.IO.Path.Combine(dry, "strace.log");
        using (var game = StartHeadless(["-o", log, "-e", "trace=statx,write"], copy, GameRun.WriteScript(dry, script)))
        {
            GameRun.Finish(game, TimeSpan.FromSeconds(120));
        }
        var looks = 0;
        foreach (var line in File.ReadLines(log))
        {
            if (line.Contains("statx(", StringComparison.Ordinal) && line.Contains(copy + "-shm\"", StringComparison.Ordinal))
            {
                looks++;
            }
            else if (line.Contains(marker, StringComparison.Ordinal))
            {
                return looks;
            }
        }
        throw new InvalidOperationException($"\"{marker}\" was not found in {log}");
    }
}
