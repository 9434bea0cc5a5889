using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.ProofKit;
using Vireo.Vehicle;
using Xunit.Abstractions;

namespace Vireo.Proof.Tests;

/// <summary>
/// The autopilot parks every level through the real game — the gameplay scene, the jeep's own
/// controls, the bay's own completion — with every jeep of the showroom from the level's start,
/// and with the smallest and the largest jeep from the poses a player reaches off the happy path:
/// the start shifted and turned, halfway to the bay facing away, beside the bay, on a ramp, touching
/// the obstacle nearest the start, and in the level's first moment. A drive counts when the bar is
/// full and the level complete within 150 s of game time with no crash after the autopilot took
/// the wheel. The game's executable plays the drives headless, several in a process, several
/// processes at once (<see cref="AutoparkRunner"/>).
/// </summary>
public sealed class AutoparkProofTests(ITestOutputHelper output)
{
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    private static IEnumerable<LevelLayout> All => Levels.Ground.Concat(Levels.ParkingLot).Concat(Levels.MultiStory);

    /// <summary>The smallest and the largest jeep (by footprint).</summary>
    private static readonly JeepSettings[] Ends =
    {
        JeepCatalogue.All.OrderBy(j => j.Length * j.Width).First(),
        JeepCatalogue.All.OrderByDescending(j => j.Length * j.Width).First(),
    };

    private static readonly StartPose[] OffThePath = Enum.GetValues<StartPose>().Where(p => p is not (StartPose.Start or StartPose.Anywhere)).ToArray();

    /// <summary>The share of drives that must park.</summary>
    public const double Goal = 0.995;

    private static AutoparkCase Case(LevelLayout level, JeepSettings jeep, StartPose pose) =>
        new(level, JeepCatalogue.All.ToList().IndexOf(jeep), jeep.ObjectName, pose);

    /// <summary>Every drive of the proof, the levels whose drives take longest first.</summary>
    public static IReadOnlyList<AutoparkCase> Cases { get; } = All
        .SelectMany(l => JeepCatalogue.All.Select(j => Case(l, j, StartPose.Start))
            .Concat(Ends.SelectMany(j => OffThePath.Select(p => Case(l, j, p)))))
        .Where(c => c.Applies)
        .OrderByDescending(c => c.Level.Mode == Mode.MultiStory)
        .ThenByDescending(c => c.Level.Number)
        .ToList();

    /// <summary>
    /// The drives the kept drives' proof replays: from every level's start with the smallest and the
    /// largest jeep, and the first two by name of each other start. They share processes with the
    /// others (each level starts on a fresh physics world, so a drive after others replays as one
    /// played first).
    /// </summary>
    internal static bool Replayed(AutoparkCase c) => ReplayedCases.Contains(c);

    private static readonly HashSet<AutoparkCase> ReplayedCases = Cases
        .Where(c => c.Pose == StartPose.Start && Ends.Any(j => j.ObjectName == c.JeepName))
        .Concat(Cases.Where(c => c.Pose != StartPose.Start).GroupBy(c => c.Pose).SelectMany(g => g.OrderBy(c => c.Name, StringComparer.Ordinal).Take(2)))
        .ToHashSet();

    /// <summary>The proof's drives, once (the kept drives' proof replays them).</summary>
    internal static readonly Lazy<(IReadOnlyList<AutoparkResult> Results, TimeSpan Wall)> Drives = new(() =>
    {
        var clock = Stopwatch.StartNew();
        var results = AutoparkRunner.RunAll(Cases, Math.Min(8, Environment.ProcessorCount));
        return (results, clock.Elapsed);
    });

    private static int CrashesCaused(AutoparkResult r) => r.CrashesCaused;

    [Fact]
    public void EveryLevelIsParkedByTheAutopilot_FromItsStartWithEveryJeep_AndFromPosesOffThePath_WithNoCrash()
    {
        var (results, wall) = Drives.Value;
        output.WriteLine($"{results.Count} drives in {wall.TotalSeconds:0} s of wall time, {results.Sum(r => r.WallSeconds):0} s in all");
        output.WriteLine(Families(results));
        output.WriteLine("slowest:");
        foreach (var r in results.OrderByDescending(r => r.WallSeconds).Take(8))
        {
            output.WriteLine($"  {r.Case.Name}: {r.WallSeconds:0.0} s for {r.Seconds:0.0} s of game, {r.Replans} replans");
        }
        var failures = results.Where(r => !r.IsParked || CrashesCaused(r) != 0 || r.Seconds > 150f)
            .OrderBy(r => r.Case.Name, StringComparer.Ordinal)
            .Select(r => $"{r.Case.Name}: exit {r.Exit}, {CrashesCaused(r)} crashes: {r.Summary}")
            .ToList();
        foreach (var f in failures)
        {
            output.WriteLine(f);
        }
        var fromStart = results.Where(r => r.Case.Pose == StartPose.Start && !r.IsParked).Select(r => r.Case.Name).ToList();
        Assert.True(fromStart.Count == 0, "from the start, not parked:\n" + string.Join("\n", fromStart));
        var crashed = results.Where(r => CrashesCaused(r) != 0).Select(r => $"{r.Case.Name}: {CrashesCaused(r)} crashes").ToList();
        Assert.True(crashed.Count == 0, "the autopilot crashed:\n" + string.Join("\n", crashed));
        var parked = results.Count(r => r.IsParked && r.Seconds <= 150f) / (double)results.Count;
        Assert.True(parked >= Goal, $"{parked:P1} of the drives parked (goal {Goal:P1}); not parked:\n" + string.Join("\n", failures));
    }

    /// <summary>Parked drives by pose: the table the proof prints.</summary>
    private static string Families(IReadOnlyList<AutoparkResult> results)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| from | drives | parked | crashes caused |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Case.Pose).OrderBy(g => g.Key))
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {AutoparkCase.Words(g.Key)} | {g.Count()} | {g.Count(r => r.IsParked)} | {g.Sum(CrashesCaused)} |");
        }
        return sb.ToString();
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
        var largest = Ends[1].ObjectName;
        var rows = Levels.Of(mode)
            .Select(l => results.FirstOrDefault(r => r.Case.Level.Name == l.Name && r.Case.JeepName == largest && r.Case.Pose == StartPose.Start))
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
