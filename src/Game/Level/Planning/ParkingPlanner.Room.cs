using System.Numerics;

namespace Vireo.Game.Level.Planning;

/// <summary>The room the jeep has: the obstacles and decks sorted by place, the overlap and clearance tests, the deck under a point.</summary>
public sealed partial class ParkingPlanner
{
    /// <summary>The obstacles with what the overlap test needs worked out once: axes, half sizes, heights, reach.</summary>
    private readonly Solid[] solids;

    /// <summary>The decks with their axes worked out once.</summary>
    private readonly Surface[] surfaces;

    /// <summary>Obstacles reaching further than this from their centre are not sorted into the grid, metres.</summary>
    private const float BigReach = 3f;

    /// <summary>The obstacles too long for the grid (see <see cref="BigReach"/>), tested once each.</summary>
    private readonly int[] bigSolids;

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

    public ParkingPlanner(LevelMap level, JeepShape jeep)
    {
        this.level = level;
        this.jeep = jeep;
        bodyLow = jeep.BodyLow;
        bodyHigh = jeep.BodyHigh;
        surfaces = level.Decks.Select(d => new Surface(d)).ToArray();
        solids = level.Obstacles.Select(o => new Solid(o)).ToArray();
        // Long walls, kerbs and the undersides of decks are looked at once per test; sorted into
        // the grid they would stand in dozens of its cells and be tested once for each.
        bigSolids = Enumerable.Range(0, solids.Length).Where(i => solids[i].Reach > BigReach).ToArray();
        var small = Enumerable.Range(0, solids.Length).Where(i => solids[i].Reach <= BigReach).ToArray();
        if (small.Length == 0)
        {
            gridStart = new int[2];
            gridItems = Array.Empty<int>();
            gridNx = gridNz = 1;
            return;
        }
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var i in small)
        {
            var o = solids[i];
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
        foreach (var i in small)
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
        foreach (var i in bigSolids)
        {
            if (Touches(in solids[i], cx, cz, low, high, reach, hx, hz, fx, fz, sx, sz))
            {
                return false;
            }
        }
        var (gx0, gx1, gz0, gz1) = CellsAround(cx, cz, reach);
        for (var gz = gz0; gz <= gz1; gz++)
        {
            for (var gx = gx0; gx <= gx1; gx++)
            {
                var cell = (gz - gridZ0) * gridNx + gx - gridX0;
                for (var k = gridStart[cell]; k < gridStart[cell + 1]; k++)
                {
                    if (Touches(in solids[gridItems[k]], cx, cz, low, high, reach, hx, hz, fx, fz, sx, sz))
                    {
                        return false;
                    }
                }
            }
        }
        // Every wheel corner must stand on a deck level with the jeep (no driving off an edge).
        var f = new Vector2(fx, fz) * (jeep.Length / 2);
        var side = new Vector2(sx, sz) * (jeep.Width / 2);
        var c = pose.Position;
        return Supported(c + f + side, height) && Supported(c + f - side, height)
            && Supported(c - f - side, height) && Supported(c - f + side, height);
    }

    /// <summary>Whether an obstacle at the jeep's height overlaps the jeep's (grown) rectangle centred at (cx, cz).</summary>
    private static bool Touches(in Solid o, float cx, float cz, float low, float high, float reach, float hx, float hz, float fx, float fz, float sx, float sz)
    {
        if (o.MaxY <= low || o.MinY >= high)
        {
            return false;
        }
        var dx = o.Cx - cx;
        var dz = o.Cz - cz;
        var rs = reach + o.Reach;
        return dx * dx + dz * dz <= rs * rs && Overlaps(dx, dz, hx, hz, fx, fz, sx, sz, in o);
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
        var half = new Vector2(hx, hz);
        foreach (var i in bigSolids)
        {
            if (!Gap(in solids[i], pose, low, high, own, reach, half, ref best))
            {
                return 0f;
            }
        }
        var (gx0, gx1, gz0, gz1) = CellsAround(pose.X, pose.Z, own);
        for (var gz = gz0; gz <= gz1; gz++)
        {
            for (var gx = gx0; gx <= gx1; gx++)
            {
                var cell = (gz - gridZ0) * gridNx + gx - gridX0;
                for (var k = gridStart[cell]; k < gridStart[cell + 1]; k++)
                {
                    if (!Gap(in solids[gridItems[k]], pose, low, high, own, reach, half, ref best))
                    {
                        return 0f;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Lowers <paramref name="best"/> to the gap between the jeep and one obstacle at its height; false when they overlap.</summary>
    private static bool Gap(in Solid o, Pose2 pose, float low, float high, float own, float reach, Vector2 half, ref float best)
    {
        if (o.MaxY <= low || o.MinY >= high)
        {
            return true;
        }
        var d = Vector2.Distance(new Vector2(o.Cx, o.Cz), pose.Position) - own + reach - o.Reach;
        if (d >= best)
        {
            return true;
        }
        var oYaw = MathF.Atan2(o.Fx, o.Fz);
        var oc = new Vector2(o.Cx, o.Cz);
        var oh = new Vector2(o.Hx, o.Hz);
        if (Geometry.Overlap(pose.Position, half, pose.Yaw, oc, oh, oYaw))
        {
            return false;
        }
        for (var c = 0; c < 4; c++)
        {
            best = MathF.Min(best, PointToBox(Geometry.Corner(pose.Position, half, pose.Yaw, c), oc, oh, oYaw));
            best = MathF.Min(best, PointToBox(Geometry.Corner(oc, oh, oYaw, c), pose.Position, half, pose.Yaw));
        }
        // Edges crossing without a corner inside: sample the jeep's sides too.
        var hx = half.X;
        var hz = half.Y;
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
        return true;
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
}
