using System.Collections.Concurrent;
using System.Numerics;

namespace Vireo.Game.Level.Planning;

public sealed partial class ParkingPlanner
{
    /// <summary>Half the side of the square round the bay that the turning table covers, metres.</summary>
    private const float TurnsReach = 14f;

    private static readonly ConcurrentDictionary<(float Radius, bool EitherWay), Lazy<TurnTable>> TurnTables = new();

    /// <summary>
    /// What it costs, with no obstacles at all, to drive into the bay from every pose near it, with
    /// the jeep's turning circle and reversing: the part of the estimate that knows a jeep beside the
    /// bay, or facing the wrong way, still has a manoeuvre to make. One table serves every level (it
    /// is in the bay's own frame) for jeeps with the same turning circle.
    /// </summary>
    private sealed class TurnTable
    {
        private readonly int n;
        private readonly float[] cost;

        private TurnTable(int n, float[] cost)
        {
            this.n = n;
            this.cost = cost;
        }

        /// <summary>The table for a turning circle, for a bay parked either way along it or only facing its heading.</summary>
        public static TurnTable For(float turnRadius, bool eitherWay) =>
            TurnTables.GetOrAdd((turnRadius, eitherWay), key => new Lazy<TurnTable>(() => Build(key.Radius, key.EitherWay))).Value;

        private static int Index(int cx, int cz, int h, int n) => (cz * n + cx) * Headings + h;

        private static int HeadingBin(float yaw)
        {
            var b = (int)MathF.Round((Wrap(yaw) + MathF.PI) / (2 * MathF.PI) * Headings) % Headings;
            return b < 0 ? b + Headings : b;
        }

        private static float BinYaw(int h) => h * 2 * MathF.PI / Headings - MathF.PI;

        private static TurnTable Build(float turnRadius, bool eitherWay)
        {
            var n = (int)MathF.Ceiling(2 * TurnsReach / Cell);
            var cost = new float[n * n * Headings];
            Array.Fill(cost, float.PositiveInfinity);
            var queue = new PriorityQueue<int, float>();
            for (var cz = 0; cz < n; cz++)
            {
                for (var cx = 0; cx < n; cx++)
                {
                    var p = CellCentre(cx, cz);
                    if (p.Length() > GoalRadius)
                    {
                        continue;
                    }
                    for (var h = 0; h < Headings; h++)
                    {
                        var d = MathF.Abs(Wrap(BinYaw(h)));
                        if (d <= GoalHeading || (eitherWay && MathF.PI - d <= GoalHeading))
                        {
                            var i = Index(cx, cz, h, n);
                            cost[i] = 0f;
                            queue.Enqueue(i, 0f);
                        }
                    }
                }
            }
            var k = 1f / turnRadius;
            Span<float> curvatures = stackalloc float[] { -k, -k / 2, 0f, k / 2, k };
            var ds = StepLength / SubSteps;
            while (queue.TryDequeue(out var i, out var c))
            {
                if (c > cost[i])
                {
                    continue;
                }
                var h = i % Headings;
                var cell = i / Headings;
                var at = CellCentre(cell % n, cell / n);
                // A drive that ends here in direction dir started where driving back along the same arc leads.
                foreach (var dir in Directions)
                {
                    foreach (var kappa in curvatures)
                    {
                        var x = at.X;
                        var z = at.Y;
                        var yaw = BinYaw(h);
                        for (var s = 0; s < SubSteps; s++)
                        {
                            var dyaw = -dir * ds * kappa;
                            var f = Geometry.Forward(yaw + dyaw / 2) * (-dir * ds);
                            x += f.X;
                            z += f.Y;
                            yaw += dyaw;
                        }
                        var px = (int)MathF.Floor((x + TurnsReach) / Cell);
                        var pz = (int)MathF.Floor((z + TurnsReach) / Cell);
                        if (px < 0 || pz < 0 || px >= n || pz >= n)
                        {
                            continue;
                        }
                        var j = Index(px, pz, HeadingBin(yaw), n);
                        var nc = c + StepLength * (dir < 0 ? 1.4f : 1f);
                        if (nc < cost[j])
                        {
                            cost[j] = nc;
                            queue.Enqueue(j, nc);
                        }
                    }
                }
            }
            return new TurnTable(n, cost);
        }

        private static Vector2 CellCentre(int cx, int cz) => new((cx + 0.5f) * Cell - TurnsReach, (cz + 0.5f) * Cell - TurnsReach);

        /// <summary>The cost from a pose given in the bay's frame, or null beyond the table.</summary>
        public float? Cost(Vector2 local, float localYaw)
        {
            var cx = (int)MathF.Floor((local.X + TurnsReach) / Cell);
            var cz = (int)MathF.Floor((local.Y + TurnsReach) / Cell);
            if (cx < 0 || cz < 0 || cx >= n || cz >= n)
            {
                return null;
            }
            var v = cost[Index(cx, cz, HeadingBin(localYaw), n)];
            return float.IsPositiveInfinity(v) ? null : v;
        }
    }

    /// <summary>The turning table's cost from a pose, in metres of driving, or 0 where it has none.</summary>
    private float TurnCost(TurnTable table, Pose2 pose, float height)
    {
        if (MathF.Abs(height - level.BayHeight) > StepTolerance)
        {
            return 0f;
        }
        var local = Geometry.ToLocal(pose.Position - level.Bay.Position, level.Bay.Yaw);
        return table.Cost(local, pose.Yaw - level.Bay.Yaw) ?? 0f;
    }
}
