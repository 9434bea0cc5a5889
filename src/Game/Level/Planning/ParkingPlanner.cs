using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level;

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

    private readonly Footprint level;
    private readonly JeepShape jeep;
    private readonly float bodyLow;
    private readonly float bodyHigh;

    /// <summary>The obstacles with what the overlap test needs worked out once: axes, half sizes, heights, reach.</summary>
    private readonly Solid[] solids;

    /// <summary>The decks with their axes worked out once.</summary>
    private readonly Surface[] surfaces;

    /// <summary>Obstacles by grid cell (compressed rows: cell c holds gridItems[gridStart[c] .. gridStart[c + 1]]).</summary>
    private readonly int[] gridStart;
    private readonly int[] gridItems;
    private readonly int gridX0;
    private readonly int gridZ0;
    private readonly int gridNx;
    private readonly int gridNz;

    private readonly struct Solid
    {
        public readonly float Cx, Cz, Hx, Hz, Fx, Fz, Sx, Sz, MinY, MaxY, Reach;

        public Solid(Block b)
        {
            Cx = b.Center.X;
            Cz = b.Center.Y;
            Hx = b.HalfSize.X;
            Hz = b.HalfSize.Y;
            var (sin, cos) = MathF.SinCos(b.Yaw);
            Fx = sin;
            Fz = cos;
            Sx = cos;
            Sz = -sin;
            MinY = b.MinY;
            MaxY = b.MaxY;
            Reach = b.HalfSize.Length();
        }
    }

    private readonly struct Surface
    {
        public readonly float Cx, Cz, Hx, Hz, Fx, Fz, Sx, Sz, Height, Slope;

        public Surface(Deck d)
        {
            Cx = d.Center.X;
            Cz = d.Center.Y;
            Hx = d.HalfSize.X + 1e-4f;
            Hz = d.HalfSize.Y + 1e-4f;
            var (sin, cos) = MathF.SinCos(d.Yaw);
            Fx = sin;
            Fz = cos;
            Sx = cos;
            Sz = -sin;
            Height = d.Height;
            Slope = d.Slope;
        }

        /// <summary>Whether a point lies on the deck, and the deck's height there (as <see cref="Deck.TryHeight"/>).</summary>
        public bool TryHeight(float x, float z, out float height)
        {
            var rx = x - Cx;
            var rz = z - Cz;
            var along = rx * Fx + rz * Fz;
            if (MathF.Abs(rx * Sx + rz * Sz) > Hx || MathF.Abs(along) > Hz)
            {
                height = 0;
                return false;
            }
            height = Height + Slope * along;
            return true;
        }
    }

    public ParkingPlanner(Footprint level, JeepShape jeep)
    {
        this.level = level;
        this.jeep = jeep;
        bodyLow = jeep.BodyLow;
        bodyHigh = jeep.BodyHigh;
        surfaces = level.Decks.Select(d => new Surface(d)).ToArray();
        solids = level.Obstacles.Select(o => new Solid(o)).ToArray();
        if (solids.Length == 0)
        {
            gridStart = new int[2];
            gridItems = Array.Empty<int>();
            gridNx = gridNz = 1;
            return;
        }
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var o in solids)
        {
            x0 = Math.Min(x0, Cellof(o.Cx - o.Reach));
            z0 = Math.Min(z0, Cellof(o.Cz - o.Reach));
            x1 = Math.Max(x1, Cellof(o.Cx + o.Reach));
            z1 = Math.Max(z1, Cellof(o.Cz + o.Reach));
        }
        gridX0 = x0;
        gridZ0 = z0;
        gridNx = x1 - x0 + 1;
        gridNz = z1 - z0 + 1;
        var lists = new List<int>?[gridNx * gridNz];
        for (var i = 0; i < solids.Length; i++)
        {
            var o = solids[i];
            for (var gx = Cellof(o.Cx - o.Reach); gx <= Cellof(o.Cx + o.Reach); gx++)
            {
                for (var gz = Cellof(o.Cz - o.Reach); gz <= Cellof(o.Cz + o.Reach); gz++)
                {
                    var cell = (gz - gridZ0) * gridNx + gx - gridX0;
                    (lists[cell] ??= new List<int>()).Add(i);
                }
            }
        }
        gridStart = new int[lists.Length + 1];
        var items = new List<int>();
        for (var c = 0; c < lists.Length; c++)
        {
            gridStart[c] = items.Count;
            if (lists[c] is { } l)
            {
                items.AddRange(l);
            }
        }
        gridStart[lists.Length] = items.Count;
        gridItems = items.ToArray();
    }

    private static int Cellof(float v) => (int)MathF.Floor(v / GridSize);

    /// <summary>The grid cells, clamped to the grid, that a circle of <paramref name="r"/> metres round (x, z) touches.</summary>
    private (int X0, int X1, int Z0, int Z1) CellsAround(float x, float z, float r) =>
        (Math.Max(Cellof(x - r), gridX0), Math.Min(Cellof(x + r), gridX0 + gridNx - 1),
         Math.Max(Cellof(z - r), gridZ0), Math.Min(Cellof(z + r), gridZ0 + gridNz - 1));

    /// <summary>Whether the jeep, grown by <paramref name="margin"/> on every side, fits at a pose standing at height <paramref name="height"/>.</summary>
    public bool Fits(Pose2 pose, float height, float margin)
    {
        var hx = jeep.Width / 2 + margin;
        var hz = jeep.Length / 2 + margin;
        var reach = MathF.Sqrt(hx * hx + hz * hz);
        var (sin, cos) = MathF.SinCos(pose.Yaw);
        float fx = sin, fz = cos, sx = cos, sz = -sin;
        var cx = pose.X;
        var cz = pose.Z;
        var low = height + bodyLow;
        var high = height + bodyHigh;
        var (gx0, gx1, gz0, gz1) = CellsAround(cx, cz, reach);
        for (var gz = gz0; gz <= gz1; gz++)
        {
            for (var gx = gx0; gx <= gx1; gx++)
            {
                var cell = (gz - gridZ0) * gridNx + gx - gridX0;
                for (var k = gridStart[cell]; k < gridStart[cell + 1]; k++)
                {
                    ref readonly var o = ref solids[gridItems[k]];
                    if (o.MaxY <= low || o.MinY >= high)
                    {
                        continue;
                    }
                    var dx = o.Cx - cx;
                    var dz = o.Cz - cz;
                    var rs = reach + o.Reach;
                    if (dx * dx + dz * dz > rs * rs)
                    {
                        continue;
                    }
                    if (Overlaps(dx, dz, hx, hz, fx, fz, sx, sz, in o))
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
            if (!Supported(Geometry.Corner(pose.Position, body, pose.Yaw, k), height))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The smallest gap between the jeep's rectangle at a pose and any obstacle at its height,
    /// metres (0 when touching), looking no further than <paramref name="reach"/>.
    /// </summary>
    public float Clearance(Pose2 pose, float height, float reach = 3f)
    {
        var hx = jeep.Width / 2;
        var hz = jeep.Length / 2;
        var own = MathF.Sqrt(hx * hx + hz * hz) + reach;
        var best = reach;
        var low = height + bodyLow;
        var high = height + bodyHigh;
        var (gx0, gx1, gz0, gz1) = CellsAround(pose.X, pose.Z, own);
        var half = new Vector2(hx, hz);
        for (var gz = gz0; gz <= gz1; gz++)
        {
            for (var gx = gx0; gx <= gx1; gx++)
            {
                var cell = (gz - gridZ0) * gridNx + gx - gridX0;
                for (var k = gridStart[cell]; k < gridStart[cell + 1]; k++)
                {
                    ref readonly var o = ref solids[gridItems[k]];
                    if (o.MaxY <= low || o.MinY >= high)
                    {
                        continue;
                    }
                    var d = Vector2.Distance(new Vector2(o.Cx, o.Cz), pose.Position) - own + reach - o.Reach;
                    if (d >= best)
                    {
                        continue;
                    }
                    var oYaw = MathF.Atan2(o.Fx, o.Fz);
                    var oc = new Vector2(o.Cx, o.Cz);
                    var oh = new Vector2(o.Hx, o.Hz);
                    if (Geometry.Overlap(pose.Position, half, pose.Yaw, oc, oh, oYaw))
                    {
                        return 0f;
                    }
                    for (var c = 0; c < 4; c++)
                    {
                        best = MathF.Min(best, PointToBox(Geometry.Corner(pose.Position, half, pose.Yaw, c), oc, oh, oYaw));
                        best = MathF.Min(best, PointToBox(Geometry.Corner(oc, oh, oYaw, c), pose.Position, half, pose.Yaw));
                    }
                    // Edges crossing without a corner inside: sample the jeep's sides too.
                    for (var t = -1f; t <= 1.001f; t += 0.25f)
                    {
                        var f = Geometry.Forward(pose.Yaw) * (hz * t);
                        var sd = Geometry.Side(pose.Yaw) * hx;
                        best = MathF.Min(best, PointToBox(pose.Position + f + sd, oc, oh, oYaw));
                        best = MathF.Min(best, PointToBox(pose.Position + f - sd, oc, oh, oYaw));
                        var f2 = Geometry.Forward(pose.Yaw) * hz;
                        var s2 = Geometry.Side(pose.Yaw) * (hx * t);
                        best = MathF.Min(best, PointToBox(pose.Position + f2 + s2, oc, oh, oYaw));
                        best = MathF.Min(best, PointToBox(pose.Position - f2 + s2, oc, oh, oYaw));
                    }
                }
            }
        }
        return best;
    }

    private static float PointToBox(Vector2 p, Vector2 c, Vector2 half, float yaw)
    {
        var l = Geometry.ToLocal(p - c, yaw);
        var dx = MathF.Max(0f, MathF.Abs(l.X) - half.X);
        var dz = MathF.Max(0f, MathF.Abs(l.Y) - half.Y);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Separating-axis test of the jeep's rectangle (axes f, s, half sizes hx, hz) and an obstacle offset by (dx, dz).</summary>
    private static bool Overlaps(float dx, float dz, float hx, float hz, float fx, float fz, float sx, float sz, in Solid o)
    {
        // On the jeep's own axes.
        var ff = MathF.Abs(fx * o.Fx + fz * o.Fz);
        var fs = MathF.Abs(fx * o.Sx + fz * o.Sz);
        var sf = MathF.Abs(sx * o.Fx + sz * o.Fz);
        var ss = MathF.Abs(sx * o.Sx + sz * o.Sz);
        if (MathF.Abs(dx * fx + dz * fz) > hz + o.Hx * fs + o.Hz * ff)
        {
            return false;
        }
        if (MathF.Abs(dx * sx + dz * sz) > hx + o.Hx * ss + o.Hz * sf)
        {
            return false;
        }
        // On the obstacle's axes.
        if (MathF.Abs(dx * o.Fx + dz * o.Fz) > o.Hz + hx * sf + hz * ff)
        {
            return false;
        }
        return MathF.Abs(dx * o.Sx + dz * o.Sz) <= o.Hx + hx * ss + hz * fs;
    }

    private bool Supported(Vector2 p, float height)
    {
        foreach (ref readonly var d in surfaces.AsSpan())
        {
            if (d.TryHeight(p.X, p.Y, out var h) && MathF.Abs(h - height) <= StepTolerance * 1.5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The height of the deck under a point that continues from <paramref name="from"/>, or null:
    /// the highest surface no more than <see cref="Climb"/> above it and no more than
    /// <see cref="StepTolerance"/> below. A ramp laid on a floor is driven onto, not under: where
    /// its surface rises above the floor's the jeep is on the ramp.
    /// </summary>
    public float? DeckHeight(Vector2 p, float from)
    {
        float? best = null;
        foreach (ref readonly var d in surfaces.AsSpan())
        {
            if (d.TryHeight(p.X, p.Y, out var h) && h <= from + Climb && h >= from - StepTolerance && (best == null || h > best.Value))
            {
                best = h;
            }
        }
        return best;
    }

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
    public PlanResult Plan(Pose2 from, float fromHeight, float margin, int maxExpansions = 250_000)
    {
        var startHeight = DeckHeight(from.Position, fromHeight + 0.05f);
        if (startHeight == null)
        {
            return PlanResult.Fail("the start is not on a floor", 0);
        }
        if (!Fits(from, startHeight.Value, margin))
        {
            return PlanResult.Fail($"the jeep does not fit at the start with {margin:0.00} m to spare", 0);
        }
        if (!GoalReachable(margin))
        {
            return PlanResult.Fail($"the jeep does not fit in the bay with {margin:0.00} m to spare", 0);
        }

        var field = BuildField(margin);
        var startEstimate = field.Distance(from.Position, startHeight.Value);
        if (float.IsPositiveInfinity(startEstimate))
        {
            return PlanResult.Fail($"no way from the start to the bay is wide enough for the jeep with {margin:0.00} m to spare", 0);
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
            if (++expanded > maxExpansions)
            {
                return PlanResult.Fail($"no drive found within {maxExpansions} search steps", expanded);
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
                    estimate = MathF.Max(estimate, TurnCost(turns, pose, height));
                    open.Enqueue(nodes.Count - 1, ng + HeuristicWeight * MathF.Max(estimate, Heuristic(pose, height) - GoalRadius));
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

    /// <summary>How near the bay a pose must be for the search to try a shot into it, metres.</summary>
    private const float ShotReach = 22f;

    /// <summary>The search tries a shot from every this many poses it looks at.</summary>
    private const int ShotEvery = 3;

    /// <summary>Length of a shot's steps, metres.</summary>
    private const float ShotStep = 0.1f;

    /// <summary>
    /// A drive into the bay from a pose in one direction, steered as a driver lines up with the
    /// bay's axis (feedback on the offset from the axis and the heading, within the jeep's lock and
    /// at the wheel's rate), ending when the jeep is parked; null when it would touch anything,
    /// leave the decks or overshoot. <paramref name="steer"/> is the curvature the wheel holds
    /// (null: standing, so it may start anywhere).
    /// </summary>
    private List<PlanStep>? Shot(Pose2 from, float height, int dir, float? steer, float maxCurvature, float margin)
    {
        var axis = level.Bay.Yaw;
        if (MathF.Abs(Wrap(from.Yaw - axis)) > MathF.PI / 2)
        {
            if (!level.BayEitherWay)
            {
                return null;
            }
            axis += MathF.PI;
        }
        if (MathF.Abs(Wrap(from.Yaw - axis)) > 75f * MathF.PI / 180f)
        {
            return null;
        }
        var travel = axis + (dir < 0 ? MathF.PI : 0f);
        var tf = Geometry.Forward(travel);
        var ts = Geometry.Side(travel);
        var centre = level.Bay.Position;
        // The jeep must start behind the bay's centre, the way it goes.
        if (Vector2.Dot(from.Position - centre, tf) > -0.3f)
        {
            return null;
        }
        const float lineUp = 2.6f;
        var rate = maxCurvature / 2f / StepLength * ShotStep;
        var kappa = steer ?? float.NaN;
        var pose = from;
        var h = height;
        var steps = new List<PlanStep>();
        for (var i = 0; i < 400; i++)
        {
            var rel = pose.Position - centre;
            var along = Vector2.Dot(rel, tf);
            if (along > GoalRadius)
            {
                return null;
            }
            if (along > -0.15f && AtGoal(pose, h))
            {
                return steps;
            }
            var e = Vector2.Dot(TurningPoint(pose) - centre, ts);
            var psi = Wrap(pose.Yaw + (dir < 0 ? MathF.PI : 0f) - travel);
            var want = dir * Math.Clamp(-e / (lineUp * lineUp) - 2f * MathF.Sin(psi) / lineUp, -maxCurvature, maxCurvature);
            kappa = float.IsNaN(kappa) ? want : kappa + Math.Clamp(want - kappa, -rate, rate);
            var next = Advance(pose, dir, ShotStep, kappa);
            var nh = DeckHeight(next.Position, h);
            if (nh == null || ((i & 1) == 0 && !Fits(next, nh.Value, margin)))
            {
                return null;
            }
            pose = next;
            h = nh.Value;
            steps.Add(new PlanStep(pose, h, dir, kappa));
        }
        return null;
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
