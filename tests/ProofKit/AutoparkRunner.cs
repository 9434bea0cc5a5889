using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vireo.ProofKit;

/// <summary>
/// Plays autopilot drives in the game's executable, headless, as a player's game runs them:
/// several drives one after the other in a process (each loads the gameplay scene afresh, with its
/// level and jeep stored first), several processes side by side. A drive that fails ends its
/// script; the drives after it go on in a new process. Each drive's own stretch of the trace
/// (from its <see cref="AutoparkCase.MarkKey"/> line to the next), the drives the game kept of it
/// and its standalone script come back with its result; with VIREO_PROOF_KEEP=DIR set (or
/// <see cref="KeepFolder"/> given), they are also written to DIR/CASE/.
/// </summary>
public static partial class AutoparkRunner
{
    /// <summary>Drives a process plays at most (the game keeps the last 30 drives; each is read once its process has ended).</summary>
    public const int DrivesPerProcess = 20;

    /// <summary>Seconds without a line from the game after which its process is stopped.</summary>
    public const int QuietSeconds = 300;

    /// <summary>Where each drive's script, trace and kept drives are copied: VIREO_PROOF_KEEP, or null.</summary>
    public static string? KeepFolder { get; set; } = Environment.GetEnvironmentVariable("VIREO_PROOF_KEEP") is { Length: > 0 } k ? k : null;

    /// <summary>The game's executable, beside the calling assembly.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "VireoParking.dll");

    [GeneratedRegex(@"^t=[0-9.]+ pref ProofDrive=([0-9]+)$")]
    private static partial Regex Mark();

    [GeneratedRegex(@" drive end fingerprint=[0-9a-f]{16} file=(\S+)$")]
    private static partial Regex DriveEnd();

    /// <summary>
    /// Plays every case, <paramref name="processes"/> processes at a time (the slowest cases are
    /// best given first), and gives the results in the cases' order.
    /// </summary>
    public static IReadOnlyList<AutoparkResult> RunAll(IReadOnlyList<AutoparkCase> cases, int processes) => RunAll(cases, processes, null);

    /// <summary>
    /// As <see cref="RunAll(IReadOnlyList{AutoparkCase}, int)"/>; the cases <paramref name="alone"/>
    /// picks each get a process of their own (a drive that is the first of its process: the one a
    /// kept drive replayed in a fresh process must match).
    /// </summary>
    public static IReadOnlyList<AutoparkResult> RunAll(IReadOnlyList<AutoparkCase> cases, int processes, Func<AutoparkCase, bool>? alone)
    {
        ArgumentNullException.ThrowIfNull(cases);
        var single = cases.Where(c => alone?.Invoke(c) == true).Select(c => new List<AutoparkCase> { c }).ToList();
        var shared = cases.Where(c => alone?.Invoke(c) != true).ToList();
        // Deal the cases round the batches, so each batch gets some slow and some quick drives.
        var batchCount = Math.Max(processes, (shared.Count + DrivesPerProcess - 1) / DrivesPerProcess);
        // The drives alone first: the long shared batches then fill the end, not a queue of short processes.
        var batches = single.Concat(Enumerable.Range(0, batchCount).Select(b => shared.Where((_, i) => i % batchCount == b).ToList()).Where(b => b.Count > 0)).ToList();
        var results = new ConcurrentDictionary<AutoparkCase, AutoparkResult>(ReferenceEqualityComparer.Instance);
        Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = processes }, batch =>
        {
            foreach (var r in RunBatch(batch))
            {
                results[r.Case] = r;
            }
        });
        return cases.Select(c => results[c]).ToList();
    }

    /// <summary>Plays cases one after the other, in as few processes as their failures allow.</summary>
    public static IReadOnlyList<AutoparkResult> RunBatch(IReadOnlyList<AutoparkCase> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var results = new List<AutoparkResult>();
        var left = batch.ToList();
        while (left.Count > 0)
        {
            var played = RunProcess(left);
            results.AddRange(played);
            if (played.Count == 0)
            {
                // Not even the first drive began: the game did not start. Every drive left fails with what it said.
                results.AddRange(left.Select(c => new AutoparkResult(c, -1, "", "the game ended before the drive began", 0)));
                break;
            }
            left = left.Skip(played.Count).ToList();
        }
        return results;
    }

    /// <summary>One process playing the cases in order until one fails (or all are played): the results of those that began.</summary>
    private static List<AutoparkResult> RunProcess(List<AutoparkCase> cases)
    {
        var folder = Directory.CreateTempSubdirectory("vireo-autopark-").FullName;
        try
        {
            var script = Path.Combine(folder, "drives.txt");
            File.WriteAllText(script, string.Join('\n', cases.SelectMany((c, i) => c.Lines(i + 1)).Append("quit")) + "\n");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder,
            };
            foreach (var a in new[] { Game, "--headless", "--prefs", Path.Combine(folder, "prefs.db"), "--script", script })
            {
                info.ArgumentList.Add(a);
            }
            var traces = new List<StringBuilder>();
            var began = new List<double>();
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            var lastLine = Stopwatch.StartNew();
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    lastLine.Restart();
                    if (Mark().Match(line) is { Success: true } m && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) == traces.Count + 1)
                    {
                        traces.Add(new StringBuilder());
                        began.Add(clock.Elapsed.TotalSeconds);
                    }
                    if (traces.Count > 0)
                    {
                        traces[^1].Append(line).Append('\n');
                    }
                }
            });
            while (!reader.Wait(1000))
            {
                if (lastLine.Elapsed.TotalSeconds > QuietSeconds)
                {
                    p.Kill(true);
                }
            }
            p.WaitForExit();
            var ended = clock.Elapsed.TotalSeconds;
            var err = errors.Result;
            var results = new List<AutoparkResult>();
            for (var i = 0; i < traces.Count; i++)
            {
                var trace = traces[i].ToString();
                var last = i == traces.Count - 1;
                var exit = !last ? 0 : trace.Contains(" autopark parked after ", StringComparison.Ordinal) ? 0 : p.ExitCode == 0 ? 1 : p.ExitCode;
                var wall = (last ? ended : began[i + 1]) - began[i];
                var kept = trace.Split('\n').Select(l => DriveEnd().Match(l)).Where(m => m.Success)
                    .Select(m => m.Groups[1].Value).Where(File.Exists).Select(File.ReadAllBytes).ToArray();
                var r = new AutoparkResult(cases[i], exit, trace, last ? err : "", wall) { KeptDrives = kept };
                Keep(r);
                results.Add(r);
            }
            return results;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Keep(AutoparkResult r)
    {
        if (KeepFolder is not { } keep)
        {
            return;
        }
        var to = Path.Combine(keep, string.Concat(r.Case.Name.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-')));
        Directory.CreateDirectory(to);
        File.WriteAllText(Path.Combine(to, "drive.txt"), r.Script);
        File.WriteAllText(Path.Combine(to, "trace.txt"), r.Trace);
        for (var k = 0; k < r.KeptDrives.Count; k++)
        {
            File.WriteAllBytes(Path.Combine(to, $"kept-{k + 1}.vrp"), r.KeptDrives[k]);
        }
    }
}
