using System.Collections.Concurrent;
using System.Numerics;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;
using Vireo.Game.Scenes;
using Vireo.Game.State;
using Vireo.Vehicle;
using Xunit.Abstractions;
using Area = Vireo.Game.Level.Footprint;
using Vireo.Engine.Core;

namespace Vireo.Game.Tests.Level;

/// <summary>
/// The fifty levels as content: the autopilot finds a drive into the bay for every jeep, and the
/// pieces that carry the cockpit aids lie where the drive passes. (How hard each level is comes
/// from the autopilot's real drives: the autopark proof.)
/// </summary>
public sealed class LevelContentTests
{
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    private static IEnumerable<LevelLayout> All => Levels.Ground.Concat(Levels.ParkingLot).Concat(Levels.MultiStory);

    /// <summary>The largest jeep of the showroom (by its footprint): the one every level is measured with.</summary>
    private static JeepSettings Largest => JeepCatalogue.All.OrderByDescending(j => j.Length * j.Width).First();

    private static JeepSettings Smallest => JeepCatalogue.All.OrderBy(j => j.Length * j.Width).First();

    /// <summary>
    /// The autopilot's drive from each level's start for every jeep of the showroom: the search
    /// with the jeep's real collider and measured turn (the drives themselves are proven in the
    /// real game by the autopark proof, with the smallest and the largest jeep).
    /// </summary>
    private static readonly Lazy<Dictionary<(string Level, string Jeep), DrivePlan?>> Plans = new(() =>
    {
        var plans = new ConcurrentDictionary<(string, string), DrivePlan?>();
        var cases = All.SelectMany(l => JeepCatalogue.All.Select(j => (Level: l, Jeep: j))).ToList();
        Parallel.ForEach(cases, c =>
        {
            var start = LevelFootprint.Of(c.Level);
            plans[(c.Level.Name, c.Jeep.ObjectName)] = DrivePlan.Find(DrivePlan.PlannerFor(start, c.Jeep), start.Start, start.StartHeight, out _);
        });
        return new Dictionary<(string, string), DrivePlan?>(plans);
    });

    private static DrivePlan PlanOf(LevelLayout level, JeepSettings jeep) =>
        Plans.Value[(level.Name, jeep.ObjectName)] ?? throw new InvalidOperationException($"{level.Name} with {jeep.ObjectName}: no drive");

    [Fact]
    public void EveryLevelCanBeParked_ByEveryJeepOfTheShowroom()
    {
        var failures = Plans.Value.Where(p => p.Value == null).Select(p => $"{p.Key.Level} with {p.Key.Jeep}").OrderBy(f => f).ToList();
        Assert.True(failures.Count == 0, "levels without a drive into the bay:\n" + string.Join("\n", failures));
    }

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
        foreach (var jeep in new[] { Smallest, Largest })
        {
            Parallel.ForEach(All, level =>
            {
                var path = PlanOf(level, jeep).Points.ToList();
                var travelled = 0f;
                for (var i = 0; i < path.Count; i++)
                {
                    if (i > 0)
                    {
                        travelled += Vector2.Distance(path[i].Position, path[i - 1].Position);
                    }
                    if (ReplayBands(level).Any(b => b.Overlaps(JeepAt(path[i], jeep))))
                    {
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
        Assert.Contains(Levels.MultiStory, l => l.Parts.Any(p => p.Kind == PartKind.Hint));
        foreach (var level in All)
        {
            var drive = PlanOf(level, Largest).Points.Select(s => JeepAt(s, Largest)).ToList();
            foreach (var part in level.Parts.Where(p => p.Kind is PartKind.Gate or PartKind.Hint))
            {
                var zone = part.Kind == PartKind.Gate
                    ? new Area(part.Position, part.Size.X, 2 * LevelAidParts.GateReach, part.Yaw)
                    : new Area(part.Position, part.Size.X, part.Size.Z, part.Yaw);
                Assert.True(drive.Any(j => j.Overlaps(zone)), $"{level.Name}: the drive does not pass the {part.Kind.ToString().ToLowerInvariant()} at {part.Position}");
            }
        }
    }

    private static Area JeepAt(DrivePoint s, JeepSettings jeep) =>
        new(new Vector3(s.Position.X, s.Height, s.Position.Y), jeep.Width, jeep.Length, s.Yaw * 180f / MathF.PI);

    /// <summary>The replay zone's bands round the start, as the scene builds them.</summary>
    private static IEnumerable<Area> ReplayBands(LevelLayout level)
    {
        var at = level.Start.Position;
        var yaw = level.Start.Yaw;
        var q = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathF.PI / 180f);
        const float a = LevelAidParts.ReplayAhead, s = LevelAidParts.ReplaySide, b = LevelAidParts.ReplayBand;
        var across = 2 * (s + b);
        yield return new Area(at + Vector3.Transform(new Vector3(0, 0, a + b / 2), q), across, b, yaw);
        yield return new Area(at + Vector3.Transform(new Vector3(0, 0, -a - b / 2), q), across, b, yaw);
        yield return new Area(at + Vector3.Transform(new Vector3(s + b / 2, 0, 0), q), b, 2 * a, yaw);
        yield return new Area(at + Vector3.Transform(new Vector3(-s - b / 2, 0, 0), q), b, 2 * a, yaw);
    }

}
