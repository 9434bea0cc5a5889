using System.Numerics;

namespace Vireo.Game.Level.Planning;

public sealed partial class ParkingPlanner
{
    /// <summary>Grid of the distance estimate, metres.</summary>
    private const float FieldCell = 0.5f;

    /// <summary>Half the diagonal of a field cell: how far a pose can lie from its cell's centre, metres.</summary>
    private static readonly float FieldSlack = FieldCell * MathF.Sqrt(2f) / 2f;

    /// <summary>
    /// The distance still to drive, as a free disc (the jeep without its length and turning circle)
    /// would drive it from every cell and deck of the level to the bay: a lower bound that leads the
    /// search round walls and up the right ramp, and tells at once when no way is wide enough.
    /// </summary>
    private sealed class DistanceField
    {
        private readonly Vector2 origin;
        private readonly int nx;
        private readonly int nz;
        /// <summary>Per cell: first node and node count (one node per deck free at the cell).</summary>
        private readonly int[] first;
        private readonly byte[] count;
        private readonly float[] heights;
        private readonly float[] distances;

        public DistanceField(Vector2 origin, int nx, int nz, int[] first, byte[] count, float[] heights, float[] distances)
        {
            this.origin = origin;
            this.nx = nx;
            this.nz = nz;
            this.first = first;
            this.count = count;
            this.heights = heights;
            this.distances = distances;
        }

        /// <summary>The estimate at a point standing at a height; +∞ where the bay cannot be reached.</summary>
        public float Distance(Vector2 p, float height)
        {
            var cx = (int)MathF.Floor((p.X - origin.X) / FieldCell);
            var cz = (int)MathF.Floor((p.Y - origin.Y) / FieldCell);
            var best = Lookup(cx, cz, height);
            if (!float.IsPositiveInfinity(best))
            {
                return best;
            }
            // At a deck's edge the pose's own cell may belong to another deck: look around it.
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    best = MathF.Min(best, Lookup(cx + dx, cz + dz, height) + FieldCell * 1.5f);
                }
            }
            return best;
        }

        private float Lookup(int cx, int cz, float height)
        {
            if (cx < 0 || cz < 0 || cx >= nx || cz >= nz)
            {
                return float.PositiveInfinity;
            }
            var cell = cz * nx + cx;
            var best = float.PositiveInfinity;
            var nearest = float.MaxValue;
            for (var k = first[cell]; k < first[cell] + count[cell]; k++)
            {
                var dh = MathF.Abs(heights[k] - height);
                if (dh <= FieldStep && dh < nearest)
                {
                    nearest = dh;
                    best = distances[k];
                }
            }
            return best;
        }
    }

    /// <summary>
    /// Whether a way wide enough for the jeep with <paramref name="margin"/> to spare leads from a
    /// point (standing at <paramref name="height"/>) to the bay, its turning circle aside: false
    /// where obstacles or edges close the point off.
    /// </summary>
    public bool Connected(Vector2 p, float height, float margin)
    {
        DistanceField field;
        lock (connectedLock)
        {
            if (connectedField == null || connectedMargin != margin)
            {
                connectedField = BuildField(margin);
                connectedMargin = margin;
            }
            field = connectedField;
        }
        return !float.IsPositiveInfinity(field.Distance(p, height));
    }

    /// <summary>The field <see cref="Connected"/> asks, kept for its margin (it is asked of many points in turn).</summary>
    private DistanceField? connectedField;
    private float connectedMargin;
    private readonly object connectedLock = new();

    /// <summary>
    /// The driving a jeep still has to do, beyond the estimate, to face the way the estimate falls
    /// before it can follow it, metres: the arc of its turning circle over the angle beyond 30°,
    /// driving on forward or backing (backing costs its share more over the way left), or a
    /// turn about on the spot, whichever is least.
    /// </summary>
    private float TurnAway(DistanceField field, Pose2 pose, float height, float left)
    {
        const float step = 0.5f;
        var gx = field.Distance(pose.Position + new Vector2(step, 0), height) - field.Distance(pose.Position - new Vector2(step, 0), height);
        var gz = field.Distance(pose.Position + new Vector2(0, step), height) - field.Distance(pose.Position - new Vector2(0, step), height);
        var g = new Vector2(-gx, -gz);
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y) || g.LengthSquared() < 1e-6f)
        {
            return 0f;
        }
        g = Vector2.Normalize(g);
        var cos = Math.Clamp(Vector2.Dot(Geometry.Forward(pose.Yaw), g), -1f, 1f);
        var ahead = MathF.Acos(cos);
        var behind = MathF.PI - ahead;
        var r = jeep.MinTurnRadius;
        const float free = 30f * MathF.PI / 180f;
        var forward = r * MathF.Max(0f, ahead - free);
        var backing = 0.4f * left + r * MathF.Max(0f, behind - free);
        var about = r * 1.5f + 3f;
        return MathF.Min(forward, MathF.Min(backing, about));
    }

    /// <summary>The most the surface may change between neighbouring field cells and still be one way, metres.</summary>
    private const float FieldStep = 0.7f;

    private DistanceField BuildField(float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var d in level.Decks)
        {
            var r = Geometry.Reach(d.HalfSize);
            min = Vector2.Min(min, d.Center - new Vector2(r));
            max = Vector2.Max(max, d.Center + new Vector2(r));
        }
        var nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / FieldCell));
        var nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / FieldCell));
        var cells = nx * nz;
        var first = new int[cells];
        var count = new byte[cells];
        var heights = new List<float>(cells);
        // The disc a pose's cell must keep free: the jeep's half width and the margin, less the way from the pose to the cell's centre.
        var radius = MathF.Max(0f, jeep.Width / 2 + margin - FieldSlack);
        for (var cz = 0; cz < nz; cz++)
        {
            for (var cx = 0; cx < nx; cx++)
            {
                var cell = cz * nx + cx;
                first[cell] = heights.Count;
                var c = min + new Vector2((cx + 0.5f) * FieldCell, (cz + 0.5f) * FieldCell);
                foreach (ref readonly var d in surfaces.AsSpan())
                {
                    if (count[cell] < byte.MaxValue && d.TryHeight(c.X, c.Y, out var h) && DiscFree(c, radius, h))
                    {
                        heights.Add(h);
                        count[cell]++;
                    }
                }
            }
        }

        var distances = new float[heights.Count];
        Array.Fill(distances, float.PositiveInfinity);
        var queue = new PriorityQueue<(int Cell, int Node), float>();
        var seed = GoalRadius + FieldSlack;
        for (var cz = 0; cz < nz; cz++)
        {
            for (var cx = 0; cx < nx; cx++)
            {
                var cell = cz * nx + cx;
                var c = min + new Vector2((cx + 0.5f) * FieldCell, (cz + 0.5f) * FieldCell);
                if (Vector2.Distance(c, level.Bay.Position) > seed)
                {
                    continue;
                }
                for (var k = first[cell]; k < first[cell] + count[cell]; k++)
                {
                    if (MathF.Abs(heights[k] - level.BayHeight) <= StepTolerance)
                    {
                        distances[k] = 0f;
                        queue.Enqueue((cell, k), 0f);
                    }
                }
            }
        }
        var diagonal = FieldCell * MathF.Sqrt(2f);
        while (queue.TryDequeue(out var item, out var dist))
        {
            if (dist > distances[item.Node])
            {
                continue;
            }
            var cx = item.Cell % nx;
            var cz = item.Cell / nx;
            var h = heights[item.Node];
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if ((dx == 0 && dz == 0) || cx + dx < 0 || cz + dz < 0 || cx + dx >= nx || cz + dz >= nz)
                    {
                        continue;
                    }
                    var next = (cz + dz) * nx + cx + dx;
                    var step = dx != 0 && dz != 0 ? diagonal : FieldCell;
                    for (var k = first[next]; k < first[next] + count[next]; k++)
                    {
                        if (MathF.Abs(heights[k] - h) > FieldStep)
                        {
                            continue;
                        }
                        var nd = dist + step;
                        if (nd < distances[k])
                        {
                            distances[k] = nd;
                            queue.Enqueue((next, k), nd);
                        }
                    }
                }
            }
        }
        // Cells are centres: the estimate may be off by the way from a pose to its cell's centre.
        for (var k = 0; k < distances.Length; k++)
        {
            distances[k] = MathF.Max(0f, distances[k] - FieldSlack);
        }
        return new DistanceField(min, nx, nz, first, count, heights.ToArray(), distances);
    }

    /// <summary>Whether a disc at a point, standing at a height, touches no obstacle.</summary>
    private bool DiscFree(Vector2 c, float radius, float height)
    {
        foreach (var i in bigSolids)
        {
            if (DiscTouches(in solids[i], c, radius, height))
            {
                return false;
            }
        }
        var (gx0, gx1, gz0, gz1) = CellsAround(c.X, c.Y, radius);
        for (var gz = gz0; gz <= gz1; gz++)
        {
            for (var gx = gx0; gx <= gx1; gx++)
            {
                var cell = (gz - gridZ0) * gridNx + gx - gridX0;
                for (var k = gridStart[cell]; k < gridStart[cell + 1]; k++)
                {
                    if (DiscTouches(in solids[gridItems[k]], c, radius, height))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private bool DiscTouches(in Solid o, Vector2 c, float radius, float height)
    {
        if (o.MaxY <= height + bodyLow || o.MinY >= height + bodyHigh)
        {
            return false;
        }
        var rx = c.X - o.Cx;
        var rz = c.Y - o.Cz;
        // Offset in the obstacle's frame: across (side axis) and along (forward axis).
        var across = MathF.Max(0f, MathF.Abs(rx * o.Sx + rz * o.Sz) - o.Hx);
        var along = MathF.Max(0f, MathF.Abs(rx * o.Fx + rz * o.Fz) - o.Hz);
        return across * across + along * along < radius * radius;
    }
}
