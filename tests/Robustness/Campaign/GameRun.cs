using System.Diagnostics;
using System.Text;

namespace Vireo.Robustness.Campaign;

/// <summary>What a run of the game's executable left: its exit code and what it printed.</summary>
public sealed record GameResult(int Code, string Out, string Err)
{
    /// <summary>Trace lines of a kind ("pref", "error", …) without their time stamps.</summary>
    public IEnumerable<string> Lines(string kind) =>
        Out.Split('\n').Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == kind).Select(p => p[2]);

    public override string ToString() => $"exit {Code}\n--- stderr\n{Err}--- trace (last lines)\n{string.Join('\n', Out.Split('\n').TakeLast(15))}";
}

/// <summary>
/// The game's own executable run as a player runs it: headless with a script, or in a window on a
/// virtual X server (xvfb-run), as a child process with its own pid — so two of them can share a
/// save, and one can be killed.
/// </summary>
public static class GameRun
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "VireoParking.dll");

    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Whether a window can be opened here (xvfb-run is installed).</summary>
    public static bool CanOpenWindows => File.Exists("/usr/bin/xvfb-run");

    /// <summary>Starts the game headless on <paramref name="save"/> with <paramref name="script"/> (a file); more arguments after.</summary>
    public static Process StartHeadless(string save, string script, params string[] more) =>
        Start(DotnetHost(), [Dll, "--headless", "--prefs", save, "--script", script, .. more]);

    /// <summary>Starts the game in a window on a virtual display of its own, uncapped, with a script.</summary>
    public static Process StartWindow(string save, string script, params string[] more) =>
        Start("/usr/bin/xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", DotnetHost(), Dll, "--prefs", save, "--script", script, "--trace", "--uncapped", .. more]);

    private static Process Start(string file, string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var p = Process.Start(info)!;
        p.StandardInput.Close();
        return p;
    }

    /// <summary>Collects a started game's output until it ends (killed after <paramref name="limit"/>).</summary>
    public static GameResult Finish(Process game, TimeSpan limit)
    {
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(limit))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            return new GameResult(-1, output.Result, errors.Result + $"the game did not end within {limit.TotalSeconds:0} s\n");
        }
        game.WaitForExit();
        return new GameResult(game.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// As <see cref="Finish"/>, and when a line of the game's output meets <paramref name="when"/>,
    /// runs <paramref name="then"/> (once) before reading on.
    /// </summary>
    public static GameResult FinishWatching(Process game, TimeSpan limit, Func<string, bool> when, Action then)
    {
        var errors = game.StandardError.ReadToEndAsync();
        var output = new StringBuilder();
        var reader = Task.Run(() =>
        {
            var done = false;
            string? line;
            while ((line = game.StandardOutput.ReadLine()) != null)
            {
                output.Append(line).Append('\n');
                if (!done && when(line))
                {
                    done = true;
                    then();
                }
            }
        });
        if (!game.WaitForExit(limit))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            reader.Wait();
            return new GameResult(-1, output.ToString(), errors.Result + $"the game did not end within {limit.TotalSeconds:0} s\n");
        }
        game.WaitForExit();
        reader.Wait();
        return new GameResult(game.ExitCode, output.ToString(), errors.Result);
    }

    /// <summary>Runs the game headless to its end.</summary>
    public static GameResult Headless(string save, string scriptText, string folder, TimeSpan? limit = null, params string[] more)
    {
        var script = WriteScript(folder, scriptText);
        using var game = StartHeadless(save, script, more);
        return Finish(game, limit ?? TimeSpan.FromSeconds(120));
    }

    /// <summary>Runs the game in a window to its end.</summary>
    public static GameResult Window(string save, string scriptText, string folder, TimeSpan? limit = null)
    {
        var script = WriteScript(folder, scriptText);
        using var game = StartWindow(save, script);
        return Finish(game, limit ?? TimeSpan.FromSeconds(180));
    }

    public static string WriteScript(string folder, string text)
    {
        var path = Path.Combine(folder, "script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    /// <summary>A script that plays Ground level 1 from the stored choice: the jeep put on the bay's lines, held until the completion panel shows.</summary>
    public const string CompleteGroundOne =
        "set-pref Modes string GroundLevelBtn\n" +
        "set-pref modeselect1 int 1\n" +
        "load GamePlay\n" +
        "frames 2\n" +
        "press OkBut\n" +
        "place @player at \"Ground Level 1 Bay Lines\"\n" +
        "wait 5\n" +
        "expect shown _levelCompletePanel\n";
}
