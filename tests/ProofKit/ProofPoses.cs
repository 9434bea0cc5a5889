using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.ProofKit;

/// <summary>
/// The poses off the happy path the proof drives from, worked out from the level's data with the
/// planner's own geometry (what is free, where the decks are), seeded by the level, the jeep and
/// the pose, so every run drives from the same place. Each comes as the script lines that bring
/// the jeep there from the level's start: a <c>place</c>, and for a touch the keys that drive it
/// into what it touches.
/// </summary>
public static class ProofPoses
{
    private static readonly ConcurrentDictionary<(string Level, int Jeep, StartPose Pose, int Sample), IReadOnlyList<string>?> Known = new();

    /// <summary>The lines for a case (empty from the start or in the first moment), or null where the level has no such pose.</summary>
    public static IReadOnlyList<string>? Placing(AutoparkCase c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c.Pose is StartPose.Start or StartPose.FirstMoment
            ? Array.Empty<string>()
            : Known.GetOrAdd((c.Level.Name, c.Jeep, c.Pose, c.Sample), _ => Work(c));
    }

    /// <summary>Each level's map and planner for each jeep, made once (the planner keeps what it has worked out of the level).</summary>
    private static readonly ConcurrentDictionary<(string Level, int Jeep), (LevelMap Map, ParkingPlanner Planner)> Planners = new();

    private static IReadOnlyList<string>? Work(AutoparkCase c)
    {
        var (map, planner) = Planners.GetOrAdd((c.Level.Name, c.Jeep), _ =>
        {
            var m = LevelFootprint.Of(c.Level);
            return (m, DrivePlan.PlannerFor(m, JeepCatalogue.All[c.Jeep]));
        });
        var jeep = JeepCatalogue.All[c.Jeep];
        var rng = new Random(Seed(c.Pose == StartPose.Anywhere ? $"{c.Level.Name}|{c.Jeep}|{c.Pose}|{c.Sample}" : $"{c.Level.Name}|{c.Jeep}|{c.Pose}"));
        var origin = LevelSlots.Of(c.Level.Mode, c.Level.Number);
        switch (c.Pose)
        {
            case StartPose.Shifted:
            {
                var side = rng.Next(2) == 0 ? 1f : -1f;
                foreach (var s in new[] { side, -side })
                {
                    var at = map.Start.Position + Left(map.Start.Yaw) * s;
                    var pose = new Pose2(at.X, at.Y, map.Start.Yaw + s * 10f * MathUtil.Deg2Rad);
                    if (planner.Fits(pose, map.StartHeight, 0.05f))
                    {
                        return new[] { Place(origin, pose, map.StartHeight), "frames 30" };
                    }
                }
                return null;
            }
            case StartPose.FacingAway:
            {
                var mid = (map.Start.Position + map.Bay.Position) / 2f;
                var away = mid - map.Bay.Position;
                var yaw = MathF.Atan2(away.X, away.Y);
                return Free(planner, mid, yaw, map.StartHeight, 0.3f, rng) is { } pose
                    ? new[] { Place(origin, pose.Pose, pose.Height), "frames 30" }
                    : null;
            }
            case StartPose.BesideBay:
            {
                var side = rng.Next(2) == 0 ? 1f : -1f;
                foreach (var s in new[] { side, -side })
                {
                    var target = map.Bay.Position + Left(map.Bay.Yaw) * (2.5f * s);
                    // The free place nearest the point 2.5 m to that side (beside the parked cars, or in the aisle before them), off the bay itself.
                    var bay = c.Level.Bay;
                    bool OffTheBay(Vector2 at)
                    {
                        var rel = at - map.Bay.Position;
                        var across = MathF.Abs(Vector2.Dot(rel, Left(map.Bay.Yaw)));
                        var along = MathF.Abs(Vector2.Dot(rel, new Vector2(MathF.Sin(map.Bay.Yaw), MathF.Cos(map.Bay.Yaw))));
                        return across >= bay.Width / 2 + 1.5f || along >= bay.Length / 2 + 1f;
                    }
                    if (Free(planner, target, map.Bay.Yaw, map.BayHeight, 0.05f, rng, 6f, OffTheBay) is { } pose)
                    {
                        return new[] { Place(origin, pose.Pose, pose.Height), "frames 30" };
                    }
                }
                return null;
            }
            case StartPose.OnRamp:
            {
                var ramps = c.Level.Parts.Where(p => p.Kind == PartKind.Ramp).ToList();
                if (ramps.Count == 0)
                {
                    return null;
                }
                var ramp = ramps[rng.Next(ramps.Count)];
                var d = ramp.To - ramp.From;
                var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                var slope = MathF.Atan2(d.Y, run);
                var mid = (ramp.From + ramp.To) / 2f;
                var up = MathF.Atan2(d.X, d.Z);
                var yaw = rng.Next(2) == 0 ? up : up + MathF.PI;
                // Level with its middle on the slope, dropped from as high as its ends reach: it lands on the slope and stands.
                var lift = jeep.Length / 2f * MathF.Sin(slope) + 0.1f;
                return new[] { Place(origin, new Pose2(mid.X, mid.Z, yaw), mid.Y + lift), "frames 90" };
            }
            case StartPose.Touching:
                return Touch(c, map, planner, jeep, origin);
            case StartPose.Anywhere:
                return Anywhere(map, planner, rng) is { } free
                    ? new[] { Place(origin, free.Pose, free.Height), "frames 30" }
                    : null;
            default:
                return Array.Empty<string>();
        }
    }

    /// <summary>
    /// Facing the obstacle nearest the start (at the start's height, higher than a kerb) 0.15 m short
    /// of it, then the gas held for a second: it drives into it and stands touching it.
    /// </summary>
    private static IReadOnlyList<string>? Touch(AutoparkCase c, LevelMap map, ParkingPlanner planner, JeepSettings jeep, Vector3 origin)
    {
        var h = map.StartHeight;
        var near = map.Obstacles
            // Something the jeep runs into, not a kerb it climbs: from below its body up past its bumper.
            .Where(o => o.MinY < h + 0.4f && o.MaxY > h + 0.6f)
            .Select(o => (Block: o, Point: Closest(o, map.Start.Position)))
            .OrderBy(o => Vector2.Distance(o.Point, map.Start.Position))
            .Take(6);
        foreach (var (_, point) in near)
        {
            var toward = point - map.Start.Position;
            if (toward.LengthSquared() < 1e-4f)
            {
                continue;
            }
            var dir = Vector2.Normalize(toward);
            var yaw = MathF.Atan2(dir.X, dir.Y);
            var at = point - dir * (jeep.Length / 2f + 0.15f);
            var pose = new Pose2(at.X, at.Y, yaw);
            if (planner.DeckHeight(at, h) is { } deck && planner.Fits(pose, deck, 0.02f))
            {
                return new[] { Place(origin, pose, deck), "frames 20", "key Up down", "wait 1", "key Up up", "frames 60" };
            }
        }
        return null;
    }

    /// <summary>
    /// A free place at a random heading round a random point of the ground the level's obstacles,
    /// start and bay cover (3 m beyond them), on one of its floors picked at random.
    /// </summary>
    private static (Pose2 Pose, float Height)? Anywhere(LevelMap map, ParkingPlanner planner, Random rng)
    {
        var points = map.Obstacles.Select(o => o.Center).Append(map.Start.Position).Append(map.Bay.Position).ToList();
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y)) - new Vector2(3);
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) + new Vector2(3);
        var floors = map.Decks.Where(d => d.Slope == 0).Select(d => d.Height).Where(h => h >= map.StartHeight - 0.3f).Distinct().Order().ToList();
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var at = new Vector2(min.X + (float)rng.NextDouble() * (max.X - min.X), min.Y + (float)rng.NextDouble() * (max.Y - min.Y));
            var height = floors[rng.Next(floors.Count)];
            var yaw = (float)rng.NextDouble() * MathF.Tau - MathF.PI;
            if (Free(planner, at, yaw, height, 0.3f, rng, 3f) is { } pose)
            {
                return pose;
            }
        }
        return null;
    }

    /// <summary>
    /// A pose near <paramref name="target"/> heading about <paramref name="yaw"/> where the jeep keeps
    /// <paramref name="margin"/> from everything, on a deck about <paramref name="height"/> high, with
    /// a way to the bay (a player can get there).
    /// </summary>
    private static (Pose2 Pose, float Height)? Free(ParkingPlanner planner, Vector2 target, float yaw, float height, float margin, Random rng, float reach = 8f, Func<Vector2, bool>? accept = null)
    {
        var start = (float)rng.NextDouble() * MathF.Tau;
        for (var r = 0f; r <= reach + 1e-3f; r += 0.5f)
        {
            var count = r == 0 ? 1 : Math.Max(6, (int)(r * 4));
            for (var k = 0; k < count; k++)
            {
                var a = start + k * MathF.Tau / count;
                var at = target + new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
                if (accept != null && !accept(at))
                {
                    continue;
                }
                foreach (var turn in new[] { 0f, 15f, -15f, 30f, -30f })
                {
                    var pose = new Pose2(at.X, at.Y, yaw + turn * MathUtil.Deg2Rad);
                    if (planner.DeckHeight(at, height) is { } deck && MathF.Abs(deck - height) < 0.3f && planner.Fits(pose, deck, margin)
                        && Flat(planner, pose, deck) && planner.Connected(at, deck, 0f))
                    {
                        return (pose, deck);
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Whether the floor is level under the whole jeep, nothing driven on over it (not half on the foot of a ramp, where it would stand tilted up it).</summary>
    private static bool Flat(ParkingPlanner planner, Pose2 pose, float deck)
    {
        var (s, c) = MathF.SinCos(pose.Yaw);
        var f = new Vector2(s, c) * (planner.Jeep.Length / 2f);
        var l = new Vector2(c, -s) * (planner.Jeep.Width / 2f);
        foreach (var corner in new[] { f + l, f - l, -f + l, -f - l })
        {
            var at = pose.Position + corner;
            if (planner.DeckHeight(at, deck) is not { } h || MathF.Abs(h - deck) > 0.05f)
            {
                return false;
            }
            // Nothing else from the floor up to the jeep's roof (each look takes surfaces some 0.9 m deep).
            foreach (var up in new[] { 0.6f, 1.2f, 1.8f })
            {
                if (planner.DeckHeight(at, deck + up) is { } above && MathF.Abs(above - deck) > 0.05f)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static string Place(Vector3 origin, Pose2 pose, float height)
    {
        var w = origin + new Vector3(pose.X, height, pose.Z);
        return string.Format(CultureInfo.InvariantCulture, "place @player {0:0.###} {1:0.###} {2:0.###} {3:0.###}", w.X, w.Y, w.Z, pose.Yaw * MathUtil.Rad2Deg);
    }

    /// <summary>The jeep's left at a heading (the game's +X at heading 0).</summary>
    private static Vector2 Left(float yaw) => new(MathF.Cos(yaw), -MathF.Sin(yaw));

    private static Vector2 Closest(Block b, Vector2 p)
    {
        var (s, co) = MathF.SinCos(b.Yaw);
        var f = new Vector2(s, co);
        var side = new Vector2(co, -s);
        var d = p - b.Center;
        var along = Math.Clamp(Vector2.Dot(d, f), -b.HalfSize.Y, b.HalfSize.Y);
        var across = Math.Clamp(Vector2.Dot(d, side), -b.HalfSize.X, b.HalfSize.X);
        return b.Center + f * along + side * across;
    }

    /// <summary>A seed from a text that is the same in every process (FNV-1a).</summary>
    public static int Seed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var h = 2166136261u;
        foreach (var ch in text)
        {
            h = (h ^ ch) * 16777619u;
        }
        return (int)(h & 0x7fffffff);
    }
}
