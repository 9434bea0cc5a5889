using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vireo.Engine.Persistence;

namespace Vireo.Robustness.Campaign;

/// <summary>What a run of kills found.</summary>
/// <param name="Kills">times the game was killed</param>
/// <param name="Acknowledged">writes the game had traced as saved (<c>pref</c> lines) before its kills</param>
/// <param name="Checks">times the save was opened after a kill and every acknowledged write looked for</param>
/// <param name="Lost">faults: acknowledged writes missing, a save that did not open as ours, a writer that failed</param>
public sealed record KillFigures(int Kills, long Acknowledged, int Checks, IReadOnlyList<string> Lost);

/// <summary>
/// The game's own headless runner plays a script of preference writes and is killed with SIGKILL
/// at a random moment, over and over on the same save. Every write it had traced as saved
/// (<c>pref KEY=VALUE</c>, printed once the write committed) must be read back afterwards.
/// </summary>
public static class KillTrial
{
    /// <summary>Writes per script; more than a run manages before its kill.</summary>
    private const int RoundsPerScript = 40_000;

    private const string LastKey = "last";

    /// <param name="gameDll">VireoParking.dll</param>
    /// <param name="folder">where the save lives (it is made there)</param>
    /// <param name="kills">how many runs to kill</param>
    /// <param name="seed">seeds the pauses before the kills (the kill still lands wherever the game is)</param>
    public static KillFigures Run(string gameDll, string folder, int kills, int seed)
    {
        var save = Path.Combine(folder, "prefs.db");
        var random = new Random(seed);
        var lost = new List<string>();
        long acknowledged = 0;
        var checks = 0;
        var next = 0;
        var lastAcked = -1;
        var ackedKeys = new List<int>();
        for (var kill = 1; kill <= kills; kill++)
        {
            var script = Path.Combine(folder, "writes.txt");
            File.WriteAllText(script, Script(next));
            var run = RunAndKill(gameDll, save, script, TimeSpan.FromMilliseconds(random.Next(30, 600)));
            if (run.Problem != null)
            {
                lost.Add($"kill {kill}: {run.Problem}");
                break;
            }
            foreach (var (key, value) in run.Saved)
            {
                if (key == LastKey)
                {
                    lastAcked = int.Parse(value, CultureInfo.InvariantCulture);
                }
                else if (key.StartsWith('n'))
                {
                    ackedKeys.Add(int.Parse(value, CultureInfo.InvariantCulture));
                    next = Math.Max(next, ackedKeys[^1] + 1);
                }
                acknowledged++;
            }
            // Every other time the next run opens the file just as the kill left it, log and all.
            if (kill % 2 == 0 || kill == kills)
            {
                checks++;
                lost.AddRange(Check(save, ackedKeys, lastAcked).Select(f => $"after kill {kill}: {f}"));
                if (lost.Count > 0)
                {
                    break;
                }
            }
        }
        return new KillFigures(kills, acknowledged, checks, lost);
    }

    /// <summary>Round r writes "n&lt;r&gt;" = r (a new key) and "last" = r (one key overwritten every round).</summary>
    private static string Script(int first)
    {
        var sb = new StringBuilder();
        for (var r = first; r < first + RoundsPerScript; r++)
        {
            sb.Append("set-pref n").Append(r).Append(" int ").Append(r).Append('\n');
            sb.Append("set-pref last int ").Append(r).Append('\n');
        }
        sb.Append("quit\n");
        return sb.ToString();
    }

    private sealed record KilledRun(List<(string Key, string Value)> Saved, string? Problem);

    private static KilledRun RunAndKill(string gameDll, string save, string script, TimeSpan pause)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { gameDll, "--headless", "--prefs", save, "--script", script })
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        var output = new MemoryStream();
        using var started = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            var buffer = new byte[65536];
            var stream = game.StandardOutput.BaseStream;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (output)
                {
                    output.Write(buffer, 0, n);
                    // The first write lands once the save is open and the boot scene loaded.
                    if (Array.IndexOf(buffer, (byte)'\n', 0, n) >= 0)
                    {
                        started.Set();
                    }
                }
            }
            started.Set();
        }) { IsBackground = true };
        reader.Start();
        var errors = game.StandardError.ReadToEndAsync();

        var ready = started.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(pause);
        var wasRunning = !game.HasExited;
        game.Kill(); // SIGKILL: no handler, no flush, no clean close
        game.WaitForExit();
        reader.Join();
        string text;
        lock (output)
        {
            text = Encoding.UTF8.GetString(output.ToArray());
        }
        var stderr = errors.Result;
        if (!ready || !wasRunning)
        {
            return new([], $"the game did not run until the kill (exit {game.ExitCode}): {Head(text)} {stderr}");
        }
        if (stderr.Length > 0)
        {
            // The save opened with a notice: it was moved aside, or could not be written.
            return new([], $"the game said on starting: {stderr.Trim()}");
        }
        // Only whole lines count: the kill may cut the line being written.
        var saved = new List<(string, string)>();
        var complete = text[..(text.LastIndexOf('\n') + 1)];
        foreach (var line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && parts[1] == "pref-unsaved")
            {
                return new([], $"the game kept a write in memory only: {line}");
            }
            if (parts.Length == 3 && parts[1] == "pref")
            {
                var eq = parts[2].IndexOf('=', StringComparison.Ordinal);
                saved.Add((parts[2][..eq], parts[2][(eq + 1)..]));
            }
        }
        return new(saved, null);
    }

    private static IEnumerable<string> Check(string save, List<int> acked, int lastAcked)
    {
        var opened = SqlitePreferenceStore.Open(save);
        using var store = opened.Store;
        if (opened.Status != PreferenceOpenStatus.Opened)
        {
            yield return $"the save opened as {opened.Status}: {opened.Message}";
            yield break;
        }
        var missing = acked.Where(r => !(store.TryGet("n" + r.ToString(CultureInfo.InvariantCulture), PrefKind.Int, out var v) && (int)v! == r)).ToList();
        if (missing.Count > 0)
        {
            yield return $"{missing.Count} acknowledged writes are not stored, the first n{missing[0]}";
        }
        if (lastAcked >= 0)
        {
            // The overwritten key holds the last acknowledged value, or the next one, written but not yet traced.
            if (!store.TryGet(LastKey, PrefKind.Int, out var last) || (int)last! < lastAcked || (int)last > lastAcked + 1)
            {
                yield return $"\"last\" holds {last ?? "nothing"}, acknowledged {lastAcked}";
            }
        }
    }

    private static string Head(string text) => text.Length > 300 ? text[..300] : text;

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
