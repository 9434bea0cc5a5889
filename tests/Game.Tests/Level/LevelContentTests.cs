/*
 * Proves by path planning that the levels can be parked, get harder within their mode, and place
 * their replay zone, gates and hints on the route. The levels are loaded once, and the largest
 * jeep's measurements are computed on first use and shared, since the search is slow; other jeeps
 * are planned on demand with LevelDifficulty.Prove. A proof's path is turned into jeep footprints
 * by JeepAt, and these are tested for overlap with the zones. Some tests plan in parallel, so what
 * they share must be read-only or thread-safe.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Vireo.Game.Level;
using Vireo.Game.Level.Planning;
using Vireo.Game.Scenes;
using Vireo.Game.State;
using Vireo.Vehicle;
using Xunit.Abstractions;
using Area = Vireo.Game.Level.Footprint;
using Vireo.Engine.Core;

namespace Vireo.Game.Tests.Level;

/// <summary>
/// The fifty levels as content: every jeep can park every level, difficulty rises within each
/// mode, and the pieces that carry the cockpit aids lie where the drive passes.
/// </summary>
public sealed class LevelContentTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded in the static initializer, so one level file that fails to load fails the tests of
    /// this class together.
    /// </summary>
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    private static IEnumerable<LevelLayout> All => Levels.Ground.Concat(Levels.ParkingLot).Concat(Levels.MultiStory);

    /// <summary>The largest jeep of the showroom (by its footprint): the one every level is measured with.</summary>
    private static JeepSettings Largest => JeepCatalogue.All.OrderByDescending(j => j.Length * j.Width).First();

    /// <summary>The Bison's measurements, shared by the tests of this class (the search is the slow part).</summary>
    private static readonly Lazy<Dictionary<Mode, IReadOnlyList<LevelFigures>>> Figures = new(() =>
        new[] { Mode.Ground, Mode.ParkingLot, Mode.MultiStory }.ToDictionary(m => m, m => LevelDifficulty.MeasureAll(Levels.Of(m), Largest)));

    [Fact]
    public void EveryLevelCanBeParked_ByEveryJeepOfTheShowroom()
    {
        // Failures are collected and not asserted one by one, so a single run names each level and
        // jeep that cannot be parked. The bag accepts additions from parallel threads but has no
        // order, hence the sorting in the message.
        var failures = new ConcurrentBag<string>();
        var cases = All.SelectMany(l => JeepCatalogue.All.Select(j => (Level: l, Jeep: j))).ToList();
        Parallel.ForEach(cases, c =>
        {
            // The largest jeep's proofs come from the shared figures. The first thread to ask
            // computes them while the others wait on the Lazy, so the long search is not repeated.
            var plan = c.Jeep == Largest
                ? Figures.Value[c.Level.Mode].First(f => f.Level == c.Level.Name).Proof
                : LevelDifficulty.Prove(c.Level, c.Jeep);
            if (!plan.Found)
            {
                failures.Add($"{c.Level.Name} with {c.Jeep.ObjectName}: {plan.Failure}");
            }
        });
        Assert.True(failures.IsEmpty, "levels that cannot be parked:\n" + string.Join("\n", failures.OrderBy(f => f)));
    }

    [Theory]
    [InlineData(Mode.Ground)]
    [InlineData(Mode.ParkingLot)]
    [InlineData(Mode.MultiStory)]
    public void DifficultyRisesWithinTheMode_FromRoomyToTight(Mode mode)
    {
        var figures = Figures.Value[mode];
        output.WriteLine($"{LevelNames.ModeWords(mode)}, {Largest.ObjectName} ({Largest.Length} × {Largest.Width} m, turning circle {LevelFootprint.ShapeOf(Largest).MinTurnRadius:0.00} m):");
        // Written before the assertions, so the table is in the test output when one of them
        // fails.
        output.WriteLine(LevelDifficulty.Table(figures));
        Assert.All(figures, f => Assert.True(f.Parkable, $"{f.Level}: {f.Proof.Failure}"));

        // The first level is roomy and the easiest; the last is tight but still leaves the proof margin.
        Assert.True(figures[0].Clearance >= 1.5f, $"{figures[0].Level} leaves {figures[0].Clearance} m per side");
        Assert.All(figures, f => Assert.True(f.Clearance >= LevelDifficulty.ProofMargin, f.Level));
        // The first level must have the lowest score; another level may tie with it.
        Assert.Equal(figures.Min(f => f.Score), figures[0].Score);
        // A ratio, not a fixed step: if the first level scores 3.0, the last needs at least 6.0.
        Assert.True(figures[^1].Score >= 2 * figures[0].Score, $"the last level scores {figures[^1].Score:0.0}, the first {figures[0].Score:0.0}");
        // Compared with the tightest of the first three levels; an equal clearance passes.
        Assert.True(figures[^1].Clearance <= figures.Take(3).Min(f => f.Clearance), "the last level is tighter than the first three");

        // Rising as a whole: the levels' order and their scores' order agree (rank correlation).
        var rho = RankCorrelation(figures.Select(f => f.Score).ToList());
        // Leaves room for single levels out of order. With 15 levels, swapping two neighbours
        // gives 1 - 6·2/(15·224), about 0.996; the limit of 0.6 is reached when the squared rank
        // differences add up to 224.
        Assert.True(rho >= 0.6, $"rank correlation of level number and score is {rho:0.00}");
    }

    /// <summary>
    /// Two levels may share a start or a bay, but not both. The key joins the position and yaw of
    /// each as text, and the dictionary remembers which level used it first, for the message.
    /// </summary>
    [Fact]
    public void NoTwoLevelsShareBothTheirStartAndTheirBay()
    {
        var seen = new Dictionary<string, string>();
        foreach (var l in All)
        {
            var key = $"{l.Start.Position} {l.Start.Yaw} | {l.Bay.Pose.Position} {l.Bay.Pose.Yaw}";
            Assert.False(seen.TryGetValue(key, out var other), $"{l.Name} has the start and bay of {other}");
            seen[key] = l.Name;
        }
    }

    [Fact]
    public void TheDriveCrossesTheReplayZone_WithinItsFirstThreeMetres_ForEveryJeep()
    {
        // Two jeeps are driven: the shortest, whose body reaches the bands latest for its length,
        // and the one with the largest footprint.
        foreach (var jeep in new[] { JeepCatalogue.All.OrderBy(j => j.Length).First(), Largest })
        {
            Parallel.ForEach(All, level =>
            {
                var plan = jeep == Largest ? FiguresOf(level).Proof : LevelDifficulty.Prove(level, jeep);
                var travelled = 0f;
                for (var i = 0; i < plan.Path.Count; i++)
                {
                    if (i > 0)
                    {
                        // Adds up the distance along the path, so reversing counts as travel and
                        // does not cancel what was driven before.
                        travelled += Vector2.Distance(plan.Path[i].Pose.Position, plan.Path[i - 1].Pose.Position);
                    }
                    if (ReplayBands(level).Any(b => b.Overlaps(JeepAt(plan.Path[i], jeep))))
                    {
                        // The first step that touches a band decides the level, and the return
                        // leaves the lambda for this level only. An empty path, or one that
                        // touches no band, falls through to the failure below.
                        Assert.True(travelled <= 3f, $"{level.Name} ({jeep.ObjectName}): the replay zone is reached after {travelled:0.0} m");
                        return;
                    }
                }
                Assert.Fail($"{level.Name} ({jeep.ObjectName}): the drive never crosses the replay zone");
            });
        }
    }

    [Fact]
    public void ParkingLotsHaveTheirBarrierGate_AndEveryGateAndHintLiesOnTheDrive()
    {
        Assert.All(Levels.ParkingLot, l => Assert.Contains(l.Parts, p => p.Kind == PartKind.Gate));
        // One level with a hint is enough for this mode, while each parking-lot level needs a
        // gate.
        Assert.Contains(Levels.MultiStory, l => l.Parts.Any(p => p.Kind == PartKind.Hint));
        foreach (var level in All)
        {
            var drive = FiguresOf(level).Proof.Path.Select(s => JeepAt(s, Largest)).ToList();
            foreach (var part in level.Parts.Where(p => p.Kind is PartKind.Gate or PartKind.Hint))
            {
                // A gate's zone extends GateReach to both sides of it, hence twice the reach as
                // its length; a hint's zone is the hint's own size.
                var zone = part.Kind == PartKind.Gate
                    ? new Area(part.Position, part.Size.X, 2 * LevelAidParts.GateReach, part.Yaw)
                    : new Area(part.Position, part.Size.X, part.Size.Z, part.Yaw);
                Assert.True(drive.Any(j => j.Overlaps(zone)), $"{level.Name}: the drive does not pass the {part.Kind.ToString().ToLowerInvariant()} at {part.Position}");
            }
        }
    }

    /// <summary>
    /// Looks the level up by name within its mode, and throws if no figures carry that name.
    /// </summary>
    private static LevelFigures FiguresOf(LevelLayout level) => Figures.Value[level.Mode].First(f => f.Level == level.Name);

    /// <summary>
    /// Converts a planner step into a footprint: the planner's yaw is in radians and Area takes
    /// degrees, so π/2 becomes 90. The step's height is kept, which matters on ramps and decks.
    /// </summary>
    private static Area JeepAt(PlanStep s, JeepSettings jeep) =>
        new(new Vector3(s.Pose.X, s.Height, s.Pose.Z), jeep.Width, jeep.Length, s.Pose.Yaw * 180f / MathF.PI);

    /// <summary>The replay zone's bands round the start, as the scene builds them.</summary>
    private static IEnumerable<Area> ReplayBands(LevelLayout level)
    {
        var at = level.Start.Position;
        var yaw = level.Start.Yaw;
        var q = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathF.PI / 180f);
        // The four bands frame a clear rectangle of 2s by 2a round the start. With a = 4, s = 2
        // and b = 1, for instance, the front and rear bands are 6 wide and centred 4.5 away, the
        // side bands 8 long and centred 2.5 away. The front and rear ones span the corners, so the
        // frame has no gap.
        const float a = LevelAidParts.ReplayAhead, s = LevelAidParts.ReplaySide, b = LevelAidParts.ReplayBand;
        var across = 2 * (s + b);
        yield return new Area(at + Vector3.Transform(new Vector3(0, 0, a + b / 2), q), across, b, yaw);
        yield return new Area(at + Vector3.Transform(new Vector3(0, 0, -a - b / 2), q), across, b, yaw);
        yield return new Area(at + Vector3.Transform(new Vector3(s + b / 2, 0, 0), q), b, 2 * a, yaw);
        yield return new Area(at + Vector3.Transform(new Vector3(-s - b / 2, 0, 0), q), b, 2 * a, yaw);
    }

    /// <summary>Spearman's rank correlation of the values with their positions 1…n (ties ranked in order).</summary>
    private static double RankCorrelation(IReadOnlyList<float> values)
    {
        var n = values.Count;
        // OrderBy is stable, so equal scores keep their level order and count as rising. Scores
        // 10, 30, 20 give the order 0, 2, 1 and the ranks 1, 3, 2; the squared differences sum to
        // 2, and the result is 1 - 12/24 = 0.5. At least two values are needed, as one would
        // divide zero by zero.
        var order = Enumerable.Range(0, n).OrderBy(i => values[i]).ToList();
        var rank = new int[n];
        for (var k = 0; k < n; k++)
        {
            rank[order[k]] = k + 1;
        }
        var d2 = Enumerable.Range(0, n).Sum(i => (double)(rank[i] - (i + 1)) * (rank[i] - (i + 1)));
        return 1 - 6 * d2 / (n * ((double)n * n - 1));
    }
}
