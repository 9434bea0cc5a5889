/*
 * Runs trial after trial against the game's saving, level reading and scene handling, prints a
 * line of figures for each, and turns the number of faults into the exit code. Run reads its sizes
 * from name=value arguments and passes every trial to Step, which times it, prints its figures and
 * first faults, and returns the full count to be added up. SaveSteps adds the save's own trials at
 * the end, or is the only part run with only=save. The steps run in sequence in this process, so
 * the memory figures of the scene loads include what earlier steps left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Vireo.Game.State;
using Vireo.Robustness.Campaign;

namespace Vireo.Bench;

/// <summary>
/// The robustness campaign at full length, with its figures: kills of the game while it writes,
/// the damaged-save table, mutated level files, the monkey and scene loads, and the save's own
/// trials (Robustness.Save.cs). The tests of tests/Robustness run the same trials, shorter. Exit 1
/// when anything was lost or thrown.
/// </summary>
public static partial class Robustness
{
    /// <param name="args">optional: kills=N events=N loads=N rounds=N (level mutation rounds), and the save's: two=N (rounds of two games at once) only=save (the save's trials alone)</param>
    public static int Run(TextWriter o, string[] args)
    {
        var kills = Arg(args, "kills", 100);
        var events = Arg(args, "events", 100_000);
        var loads = Arg(args, "loads", 1000);
        var rounds = Arg(args, "rounds", 10);
        var faults = 0;
        var total = Stopwatch.StartNew();

        o.WriteLine($"Robustness campaign ({Environment.ProcessorCount} cores, {RuntimeInfo()})");
        // Matched as a whole argument, not through Arg, which reads numbers only.
        if (args.Contains("only=save"))
        {
            faults += SaveSteps(o, args);
            o.WriteLine($"done in {total.Elapsed.TotalMinutes:0.0} min: {(faults == 0 ? "nothing lost, nothing thrown" : $"{faults} faults")}");
            return faults == 0 ? 0 : 1;
        }
        faults += Step(o, "kill -9 while writing", () =>
        {
            var folder = Directory.CreateTempSubdirectory("vireo-bench-kill-").FullName;
            try
            {
                // The game is started from its built file in the benchmark's own output folder, so
                // that build must lie there.
                var f = KillTrial.Run(Path.Combine(AppContext.BaseDirectory, "VireoParking.dll"), folder, kills, seed: 100);
                return ($"{f.Kills} kills, {f.Acknowledged:N0} writes traced as saved, all looked for in {f.Checks} checks; lost: {f.Lost.Count}", f.Lost);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        });
        faults += Step(o, "damaged saves", () =>
        {
            var lost = new List<string>();
            var byOutcome = new SortedDictionary<SaveOutcome, int>();
            var skipped = 0;
            foreach (var c in DamagedSaves.Cases)
            {
                // A case that cannot be made on this machine is passed over before a folder is
                // created, and is taken off the number of saves in the figures.
                if (c.WhyNotHere != null)
                {
                    skipped++;
                    continue;
                }
                // A new folder for each case, so that no case finds files left by the one before.
                var folder = Directory.CreateTempSubdirectory("vireo-bench-save-").FullName;
                try
                {
                    if (DamagedSaves.Trial(c, folder, out _) is { } fault)
                    {
                        lost.Add($"{c.Name}: {fault}");
                    }
                    // Counted under the outcome the case declares, and also when the trial found a
                    // fault, so these numbers tell which cases ran, not how they ended.
                    byOutcome[c.Outcome] = byOutcome.GetValueOrDefault(c.Outcome) + 1;
                }
                finally
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            var outcomes = string.Join(", ", byOutcome.Select(p => $"{p.Value} {p.Key}"));
            return ($"{DamagedSaves.Cases.Count - skipped} saves ({outcomes}{(skipped > 0 ? $"; {skipped} read-only cases skipped: {ReadOnlyPath.WhyNot}" : "")}); faults: {lost.Count}", lost);
        });
        faults += Step(o, "mutated level files", () =>
        {
            var f = LevelMutations.Run(rounds, seed: 100);
            return ($"{f.Files:N0} mutated files: {f.Refused:N0} refused naming file, level and field, {f.Taken:N0} read as sound levels; faults: {f.Faults.Count}", f.Faults);
        });
        faults += Step(o, "monkey", () =>
        {
            // The long run keeps no trace; the two short ones below do, as their traces are
            // compared line by line. Equal traces from seed 101 show that a run can be repeated
            // from its seed, and a difference is added as a fault.
            var f = new Monkey(seed: 100).Run(events, episode: 200, keepTrace: false);
            var a = new Monkey(seed: 101).Run(2000, episode: 200);
            var b = new Monkey(seed: 101).Run(2000, episode: 200);
            var same = a.Trace.SequenceEqual(b.Trace);
            var list = f.Faults.ToList();
            if (!same)
            {
                list.Add("seed 101 gave two different traces");
            }
            return ($"{f.Events:N0} events, {f.Frames:N0} frames, {f.Presses:N0} button presses, {f.Loads:N0} scene loads, {f.Relaunches} relaunches, " +
                $"the main menu reached {f.MainMenuChecks} of {f.MainMenuChecks} times; seed 101 twice over 2000 events: {(same ? "the same" : "different")} trace ({a.Trace.Count:N0} lines); faults: {f.Faults.Count}", list);
        });
        faults += Step(o, "scene loads", () =>
        {
            // Resident memory is read before, between and after the two runs, so the growth of the
            // mixed loads can be told from that of the GamePlay loads.
            var rss0 = Rss();
            var mixed = SceneLoads.Run(loads, SceneLoads.Mixed, warmUp: 20);
            var rss1 = Rss();
            // Two fifths of the mixed loads, at least one: 1000 gives 400, and 1 gives 0, raised
            // to 1. Multiplying before dividing matters, as 2 / 5 alone would be 0 in whole
            // numbers.
            var gameplay = SceneLoads.Run(Math.Max(1, loads * 2 / 5), [SceneNames.GamePlay], warmUp: 20);
            var rss2 = Rss();
            var list = mixed.Exceptions.Concat(gameplay.Exceptions).ToList();
            // Ended scenes still reachable are held by some reference and cannot be collected.
            // Both runs together make one fault, however many scenes there are.
            if (mixed.StillReachable + gameplay.StillReachable > 0)
            {
                list.Add($"{mixed.StillReachable} + {gameplay.StillReachable} ended scenes still reachable");
            }
            return ($"{mixed.Loads} mixed loads: {mixed.StillReachable} ended scenes reachable, heap {Mb(mixed.HeapAfterWarmUp)} after 20 → {Mb(mixed.HeapAtEnd)} at the end ({mixed.GrowthPerLoad() / 1e3:0.0} kB a load), RSS {Mb(rss0)} → {Mb(rss1)}; " +
                $"{gameplay.Loads} GamePlay loads: {gameplay.StillReachable} reachable, heap {Mb(gameplay.HeapAfterWarmUp)} → {Mb(gameplay.HeapAtEnd)} ({gameplay.GrowthPerLoad() / 1e3:0.0} kB a load), RSS {Mb(rss2)}", list);
        });
        faults += SaveSteps(o, args);
        o.WriteLine($"done in {total.Elapsed.TotalMinutes:0.0} min: {(faults == 0 ? "nothing lost, nothing thrown" : $"{faults} faults")}");
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the trial on the calling thread and prints only once it has ended. An exception from
    /// the trial is not caught here, so it ends the campaign before the later steps.
    /// </summary>
    private static int Step(TextWriter o, string name, Func<(string Figures, IReadOnlyList<string> Faults)> trial)
    {
        var watch = Stopwatch.StartNew();
        var (figures, faults) = trial();
        o.WriteLine($"  {name} ({watch.Elapsed.TotalSeconds:0.0} s): {figures}");
        // Only the printing stops at 20: 25 faults give 20 lines and a return value of 25. Each is
        // cut at its first line break, so that a long text such as a stack trace takes one line.
        foreach (var f in faults.Take(20))
        {
            o.WriteLine("    FAULT " + f.Split('\n')[0]);
        }
        return faults.Count;
    }

    /// <summary>
    /// The value of the first name=N argument that parses, else the fallback. NumberStyles.None
    /// allows digits alone, so kills=-5 and kills=1,000 are passed over without a message and give
    /// 100, while kills=0 is taken as 0. The name is case-sensitive.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        foreach (var a in args)
        {
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(name.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                return n;
            }
        }
        return fallback;
    }

    /// <summary>
    /// The working set of this process in bytes, which covers native memory as well as the managed
    /// heap.
    /// </summary>
    private static long Rss()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

    /// <summary>
    /// Decimal megabytes, with a point in every culture: 1,500,000 bytes give 1.5 MB.
    /// </summary>
    private static string Mb(long bytes) => (bytes / 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string RuntimeInfo() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;
}
