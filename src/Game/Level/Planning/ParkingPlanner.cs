using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Level.Planning;

/// <summary>One pose of a planned drive: where the jeep is, which way it moves (+1 forward, -1 reverse) and how it steers (1/m, + = left).</summary>
public readonly record struct PlanStep(Pose2 Pose, float Height, int Direction, float Curvature);

/// <summary>The outcome of a search: the drive (start to bay) and its figures.</summary>
public sealed record PlanResult(bool Found, IReadOnlyList<PlanStep> Path, float Length, int Turns, int Reversals, int Expanded, string? Failure)
{
    public static PlanResult Fail(string why, int expanded) => new(false, Array.Empty<PlanStep>(), 0, 0, 0, expanded, why);
}

/// <summary>
/// A search over jeep poses (x, z, heading, and the deck it stands on) with drive arcs that
/// respect the jeep's tightest turn, forward and in reverse: it proves that a level can be
/// parked by a jeep of a given size and measures how hard the drive is. The jeep must stay on
/// the level's decks (floors and ramps), keep a margin from every obstacle at its height, and end
/// with its centre on the bay's centre and its heading along the bay.
/// </summary>
public sealed partial class ParkingPlanner
{
    /// <summary>Grid of the search, metres.</summary>
    private const float Cell = 0.4f;
    private const int Headings = 72;
    /// <summary>Length of one drive arc, metres.</summary>
    private const float StepLength = 0.7f;
    private const int SubSteps = 3;
    /// <summary>How near the bay's centre the jeep's centre must stop, metres.</summary>
    public const float GoalRadius = 0.6f;
    /// <summary>How far the heading may be off the bay's heading (either way along it where the bay allows), radians.</summary>
    public static readonly float GoalHeading = 12f * MathF.PI / 180f;
    /// <summary>How far inside the painted lines the planned jeep must stop, metres per side (the tracker's slack).</summary>
    public const float GoalInset = 0f;
    /// <summary>A deck more than this above or below the one the jeep stands on is another floor.</summary>
    private const float StepTolerance = 0.6f;
    /// <summary>The most a surface may lie above the jeep's and still be driven onto (the start of a ramp), metres.</summary>
    private const float Climb = 0.3f;
    /// <summary>How much the search trusts its estimate of the distance left (above 1: fewer steps, drives a little longer than the shortest).</summary>
    private const float HeuristicWeight = 1.6f;
    /// <summary>Side of the cells that sort the obstacles by place, metres.</summary>
    private const float GridSize = 2f;

    /// <summary>Forward, then reverse.</summary>
    private static readonly int[] Directions = { 1, -1 };

    private readonly LevelMap level;
    private readonly JeepShape jeep;

    /// <summary>The jeep the planner plans for.</summary>
    public JeepShape Jeep => jeep;

    private readonly float bodyLow;
    private readonly float bodyHigh;

    /// <summary>
    /// Whether a pose parks the jeep: on the bay's deck near its centre along its axis, and with the
    /// bay's lines, its footprint inside the painted rectangle (the game allows
    /// <see cref="BayArea.LineTolerance"/> more, the tracker's slack) and its heading within
    /// <see cref="GoalHeading"/> of the way the bay is parked (the game allows 20°); without lines,
    /// along the bay either way.
    /// </summary>
    public bool AtGoal(Pose2 p, float h)
    {
        if (MathF.Abs(h - level.BayHeight) > StepTolerance || !HeadingFits(p.Yaw, GoalHeading))
        {
            return false;
        }
        var centre = BodyCentre(p);
        var local = Geometry.ToLocal(centre - level.Bay.Position, level.Bay.Yaw);
        if (level.BayLines is not { } lines)
        {
            return local.Length() <= GoalRadius;
        }
        return MathF.Abs(local.Y) <= GoalRadius
            && lines.Contains(new Vector3(centre.X, 0, centre.Y), p.Yaw * MathUtil.Rad2Deg, jeep.Width, jeep.Length, -GoalInset);
    }

    /// <summary>Whether a heading lies within <paramref name="tolerance"/> (radians) of the way the bay is parked (or of its reverse, where it may be faced either way).</summary>
    public bool HeadingFits(float yaw, float tolerance)
    {
        if (level.BayLines is { } lines)
        {
            return lines.HeadingError(yaw * MathUtil.Rad2Deg) <= tolerance * MathUtil.Rad2Deg;
        }
        var d = MathF.Abs(Wrap(yaw - level.Bay.Yaw));
        return d <= tolerance || MathF.PI - d <= tolerance;
    }

    /// <summary>The body's centre at a pose (poses are the body centre's; kept in one place for the shapes that turn about their rear axle).</summary>
    private static Vector2 BodyCentre(Pose2 p) => p.Position;

    private static float Wrap(float a)
    {
        a %= 2 * MathF.PI;
        if (a > MathF.PI)
        {
            a -= 2 * MathF.PI;
        }
        else if (a < -MathF.PI)
        {
            a += 2 * MathF.PI;
        }
        return a;
    }

    private struct Node
    {
        public Pose2 Pose;
        public float Height;
        public float G;
        public int Parent;
        public int Direction;
        public int Steer;
    }

    /// <summary>Searches a drive from the start into the bay keeping <paramref name="margin"/> metres from obstacles on every side.</summary>
    public PlanResult Plan(float margin, int maxExpansions = 250_000) => Plan(level.Start, level.StartHeight, margin, maxExpansions);

    /// <summary>
    /// Searches a drive from a pose (standing at about <paramref name="fromHeight"/>) into the bay.
    /// The steering moves by at most half its lock per step of the drive, as a real wheel turns
    /// at a finite rate; standing (at the start and where the drive changes direction) it may
    /// take any position.
    /// </summary>
    public PlanResult Plan(Pose2 from, float fromHeight, float margin, int maxExpansions = 250_000) => Plan(from, fromHeight, margin, maxExpansions, CancellationToken.None);

    /// <summary>As <see cref="Plan(Pose2, float, float, int)"/>; a cancelled search ends at its next thousand poses with no drive.</summary>
    public PlanResult Plan(Pose2 from, float fromHeight, float margin, int maxExpansions, CancellationToken cancel) =>
        Plan(from, fromHeight, margin, maxExpansions, cancel, headed: false);

    /// <summary>
    /// As <see cref="Plan(Pose2, float, float, int, CancellationToken)"/>; <paramref name="headed"/>
    /// also counts, far from the bay, the turning still to do before the jeep can drive the way the
    /// distance to the bay falls (it finds its way quicker from a jeep facing away from its road,
    /// at the price of drives a little less short).
    /// </summary>
    public PlanResult Plan(Pose2 from, float fromHeight, float margin, int maxExpansions, CancellationToken cancel, bool headed)
    {
        var startHeight = DeckHeight(from.Position, fromHeight + 0.05f);
        if (startHeight == null)
        {
            return PlanResult.Fail("the jeep stands on none of the level's floors and ramps", 0);
        }
        if (!Fits(from, startHeight.Value, margin))
        {
            return PlanResult.Fail($"the jeep stands too close to something to start with {margin:0.00} m to spare", 0);
        }
        if (!GoalReachable(margin))
        {
            return PlanResult.Fail($"the bay is too tight for this jeep with {margin:0.00} m to spare", 0);
        }

        var field = BuildField(margin);
        var startEstimate = field.Distance(from.Position, startHeight.Value);
        if (float.IsPositiveInfinity(startEstimate))
        {
            return PlanResult.Fail($"no way from here to the bay is wide enough for this jeep with {margin:0.00} m to spare", 0);
        }

        var turns = TurnTable.For(jeep.MinTurnRadius, level.BayEitherWay);
        var k = 1f / jeep.MinTurnRadius;
        var curvatures = new[] { -k, -k / 2, 0f, k / 2, k };
        var nodes = new List<Node>(4096);
        var open = new PriorityQueue<int, float>();
        var best = new Dictionary<long, float>();
        nodes.Add(new Node { Pose = from, Height = startHeight.Value, G = 0, Parent = -1, Direction = 0, Steer = 2 });
        open.Enqueue(0, HeuristicWeight * startEstimate);
        best[Key(from, startHeight.Value, 2, 0)] = 0;
        var expanded = 0;
        while (open.TryDequeue(out var index, out _))
        {
            var n = nodes[index];
            if (best.TryGetValue(Key(n.Pose, n.Height, n.Steer, n.Direction), out var g) && g < n.G - 1e-4f)
            {
                continue;
            }
            if (AtGoal(n.Pose, n.Height))
            {
                return Build(nodes, index, expanded, curvatures, null);
            }
            // Near the bay, try to drive straight in as a driver lines up with it: a closed-form
            // shot along the bay's axis that ends the search when it is clear.
            if (MathF.Abs(n.Height - level.BayHeight) <= StepTolerance && Vector2.Distance(n.Pose.Position, level.Bay.Position) < ShotReach
                && (expanded % ShotEvery == 0 || n.Parent < 0))
            {
                foreach (var dir in Directions)
                {
                    var shot = Shot(n.Pose, n.Height, dir, dir == n.Direction ? curvatures[n.Steer] : (float?)null, k, margin);
                    if (shot != null)
                    {
                        return Build(nodes, index, expanded, curvatures, shot);
                    }
                }
            }
            if ((expanded & 1023) == 0 && cancel.IsCancellationRequested)
            {
                return PlanResult.Fail("the search was cancelled", expanded);
            }
            if (++expanded > maxExpansions)
            {
                return PlanResult.Fail($"no drive into the bay found from here within {maxExpansions} search steps", expanded);
            }
            foreach (var dir in Directions)
            {
                var standing = dir != n.Direction;
                for (var ki = 0; ki < curvatures.Length; ki++)
                {
                    if (!standing && Math.Abs(ki - n.Steer) > 1)
                    {
                        continue; // the wheel cannot swing that far within one step
                    }
                    var kappa = curvatures[ki];
                    if (!Drive(n.Pose, n.Height, dir, kappa, margin, out var pose, out var height))
                    {
                        continue;
                    }
                    var cost = StepLength * (dir < 0 ? 1.4f : 1f) + (standing && n.Parent >= 0 ? 3f : 0f)
                        + (ki != n.Steer ? 0.1f : 0f);
                    var ng = n.G + cost;
                    var key = Key(pose, height, ki, dir);
                    if (best.TryGetValue(key, out var old) && old <= ng)
                    {
                        continue;
                    }
                    var estimate = field.Distance(pose.Position, height);
                    if (float.IsPositiveInfinity(estimate))
                    {
                        continue; // no way on from here is wide enough
                    }
                    best[key] = ng;
                    nodes.Add(new Node { Pose = pose, Height = height, G = ng, Parent = index, Direction = dir, Steer = ki });
                    estimate = headed
                        ? MathF.Max(estimate + TurnAway(field, pose, height, estimate), TurnCost(turns, pose, height))
                        : MathF.Max(estimate, TurnCost(turns, pose, height));
                    open.Enqueue(nodes.Count - 1, ng + HeuristicWeight * MathF.Max(estimate, Heuristic(pose, height) - GoalRadius));
                }
            }
        }
        return PlanResult.Fail("every way from here is blocked before the bay", expanded);
    }

    private bool GoalReachable(float margin)
    {
        foreach (var flip in new[] { 0f, MathF.PI })
        {
            for (var dy = -GoalHeading; dy <= GoalHeading + 1e-4f; dy += GoalHeading / 3)
            {
                var yaw = level.Bay.Yaw + flip + dy;
                if (!HeadingFits(yaw, GoalHeading + 1e-3f))
                {
                    continue;
                }
                for (var ox = -GoalRadius; ox <= GoalRadius + 1e-4f; ox += GoalRadius / 4)
                {
                    for (var oz = -GoalRadius; oz <= GoalRadius + 1e-4f; oz += GoalRadius / 2)
                    {
                        var at = level.Bay.Position + Geometry.Side(level.Bay.Yaw) * ox + Geometry.Forward(level.Bay.Yaw) * oz;
                        var p = new Pose2(at.X, at.Y, yaw);
                        if (AtGoal(p, level.BayHeight) && Fits(p, level.BayHeight, margin))
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    private bool Drive(Pose2 from, float fromHeight, int dir, float kappa, float margin, out Pose2 pose, out float height)
    {
        pose = from;
        height = fromHeight;
        var ds = StepLength / SubSteps;
        for (var i = 0; i < SubSteps; i++)
        {
            var next = Advance(pose, dir, ds, kappa);
            var h = DeckHeight(next.Position, height);
            if (h == null || !Fits(next, h.Value, margin))
            {
                return false;
            }
            pose = next;
            height = h.Value;
        }
        pose = pose with { Yaw = Wrap(pose.Yaw) };
        return true;
    }

    /// <summary>
    /// Drives a body-centre pose on by <paramref name="ds"/> metres of the turning point (the rear
    /// axle, <see cref="JeepShape.CentreAhead"/> behind the centre), which runs along its heading
    /// on an arc of curvature <paramref name="kappa"/>, as a car's does.
    /// </summary>
    public Pose2 Advance(Pose2 pose, int dir, float ds, float kappa)
    {
        var b = jeep.CentreAhead;
        var rear = pose.Position - Geometry.Forward(pose.Yaw) * b;
        var dyaw = dir * ds * kappa;
        rear += Geometry.Forward(pose.Yaw + dyaw / 2) * (dir * ds);
        var yaw = pose.Yaw + dyaw;
        var c = rear + Geometry.Forward(yaw) * b;
        return new Pose2(c.X, c.Y, yaw);
    }

    /// <summary>The turning point (rear axle) of a body-centre pose.</summary>
    public Vector2 TurningPoint(Pose2 pose) => pose.Position - Geometry.Forward(pose.Yaw) * jeep.CentreAhead;

    private float Heuristic(Pose2 p, float h)
    {
        var d = Vector2.Distance(p.Position, level.Bay.Position);
        return MathF.Sqrt(d * d + (h - level.BayHeight) * (h - level.BayHeight));
    }

    private static long Key(Pose2 p, float h, int steer, int dir)
    {
        var ix = (long)MathF.Floor(p.X / Cell) & 0xFFFF;
        var iz = (long)MathF.Floor(p.Z / Cell) & 0xFFFF;
        var ih = (long)MathF.Round((Wrap(p.Yaw) + MathF.PI) / (2 * MathF.PI) * Headings) % Headings;
        var iy = (long)MathF.Round(h * 2) & 0xFF;
        return ((long)steer << 56) | (ix << 40) | (iz << 24) | (iy << 8) | ih;
    }

    private PlanResult Build(List<Node> nodes, int last, int expanded, float[] curvatures, List<PlanStep>? shot)
    {
        var path = new List<PlanStep>();
        for (var i = last; i >= 0; i = nodes[i].Parent)
        {
            var n = nodes[i];
            path.Add(new PlanStep(n.Pose, n.Height, n.Direction == 0 ? 1 : n.Direction, curvatures[n.Steer]));
        }
        path.Reverse();
        if (shot != null)
        {
            path.AddRange(shot);
        }
        if (path.Count > 1)
        {
            path[0] = path[0] with { Direction = path[1].Direction, Curvature = path[1].Curvature };
        }
        var length = 0f;
        var turns = 0;
        var reversals = 0;
        var lastSign = 0;
        for (var i = 1; i < path.Count; i++)
        {
            length += Vector2.Distance(path[i].Pose.Position, path[i - 1].Pose.Position);
            if (path[i].Direction != path[i - 1].Direction)
            {
                reversals++;
            }
            var sign = MathF.Sign(path[i].Curvature);
            if (sign != 0 && sign != lastSign)
            {
                turns++;
            }
            lastSign = sign;
        }
        return new PlanResult(true, path, length, turns, reversals, expanded, null);
    }

    /// <summary>
    /// The widest margin (per side, from the given ladder) that still lets the jeep park, with
    /// the drive found at it; the first rung must work or the level cannot be parked.
    /// </summary>
    public (float Clearance, PlanResult Plan) BestClearance(IReadOnlyList<float> ladder) => BestClearance(ladder, 250_000, 250_000);

    /// <summary>
    /// As <see cref="BestClearance(IReadOnlyList{float})"/>, with a budget of search steps for the
    /// first rung and a smaller one for the wider rungs (a search that cannot succeed looks at
    /// every pose it can reach, so the budget bounds the time; the clearance is then a lower bound).
    /// </summary>
    public (float Clearance, PlanResult Plan) BestClearance(IReadOnlyList<float> ladder, int firstExpansions, int laterExpansions)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        PlanResult? found = null;
        var clearance = -1f;
        foreach (var m in ladder)
        {
            var r = Plan(m, found == null ? firstExpansions : laterExpansions);
            if (!r.Found)
            {
                if (found == null)
                {
                    return (-1f, r);
                }
                break;
            }
            found = r;
            clearance = m;
        }
        return (clearance, found!);
    }
}
