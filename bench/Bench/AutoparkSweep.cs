using System.Diagnostics;
using System.Globalization;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.ProofKit;
using Vireo.Vehicle;

namespace Vireo.Bench;

/// <summary>
/// The autopilot from seeded free places anywhere on each level, every jeep, as the level proof
/// plays its drives (the game's executable headless, several drives a process, several processes):
/// dotnet run -c Release --project bench/Bench -- autopark-sweep [PLACES [PROCESSES]]
/// (20 places per level and jeep, 8 processes unless given). Prints the table by mode and jeep and
/// every drive that did not park or crashed, by name.
/// </summary>
public static class AutoparkSweep
{
    public static int Run(TextWriter o, string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var places = args.Length > 0 ? int.Parse(args[0], c) : 20;
        var processes = args.Length > 1 ? int.Parse(args[1], c) : 8;
        var levels = LevelFile.LoadAll(LevelFile.DefaultFolder);
        var all = levels.Ground.Concat(levels.ParkingLot).Concat(levels.MultiStory).ToList();
        var jeeps = JeepCatalogue.All.ToList();
        var cases = all.SelectMany(l => jeeps.SelectMany((j, ji) => Enumerable.Range(1, places).Select(k => new AutoparkCase(l, ji, j.ObjectName, StartPose.Anywhere, k))))
            .AsParallel().AsOrdered().Where(x => x.Applies).AsSequential()
            .OrderByDescending(x => x.Level.Mode == Mode.MultiStory).ThenByDescending(x => x.Level.Number)
            .ToList();
        var asked = all.Count * jeeps.Count * places;
        o.WriteLine($"{cases.Count} drives ({asked - cases.Count} places of {asked} found no free spot), {processes} processes");
        var clock = Stopwatch.StartNew();
        var results = AutoparkRunner.RunAll(cases, processes);
        o.WriteLine($"{clock.Elapsed.TotalSeconds:0} s of wall time, {results.Sum(r => r.WallSeconds):0} s in all");
        o.WriteLine();
        o.WriteLine("| mode | jeep | drives | parked | parked % | crashes caused | median time (s) |");
        o.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => (r.Case.Level.Mode, r.Case.Jeep)).OrderBy(g => g.Key.Mode).ThenBy(g => g.Key.Jeep))
        {
            var parked = g.Where(r => r.IsParked && r.Seconds <= 150f).ToList();
            var times = parked.Select(r => r.Seconds).Order().ToList();
            o.WriteLine(string.Format(c, "| {0} | {1} | {2} | {3} | {4:0.0} | {5} | {6:0.0} |", LevelNames.ModeWords(g.Key.Mode), jeeps[g.Key.Jeep].ObjectName,
                g.Count(), parked.Count, 100.0 * parked.Count / g.Count(), g.Sum(r => r.CrashesCaused), times.Count > 0 ? times[times.Count / 2] : float.NaN));
        }
        var total = results.Count(r => r.IsParked && r.Seconds <= 150f);
        o.WriteLine(string.Format(c, "| all | all | {0} | {1} | {2:0.0} | {3} | |", results.Count, total, 100.0 * total / Math.Max(1, results.Count), results.Sum(r => r.CrashesCaused)));
        o.WriteLine();
        foreach (var r in results.Where(r => !r.IsParked || r.Seconds > 150f || r.CrashesCaused > 0).OrderBy(r => r.Case.Name, StringComparer.Ordinal))
        {
            o.WriteLine($"{r.Case.Name}: {r.CrashesCaused} crashes: {r.Summary}");
        }
        return 0;
    }
}
