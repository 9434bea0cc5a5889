using System.Numerics;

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
public sealed class ParkingPlanner
{
    /// <summary>Grid of the search, metres.</summary>
    private const float Cell = 0.4f;
    private const int Headings = 72;
    /// <summary>Length of one drive arc, metres.</summary>
    private const float StepLength = 0.7f;
    private const int SubSteps = 3;
    /// <summary>How near the bay's centre the jeep's centre must stop, metres.</summary>
    public const float GoalRadius = 0.6f;
    /// <summary>How far the heading may be off the bay's axis (either way along it), radians.</summary>
    public static readonly float GoalHeading = 15f * MathF.PI / 180f;
    /// <summary>Heights of the jeep's body above its deck that obstacles can hit, metres.</summary>
    private const float BodyLow = 0.12f;
    private const float BodyHigh = 1.7f;
    /// <summary>A deck more than this above or below the one the jeep stands on is another floor.</summary>
    private const float StepTolerance = 0.6f;
    private const float GridSize = 4f;

    private readonly Footprint level;
    private readonly JeepShape jeep;
    private readonly Dictionary<(int, int), List<int>> grid = new();

    public ParkingPlanner(Footprint level, JeepShape jeep)
    {
        this.level = level;
        this.jeep = jeep;
        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            var r = Geometry.Reach(o.HalfSize);
            for (var gx = Cellof(o.Center.X - r); gx <= Cellof(o.Center.X + r); gx++)
            {
                for (var gz = Cellof(o.Center.Y - r); gz <= Cellof(o.Center.Y + r); gz++)
                {
                    if (!grid.TryGetValue((gx, gz), out var list))
                    {
                        grid[(gx, gz)] = list = new List<int>();
                    }
                    list.Add(i);
                }
            }
        }
    }

    private static int Cellof(float v) => (int)MathF.Floor(v / GridSize);

    /// <summary>Whether the jeep, grown by <paramref name="margin"/> on every side, fits at a pose standing at height <paramref name="height"/>.</summary>
    public bool Fits(Pose2 pose, float height, float margin)
    {
        var half = new Vector2(jeep.Width / 2 + margin, jeep.Length / 2 + margin);
        var reach = Geometry.Reach(half);
        var c = pose.Position;
        for (var gx = Cellof(c.X - reach); gx <= Cellof(c.X + reach); gx++)
        {
            for (var gz = Cellof(c.Y - reach); gz <= Cellof(c.Y + reach); gz++)
            {
                if (!grid.TryGetValue((gx, gz), out var list))
                {
                    continue;
                }
                foreach (var i in list)
                {
                    var o = level.Obstacles[i];
                    if (o.MaxY <= height + BodyLow || o.MinY >= height + BodyHigh)
                    {
                        continue;
                    }
                    if (Geometry.Overlap(c, half, pose.Yaw, o.Center, o.HalfSize, o.Yaw))
                    {
                        return false;
                    }
                }
            }
        }
        // Every wheel corner must stand on a deck level with the jeep (no driving off an edge).
        var body = new Vector2(jeep.Width / 2, jeep.Length / 2);
        for (var k = 0; k < 4; k++)
        {
            if (!Supported(Geometry.Corner(c, body, pose.Yaw, k), height))
            {
                return false;
            }
        }
        return true;
    }

    private bool Supported(Vector2 p, float height)
    {
        foreach (var d in level.Decks)
        {
            if (d.TryHeight(p, out var h) && MathF.Abs(h - height) <= StepTolerance * 1.5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The height of the deck under a point that continues from <paramref name="from"/>, or null.</summary>
    public float? DeckHeight(Vector2 p, float from)
    {
        float? best = null;
        foreach (var d in level.Decks)
        {
            if (d.TryHeight(p, out var h) && MathF.Abs(h - from) <= StepTolerance && (best == null || MathF.Abs(h - from) < MathF.Abs(best.Value - from)))
            {
                best = h;
            }
        }
        return best;
    }

    private bool AtGoal(Pose2 p, float h)
    {
        if (Vector2.Distance(p.Position, level.Bay.Position) > GoalRadius || MathF.Abs(h - level.BayHeight) > StepTolerance)
        {
            return false;
        }
        var d = MathF.Abs(Wrap(p.Yaw - level.Bay.Yaw));
        return d <= GoalHeading || MathF.PI - d <= GoalHeading;
    }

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
        public float Curvature;
    }

    /// <summary>Searches a drive from the start into the bay keeping <paramref name="margin"/> metres from obstacles on every side.</summary>
    public PlanResult Plan(float margin, int maxExpansions = 250_000)
    {
        var startHeight = DeckHeight(level.Start.Position, level.StartHeight);
        if (startHeight == null)
        {
            return PlanResult.Fail("the start is not on a floor", 0);
        }
        if (!Fits(level.Start, startHeight.Value, margin))
        {
            return PlanResult.Fail($"the jeep does not fit at the start with {margin:0.00} m to spare", 0);
        }
        if (!GoalReachable(margin))
        {
            return PlanResult.Fail($"the jeep does not fit in the bay with {margin:0.00} m to spare", 0);
        }

        var k = 1f / jeep.MinTurnRadius;
        var curvatures = new[] { -k, -k / 2, 0f, k / 2, k };
        var nodes = new List<Node>(4096);
        var open = new PriorityQueue<int, float>();
        var best = new Dictionary<long, float>();
        nodes.Add(new Node { Pose = level.Start, Height = startHeight.Value, G = 0, Parent = -1, Direction = 1 });
        open.Enqueue(0, Heuristic(level.Start, startHeight.Value));
        best[Key(level.Start, startHeight.Value)] = 0;
        var expanded = 0;
        while (open.TryDequeue(out var index, out _))
        {
            var n = nodes[index];
            if (best.TryGetValue(Key(n.Pose, n.Height), out var g) && g < n.G - 1e-4f)
            {
                continue;
            }
            if (AtGoal(n.Pose, n.Height))
            {
                return Build(nodes, index, expanded);
            }
            if (++expanded > maxExpansions)
            {
                return PlanResult.Fail($"no drive found within {maxExpansions} search steps", expanded);
            }
            foreach (var dir in new[] { 1, -1 })
            {
                foreach (var kappa in curvatures)
                {
                    if (!Drive(n.Pose, n.Height, dir, kappa, margin, out var pose, out var height))
                    {
                        continue;
                    }
                    var cost = StepLength * (dir < 0 ? 1.4f : 1f) + (dir != n.Direction && n.Parent >= 0 ? 3f : 0f)
                        + (kappa != n.Curvature ? 0.1f : 0f);
                    var ng = n.G + cost;
                    var key = Key(pose, height);
                    if (best.TryGetValue(key, out var old) && old <= ng)
                    {
                        continue;
                    }
                    best[key] = ng;
                    nodes.Add(new Node { Pose = pose, Height = height, G = ng, Parent = index, Direction = dir, Curvature = kappa });
                    open.Enqueue(nodes.Count - 1, ng + Heuristic(pose, height));
                }
            }
        }
        return PlanResult.Fail("every drive from the start is blocked before the bay", expanded);
    }

    private bool GoalReachable(float margin)
    {
        foreach (var flip in new[] { 0f, MathF.PI })
        {
            for (var dy = -GoalHeading; dy <= GoalHeading + 1e-4f; dy += GoalHeading / 3)
            {
                for (var ox = -GoalRadius; ox <= GoalRadius + 1e-4f; ox += GoalRadius / 2)
                {
                    for (var oz = -GoalRadius; oz <= GoalRadius + 1e-4f; oz += GoalRadius / 2)
                    {
                        var p = new Pose2(level.Bay.X + ox, level.Bay.Z + oz, level.Bay.Yaw + flip + dy);
                        if (Vector2.Distance(p.Position, level.Bay.Position) <= GoalRadius && Fits(p, level.BayHeight, margin))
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
            var dyaw = dir * ds * kappa;
            var mid = pose.Yaw + dyaw / 2;
            var f = Geometry.Forward(mid) * (dir * ds);
            var next = new Pose2(pose.X + f.X, pose.Z + f.Y, pose.Yaw + dyaw);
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

    private float Heuristic(Pose2 p, float h)
    {
        var d = Vector2.Distance(p.Position, level.Bay.Position);
        return MathF.Sqrt(d * d + (h - level.BayHeight) * (h - level.BayHeight));
    }

    private static long Key(Pose2 p, float h)
    {
        var ix = (long)MathF.Floor(p.X / Cell) & 0xFFFF;
        var iz = (long)MathF.Floor(p.Z / Cell) & 0xFFFF;
        var ih = (long)MathF.Round((Wrap(p.Yaw) + MathF.PI) / (2 * MathF.PI) * Headings) % Headings;
        var iy = (long)MathF.Round(h * 2) & 0xFF;
        return (ix << 40) | (iz << 24) | (iy << 8) | ih;
    }

    private PlanResult Build(List<Node> nodes, int last, int expanded)
    {
        var path = new List<PlanStep>();
        for (var i = last; i >= 0; i = nodes[i].Parent)
        {
            var n = nodes[i];
            path.Add(new PlanStep(n.Pose, n.Height, n.Direction, n.Curvature));
        }
        path.Reverse();
        var length = 0f;
        var turns = 0;
        var reversals = 0;
        var lastSign = 0;
        for (var i = 1; i < path.Count; i++)
        {
            length += StepLength;
            if (path[i].Direction != path[i - 1].Direction && i > 1)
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
    public (float Clearance, PlanResult Plan) BestClearance(IReadOnlyList<float> ladder)
    {
        PlanResult? found = null;
        var clearance = -1f;
        foreach (var m in ladder)
        {
            var r = Plan(m);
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
