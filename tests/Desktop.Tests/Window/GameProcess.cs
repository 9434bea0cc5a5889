using System.Diagnostics;
using System.Text;

namespace Vireo.Desktop.Tests.Window;

/// <summary>The game's executable run as a child process on a display, with its output collected.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    public GameProcess(string? display, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "VireoParking.dll");
        // A working folder of its own, so a test sees every file the game leaves where it was started.
        WorkingFolder = Path.Combine(Path.GetTempPath(), "vireo-cwd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(WorkingFolder);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = WorkingFolder,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
        }
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
    }

    private static void Append(StringBuilder sb, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (sb)
        {
            sb.AppendLine(line);
        }
    }

    public string Stdout
    {
        get
        {
            lock (stdout)
            {
                return stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>The game's process id (the host runs the game in its own process).</summary>
    public int Id => process.Id;

    /// <summary>The folder the game was started in (empty unless it wrote there).</summary>
    public string WorkingFolder { get; }

    /// <summary>Waits until standard output holds <paramref name="text"/> after position <paramref name="from"/>; returns where it ends.</summary>
    public int WaitForOutput(string text, TimeSpan timeout, int from = 0)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var output = Stdout;
            var at = output.IndexOf(text, Math.Min(from, output.Length), StringComparison.Ordinal);
            if (at >= 0)
            {
                return at + text.Length;
            }
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                var why = process.HasExited ? $"ended (exit {process.ExitCode}) without printing \"{text}\"" : $"did not print \"{text}\" within {timeout.TotalSeconds} s";
                throw new TimeoutException($"the game {why}{Reached()}\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the exit and returns the exit code; fails the test with the output if it takes too long.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds} s{Reached()}\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>How far the game had got: the time stamp of its last trace line, if it traces.</summary>
    private string Reached()
    {
        var last = Stdout.Split('\n').LastOrDefault(l => l.StartsWith("t=", StringComparison.Ordinal));
        return last == null ? "" : $" (its trace had got to {last.Split(' ')[0]} s of game time)";
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
        try
        {
            Directory.Delete(WorkingFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
