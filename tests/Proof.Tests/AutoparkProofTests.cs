using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.Vehicle;
using Xunit.Abstractions;

namespace Vireo.Proof.Tests;

/// <summary>
/// Every level is parked by the autopilot through the real game — the gameplay scene, the jeep's
/// own controls, the bay's own completion — with the smallest and the largest jeep of the
/// showroom, from the level's start and from a start 0.5 m to the side and turned 5°: no crash,
/// the bar full and the level complete within 150 s of game time. Each drive runs the game's
/// executable headless in a process of its own (the game keeps process-wide state in statics),
/// several at once.
/// </summary>
public sealed class AutoparkProofTests(ITestOutputHelper output)
{
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    private static IEnumerable<LevelLayout> All => Levels.Ground.Concat(Levels.ParkingLot).Concat(Levels.MultiStory);

    /// <summary>The smallest and the largest jeep (by footprint), with their showroom places.</summary>
    private static readonly (int Index, string Name)[] Jeeps =
    {
        Jeep(JeepCatalogue.All.OrderBy(j => j.Length * j.Width).First()),
        Jeep(JeepCatalogue.All.OrderByDescending(j => j.Length * j.Width).First()),
    };

    private static (int, string) Jeep(JeepSettings j) => (JeepCatalogue.All.ToList().IndexOf(j), j.ObjectName);

    /// <summary>The proof's drives, once (the kept drives' proof replays them).</summary>
    internal static readonly Lazy<(IReadOnlyList<AutoparkResult> Results, TimeSpan Wall)> Drives = new(() =>
    {
        var cases = All.SelectMany(l => Jeeps.SelectMany(j => new[] { false, true }.Select(s => new AutoparkCase(l, j.Index, j.Name, s)))).ToList();
        // The slowest first, so the last processes do not start alone at the end.
        cases = cases.OrderByDescending(c => c.Level.Mode == Mode.MultiStory).ThenByDescending(c => c.Level.Number).ToList();
        var results = new ConcurrentBag<AutoparkResult>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, c => results.Add(AutoparkResult.Run(c)));
        return (results.ToList(), clock.Elapsed);
    });

    [Fact]
    public void EveryLevelIsParkedByTheAutopilot_WithTheSmallestAndTheLargestJeep_FromTheStartAndFromAShiftedStart()
    {
        var (results, wall) = Drives.Value;
        output.WriteLine($"{results.Count} drives in {wall.TotalSeconds:0} s of wall time, {results.Sum(r => r.WallSeconds):0} s in all; slowest:");
        foreach (var r in results.OrderByDescending(r => r.WallSeconds).Take(8))
        {
            output.WriteLine($"  {r.Case.Name}: {r.WallSeconds:0.0} s for {r.Seconds:0.0} s of game, {r.Replans} replans");
        }
        var failures = results.Where(r => !r.IsParked || r.Crashes != 0 || r.Seconds > 150f)
            .OrderBy(r => r.Case.Name, StringComparer.Ordinal)
            .Select(r => $"{r.Case.Name}: exit {r.Exit}: {r.Summary}")
            .ToList();
        foreach (var f in failures)
        {
            output.WriteLine(f);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} drives did not park:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// The figures of each level's drive (the largest jeep, from the level's start), printed as the
    /// table in content/README.md: each mode gets harder level by level, as <see cref="DifficultyRule"/>
    /// reads the scores.
    /// </summary>
    [Theory]
    [InlineData(Mode.Ground)]
    [InlineData(Mode.ParkingLot)]
    [InlineData(Mode.MultiStory)]
    public void DifficultyFromTheDrives_RisesLevelByLevel_FromTheEasiestToTheHardest(Mode mode)
    {
        var (results, _) = Drives.Value;
        var largest = Jeeps[1].Name;
        var rows = Levels.Of(mode)
            .Select(l => results.FirstOrDefault(r => r.Case.Level.Name == l.Name && r.Case.JeepName == largest && !r.Case.Shifted))
            .ToList();
        output.WriteLine($"{LevelNames.ModeWords(mode)}, {largest}, from the level's start:");
        output.WriteLine(Table(rows!));
        Assert.All(rows, r => Assert.True(r != null && r.IsParked, $"{r?.Case.Name}: {r?.Summary}"));
        var breaks = DifficultyRule.Breaks(rows.Select(r => r!.Case.Level.Name).ToList(), rows.Select(r => Score(r!)).ToList());
        foreach (var b in breaks)
        {
            output.WriteLine(b);
        }
        Assert.True(breaks.Count == 0, string.Join("\n", breaks));
    }

    /// <summary>
    /// One number for how hard a drive is: tight room counts most (1.5 / smallest gap, the gap
    /// taken as at least 0.1 m), then manoeuvres (3 a reversal, ½ a steering reversal), then time
    /// (1 per 20 s).
    /// </summary>
    public static float Score(AutoparkResult r) =>
        1.5f / MathF.Max(r.SmallestGap, 0.1f) + 3f * r.Reversals + 0.5f * r.SteeringReversals + r.Seconds / 20f;

    public static string Table(IEnumerable<AutoparkResult> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| level | time (s) | drive (m) | reversals | steering reversals | smallest gap (m) | score |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            sb.AppendLine(r.IsParked
                ? string.Format(c, "| {0} | {1:0.0} | {2:0.0} | {3} | {4} | {5:0.00} | {6:0.0} |", r.Case.Level.Number, r.Seconds, r.Length, r.Reversals, r.SteeringReversals, r.SmallestGap, Score(r))
                : $"| {r.Case.Level.Number} | not parked: {r.Summary} | | | | | |");
        }
        return sb.ToString();
    }
}
