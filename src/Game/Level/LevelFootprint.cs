using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;

namespace Vireo.Game.Level;

/// <summary>
/// A level's data as the parking planner sees it: floors and ramps become decks, every part that
/// counts as a crash (walls, cars, cones, barriers, pillars, ramp rails) an obstacle at its
/// heights, and the undersides of upper floors and ramps obstacles for a jeep below them.
/// </summary>
public static class LevelFootprint
{
    /// <summary>Length of the pieces a ramp's underside and rails are cut into, metres (they slope; a piece is flat).</summary>
    private const float RampPiece = 0.5f;

    /// <summary>
    /// How far below a slab's top its obstacle stops, metres. A jeep climbing a ramp is tilted, so
    /// its nose passes over the deck ahead while its centre is still lower; the planner's jeep is
    /// flat, so a deck only counts as a ceiling for a jeep that much or more below it.
    /// </summary>
    private const float CeilingReach = 1.0f;

    /// <summary>Height of a ramp's rails above its surface, metres (as the scene builds them).</summary>
    private const float RailHeight = 0.9f;

    /// <summary>Width of a ramp's rails, metres, and their offset from the ramp's edge.</summary>
    private const float RailWidth = 0.24f;

    /// <summary>
    /// How far a rail reaches past each end of its ramp seen from above, metres: the rail is a box
    /// tilted with the slope, so its top corners stand out by its height times the slope's sine
    /// (0.75 m × sin 15° ≈ 0.2 m), and a little more to be sure.
    /// </summary>
    private const float RailOverhang = 0.25f;

    public static LevelMap Of(LevelLayout level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var decks = new List<Deck>();
        var obstacles = new List<Block>();
        var counts = new Dictionary<PartKind, int>();
        foreach (var p in level.Parts)
        {
            counts[p.Kind] = counts.GetValueOrDefault(p.Kind) + 1;
            var name = $"{p.Kind} {counts[p.Kind]}";
            var yaw = p.Yaw * MathUtil.Deg2Rad;
            var centre = new Vector2(p.Position.X, p.Position.Z);
            switch (p.Kind)
            {
                case PartKind.Floor:
                    decks.Add(new Deck(centre, new Vector2(p.Size.X / 2, p.Size.Z / 2), yaw, p.Position.Y));
                    obstacles.Add(new Block(centre, new Vector2(p.Size.X / 2, p.Size.Z / 2), yaw, p.Position.Y - p.Size.Y, p.Position.Y - CeilingReach, name + " underside"));
                    break;
                case PartKind.Ramp:
                    AddRamp(p, name, decks, obstacles);
                    break;
                case PartKind.Line:
                case PartKind.Hint:
                    break;
                case PartKind.Gate:
                    // The posts; the arm is up before the jeep reaches it.
                    foreach (var side in new[] { -1f, 1f })
                    {
                        var (sin, cos) = MathF.SinCos(yaw);
                        var across = new Vector2(cos, -sin) * (side * (p.Size.X / 2 + PartDefaults.GatePost / 2));
                        obstacles.Add(new Block(centre + across, new Vector2(PartDefaults.GatePost / 2), yaw, p.Position.Y, p.Position.Y + p.Size.Y + 0.15f, name + " post"));
                    }
                    break;
                default:
                    if (p.Crash)
                    {
                        obstacles.Add(new Block(centre, new Vector2(p.Size.X / 2, p.Size.Z / 2), yaw, p.Position.Y, p.Position.Y + p.Size.Y, name));
                    }
                    break;
            }
        }
        return new LevelMap
        {
            Name = level.Name,
            Decks = decks,
            Obstacles = obstacles,
            Start = new Pose2(level.Start.Position.X, level.Start.Position.Z, level.Start.Yaw * MathUtil.Deg2Rad),
            StartHeight = level.Start.Position.Y,
            Bay = new Pose2(level.Bay.Pose.Position.X, level.Bay.Pose.Position.Z, level.Bay.Pose.Yaw * MathUtil.Deg2Rad),
            BayHeight = level.Bay.Pose.Position.Y,
            BayLines = level.Bay.Area,
        };
    }

    private static void AddRamp(LevelPart p, string name, List<Deck> decks, List<Block> obstacles)
    {
        var d = p.To - p.From;
        var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var yaw = MathF.Atan2(d.X, d.Z);
        var slope = d.Y / run;
        var mid = (p.From + p.To) / 2f;
        var width = p.Size.X;
        var thickness = p.Size.Y;
        decks.Add(new Deck(new Vector2(mid.X, mid.Z), new Vector2(width / 2, run / 2), yaw, mid.Y, slope));

        var forward = new Vector2(d.X, d.Z) / run;
        var side = new Vector2(forward.Y, -forward.X);
        var pieces = Math.Max(1, (int)MathF.Ceiling(run / RampPiece));
        var piece = run / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var t0 = i * piece;
            var t1 = t0 + piece;
            var c = new Vector2(p.From.X, p.From.Z) + forward * ((t0 + t1) / 2);
            var s0 = p.From.Y + slope * t0;
            var s1 = p.From.Y + slope * t1;
            var lowSurface = MathF.Min(s0, s1);
            var highSurface = MathF.Max(s0, s1);
            // The slab under this piece, as a ceiling for a jeep below.
            obstacles.Add(new Block(c, new Vector2(width / 2, piece / 2), yaw, lowSurface - thickness, lowSurface - CeilingReach, $"{name} underside"));
            if (!p.Rails)
            {
                continue;
            }
            // The end pieces reach past the ramp's ends as the tilted rails do.
            var before = i == 0 ? RailOverhang : 0f;
            var after = i == pieces - 1 ? RailOverhang : 0f;
            var rcAlong = c + forward * ((after - before) / 2);
            foreach (var s in new[] { -1f, 1f })
            {
                var rc = rcAlong + side * (s * (width / 2 + RailWidth / 2));
                obstacles.Add(new Block(rc, new Vector2(RailWidth / 2, (piece + before + after) / 2), yaw, lowSurface - thickness / 2, highSurface + RailHeight - thickness / 2, $"{name} rail"));
            }
        }
    }
}
