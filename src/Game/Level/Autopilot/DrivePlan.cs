using System.Globalization;
using System.Numerics;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>One point of a planned drive, every <see cref="DrivePlan.Spacing"/> metres of the rear axle, in the level data's frame: where the body centre is.</summary>
/// <param name="Yaw">The jeep's heading there, radians.</param>
/// <param name="Curvature">How the rear axle turns there, 1/m, + = left (as steering: the same sign reversing).</param>
public readonly record struct DrivePoint(Vector2 Position, float Yaw, float Height, float Curvature);

/// <summary>A stretch of the drive in one direction (+1 forward, −1 reverse).</summary>
public sealed record DriveSegment(int Direction, IReadOnlyList<DrivePoint> Points)
{
    public float Length => (Points.Count - 1) * DrivePlan.Spacing;
}

/// <summary>
/// A drive from the jeep's pose into its bay, as the autopilot follows it: the planner's arcs
/// laid out as points a decimetre apart, cut where the direction changes.
/// </summary>
public sealed class DrivePlan
{
    /// <summary>Distance between the points, metres.</summary>
    public const float Spacing = 0.1f;

    /// <summary>
    /// Margins tried, metres per side, roomiest first, with the search steps each may take: a
    /// roomy drive is found quickly where there is one, so the wide rungs give up early and the
    /// tight ones search longer.
    /// </summary>
    public static readonly (float Margin, int Steps)[] Margins = { (0.45f, 25_000), (0.35f, 40_000), (0.25f, 150_000), (0.15f, 150_000) };

    private DrivePlan(IReadOnlyList<DriveSegment> segments, float margin, PlanResult raw)
    {
        Segments = segments;
        Margin = margin;
        Raw = raw;
    }

    public IReadOnlyList<DriveSegment> Segments { get; }

    /// <summary>The room left to obstacles along the plan, metres per side.</summary>
    public float Margin { get; }

    public PlanResult Raw { get; }

    public float Length => Segments.Sum(s => s.Length);

    /// <summary>Every point of the drive in order.</summary>
    public IEnumerable<DrivePoint> Points => Segments.SelectMany(s => s.Points);

    /// <summary>Plans a drive from a pose (level data frame); null with the reason when none is found at any margin.</summary>
    public static DrivePlan? Find(ParkingPlanner planner, Pose2 from, float height, out string failure) =>
        Find(planner, from, height, out failure, CancellationToken.None);

    /// <summary>
    /// As <see cref="Find(ParkingPlanner, Pose2, float, out string)"/>. A jeep too close to
    /// something to plan from (touching it, centimetres from it) first gets clear: the drive begins
    /// with the shortest straight move, forward or back (on full lock where no straight one will do), after which it keeps the smallest margin
    /// (at most <see cref="WayOutReach"/>; up to a metre more for a roomier margin); with <paramref name="backOff"/> (+1 forward, −1 back:
    /// away from what it just touched) it moves that way first, at least <see cref="BackOffDistance"/>,
    /// where that way is free, and plans as though nothing had been touched where that leads
    /// nowhere. Cancelled, it ends soon with no drive.
    /// </summary>
    public static DrivePlan? Find(ParkingPlanner planner, Pose2 from, float height, out string failure, CancellationToken cancel, int backOff = 0)
    {
        var found = FindFrom(planner, from, height, out failure, cancel, backOff);
        if (found == null && backOff != 0 && !cancel.IsCancellationRequested)
        {
            // Backing off first leads nowhere: from where it stands, as though nothing had been touched.
            found = FindFrom(planner, from, height, out var plain, cancel, 0);
            failure = found == null ? failure : plain;
        }
        return found;
    }

    private static DrivePlan? FindFrom(ParkingPlanner planner, Pose2 from, float height, out string failure, CancellationToken cancel, int backOff)
    {
        ArgumentNullException.ThrowIfNull(planner);
        var deck = planner.DeckHeight(from.Position, height + 0.05f);
        var smallest = Margins[^1].Margin;
        if (deck is not { } h || (backOff == 0 && planner.Fits(from, h, smallest)))
        {
            return Ladder(planner, from, height, out failure, cancel);
        }
        var reach = WayOutReach(planner);
        if (WayOutWithRoom(planner, from, h, reach, backOff) is not { } way)
        {
            failure = string.Create(CultureInfo.InvariantCulture, $"boxed in: no way out within {reach:0.0} m");
            return null;
        }
        var (dir, distance, kappa) = way;
        var cleared = planner.Advance(from, dir, distance, kappa);
        var clearedHeight = planner.DeckHeight(cleared.Position, h) ?? h;
        var rest = Ladder(planner, cleared, clearedHeight, out failure, cancel);
        if (rest == null && !cancel.IsCancellationRequested
            && planner.WayOut(from, h, TightMargin, reach, backOff, backOff != 0 ? BackOffDistance : 0f) is { } near && near != way)
        {
            // The last resort once more from the nearest place with 5 cm to spare (the search from
            // one place may miss a way it finds from a few centimetres on).
            (dir, distance, kappa) = near;
            cleared = planner.Advance(from, dir, distance, kappa);
            clearedHeight = planner.DeckHeight(cleared.Position, h) ?? h;
            var tight = planner.Plan(cleared, clearedHeight, TightMargin, TightSteps, cancel);
            rest = tight.Found ? new DrivePlan(Densify(tight, planner), TightMargin, tight) : null;
        }
        if (rest == null)
        {
            return null;
        }
        var n = Math.Max(1, (int)MathF.Round(distance / Spacing));
        var points = new List<DrivePoint>(n + 1);
        for (var k = 0; k <= n; k++)
        {
            var p = planner.Advance(from, dir, distance * k / n, kappa);
            points.Add(new DrivePoint(p.Position, p.Yaw, h + (clearedHeight - h) * k / n, kappa));
        }
        var segments = new List<DriveSegment> { new(dir, points) };
        segments.AddRange(rest.Segments);
        return new DrivePlan(segments, rest.Margin, rest.Raw) { WayOut = dir * distance };
    }

    /// <summary>
    /// How far the jeep may move straight to get clear before planning, metres: its own length and
    /// a metre — off what it touches, and on out of a row of parked cars as long as it touches
    /// nothing new on the way.
    /// </summary>
    public static float WayOutReach(ParkingPlanner planner)
    {
        ArgumentNullException.ThrowIfNull(planner);
        return planner.Jeep.Length + 1f;
    }

    /// <summary>
    /// The way out: the shortest straight move after which the jeep keeps the smallest margin, or,
    /// where one no more than <see cref="RoomierWayOut"/> longer leaves it a roomier margin, that
    /// one (from a spot it just backed out of, the search then has room to turn).
    /// </summary>
    private static (int Direction, float Distance, float Curvature)? WayOutWithRoom(ParkingPlanner planner, Pose2 from, float height, float reach, int backOff)
    {
        var atLeast = backOff != 0 ? BackOffDistance : 0f;
        if (planner.WayOut(from, height, Margins[^1].Margin, reach, backOff, atLeast) is not { } shortest)
        {
            return null;
        }
        for (var i = 0; i < Margins.Length - 1; i++)
        {
            if (planner.WayOut(from, height, Margins[i].Margin, MathF.Min(reach, shortest.Distance + RoomierWayOut), backOff, atLeast) is { } roomier
                && (backOff == 0 || roomier.Direction == shortest.Direction))
            {
                return roomier;
            }
        }
        return shortest;
    }

    /// <summary>The margin of the last resort, metres, and its search steps.</summary>
    public const float TightMargin = 0.05f;

    private const int TightSteps = 150_000;

    /// <summary>How much longer a way out may be to leave the jeep a roomier margin, metres.</summary>
    public const float RoomierWayOut = 1f;

    /// <summary>How far the jeep backs off what it touched before it plans again, metres (where that way is free).</summary>
    public const float BackOffDistance = 0.3f;

    /// <summary>The straight move the drive begins with to get clear, metres (+ forward, − back); 0 when it needs none.</summary>
    public float WayOut { get; private init; }

    /// <summary>
    /// The margins searched side by side, each on a thread of its own, the roomiest that finds a
    /// drive winning — the same drive a search of one margin after the other finds, in the time of
    /// the slowest margin it needs rather than of all of them together.
    /// </summary>
    private static DrivePlan? Ladder(ParkingPlanner planner, Pose2 from, float height, out string failure, CancellationToken cancel)
    {
        using var narrower = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        using var second = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var rungs = new Task<PlanResult>[Margins.Length];
        var headed = new Task<PlanResult>[Margins.Length];
        for (var i = 0; i < Margins.Length; i++)
        {
            var (m, steps) = Margins[i];
            rungs[i] = Task.Run(() => planner.Plan(from, height, m, steps, narrower.Token), CancellationToken.None);
            // Beside it, the same margin searched with the turning still to do counted (a jeep facing away
            // from its road finds its way quicker so): taken only where no rung of the first finds a drive.
            headed[i] = Task.Run(() => planner.Plan(from, height, m, steps, second.Token, headed: true), CancellationToken.None);
        }
        failure = "";
        var found = Pick(rungs, planner, narrower, ref failure);
        if (found != null)
        {
            second.Cancel();
        }
        else
        {
            var why = failure;
            found = Pick(headed, planner, second, ref why);
        }
        Task.WaitAll(rungs);
        Task.WaitAll(headed);
        if (found == null && !cancel.IsCancellationRequested)
        {
            // The last resort, where no margin of the ladder finds a way: a few centimetres to spare
            // (out of a lane the jeep stands across, driven slowly past what is close).
            var tight = planner.Plan(from, height, TightMargin, TightSteps, cancel);
            if (tight.Found)
            {
                found = new DrivePlan(Densify(tight, planner), TightMargin, tight);
            }
        }
        if (found == null && cancel.IsCancellationRequested)
        {
            failure = "the planning was cancelled";
        }
        return found;
    }

    /// <summary>The roomiest rung that found a drive, the narrower ones cancelled; the last rung's reason when none did.</summary>
    private static DrivePlan? Pick(Task<PlanResult>[] rungs, ParkingPlanner planner, CancellationTokenSource narrower, ref string failure)
    {
        for (var i = 0; i < rungs.Length; i++)
        {
            var r = rungs[i].GetAwaiter().GetResult();
            if (r.Found)
            {
                narrower.Cancel(); // the tighter margins are not needed
                return new DrivePlan(Densify(r, planner), Margins[i].Margin, r);
            }
            failure = r.Failure ?? "no drive";
        }
        return null;
    }

    /// <summary>The planner for a level and a jeep, with the jeep as it really is (collider, measured turn).</summary>
    public static ParkingPlanner PlannerFor(LevelMap level, JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(jeep);
        return new ParkingPlanner(level, JeepTurning.Of(jeep).ShapeFor(jeep));
    }

    private static List<DriveSegment> Densify(PlanResult r, ParkingPlanner planner)
    {
        var segments = new List<DriveSegment>();
        var path = r.Path;
        if (path.Count < 2)
        {
            var p = path[0];
            segments.Add(new DriveSegment(1, new[] { new DrivePoint(p.Pose.Position, p.Pose.Yaw, p.Height, 0f) }));
            return segments;
        }
        var points = new List<DrivePoint>();
        var dir = path[1].Direction;
        points.Add(new DrivePoint(path[0].Pose.Position, path[0].Pose.Yaw, path[0].Height, path[1].Curvature));
        for (var i = 1; i < path.Count; i++)
        {
            var step = path[i];
            if (step.Direction != dir)
            {
                segments.Add(new DriveSegment(dir, points));
                var last = points[^1];
                points = new List<DrivePoint> { last with { Curvature = step.Curvature } };
                dir = step.Direction;
            }
            var from = path[i - 1];
            var n = (int)MathF.Round(Distance(from, step) / Spacing);
            var ds = Distance(from, step) / Math.Max(1, n);
            var pose = from.Pose;
            for (var k = 1; k <= n; k++)
            {
                pose = planner.Advance(pose, dir, ds, step.Curvature);
                var h = from.Height + (step.Height - from.Height) * k / n;
                points.Add(new DrivePoint(pose.Position, pose.Yaw, h, step.Curvature));
            }
            // Settle on the planner's own pose so small sums of rounding do not add up.
            points[^1] = new DrivePoint(step.Pose.Position, step.Pose.Yaw, step.Height, step.Curvature);
        }
        segments.Add(new DriveSegment(dir, points));
        return segments;
    }

    private static float Distance(PlanStep a, PlanStep b)
    {
        var chord = Vector2.Distance(a.Pose.Position, b.Pose.Position);
        return MathF.Max(chord, 1e-3f);
    }
}
