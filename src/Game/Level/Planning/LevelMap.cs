using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Planning;

/// <summary>
/// An obstacle seen from above: a rectangle turned by <see cref="Yaw"/> (radians about +Y, the
/// game's convention: forward of yaw θ is (sin θ, cos θ) in x,z), spanning heights MinY…MaxY.
/// </summary>
public readonly record struct Block(Vector2 Center, Vector2 HalfSize, float Yaw, float MinY, float MaxY, string Name = "");

/// <summary>
/// A drivable surface: a rectangle (as <see cref="Block"/>) at <see cref="Height"/>, rising by
/// <see cref="Slope"/> metres per metre along its own forward axis (ramps).
/// </summary>
public readonly record struct Deck(Vector2 Center, Vector2 HalfSize, float Yaw, float Height, float Slope = 0f)
{
    /// <summary>Whether a point lies on the deck, and the deck's height there.</summary>
    public bool TryHeight(Vector2 p, out float height)
    {
        var local = Geometry.ToLocal(p - Center, Yaw);
        if (MathF.Abs(local.X) > HalfSize.X + 1e-4f || MathF.Abs(local.Y) > HalfSize.Y + 1e-4f)
        {
            height = 0;
            return false;
        }
        height = Height + Slope * local.Y;
        return true;
    }
}

/// <summary>A pose on the ground plane: position (x, z) and heading (radians).</summary>
public readonly record struct Pose2(float X, float Z, float Yaw)
{
    public Vector2 Position => new(X, Z);
}

/// <summary>What the planner needs of a level: where one can drive, what is in the way, start and bay.</summary>
public sealed class LevelMap
{
    public required string Name { get; init; }
    public required IReadOnlyList<Deck> Decks { get; init; }
    public required IReadOnlyList<Block> Obstacles { get; init; }
    public required Pose2 Start { get; init; }
    public required float StartHeight { get; init; }
    public required Pose2 Bay { get; init; }
    public required float BayHeight { get; init; }

    /// <summary>
    /// The bay's painted rectangle and the way it is parked (in the level data's frame). When
    /// given, the drive must end with the jeep inside the lines, facing the way the bay is
    /// parked; without it, anywhere near the bay's centre along its axis, either way.
    /// </summary>
    public BayArea? BayLines { get; init; }

    /// <summary>Whether the bay may be faced either way along it (no lines, or open at both ends).</summary>
    public bool BayEitherWay => BayLines?.OpenBothEnds ?? true;
}

/// <summary>
/// The jeep as the planner sees it: a rectangle, its tightest turn (radius of the circle its
/// turning point drives, metres), the heights of its collider above the ground (metres), and how
/// far ahead of the point it turns about (the rear axle, whose path follows its heading) the body's
/// centre lies, metres (0: the body centre itself turns as a point would).
/// </summary>
public readonly record struct JeepShape(float Length, float Width, float MinTurnRadius, float BodyLow = 0.12f, float BodyHigh = 1.7f, float CentreAhead = 0f)
{
    /// <summary>Speed at which a player parks, km/h: the steering lock <see cref="FromGeometry"/> assumes is the jeep's lock at this speed.</summary>
    public const float ParkingSpeedKmh = 12f;

    /// <summary>The jeep as its geometry gives it: its body and its tightest turn at parking speed, about the body's centre.</summary>
    public static JeepShape FromGeometry(JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        var fade = MathUtil.Clamp01(ParkingSpeedKmh / jeep.SteerFadeSpeedKmh);
        var lockDeg = jeep.SteerLock + (jeep.SteerLockAtSpeed - jeep.SteerLock) * fade;
        var rearRadius = jeep.WheelBase / MathF.Tan(lockDeg * MathUtil.Deg2Rad);
        // The body's centre (mid-wheelbase) turns on a wider circle than the rear axle.
        var centreRadius = MathF.Sqrt(rearRadius * rearRadius + jeep.WheelBase * jeep.WheelBase / 4f);
        return new JeepShape(jeep.Length, jeep.Width, centreRadius);
    }
}

internal static class Geometry
{
    /// <summary>World offset → the frame of a rectangle turned by <paramref name="yaw"/> (x = its -right… here: its own x, y = its forward).</summary>
    public static Vector2 ToLocal(Vector2 d, float yaw)
    {
        var (s, c) = MathF.SinCos(yaw);
        // forward f = (s, c); side axis a = (c, -s)
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    public static Vector2 Forward(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    public static Vector2 Side(float yaw) => new(MathF.Cos(yaw), -MathF.Sin(yaw));

    /// <summary>Separating-axis test of two turned rectangles (inflated by <paramref name="margin"/> on the first).</summary>
    public static bool Overlap(Vector2 ca, Vector2 ha, float ya, Vector2 cb, Vector2 hb, float yb)
    {
        Span<Vector2> axes = stackalloc Vector2[4] { Forward(ya), Side(ya), Forward(yb), Side(yb) };
        var fa = Forward(ya);
        var sa = Side(ya);
        var fb = Forward(yb);
        var sb = Side(yb);
        var d = cb - ca;
        foreach (var ax in axes)
        {
            var ra = ha.X * MathF.Abs(Vector2.Dot(sa, ax)) + ha.Y * MathF.Abs(Vector2.Dot(fa, ax));
            var rb = hb.X * MathF.Abs(Vector2.Dot(sb, ax)) + hb.Y * MathF.Abs(Vector2.Dot(fb, ax));
            if (MathF.Abs(Vector2.Dot(d, ax)) > ra + rb)
            {
                return false;
            }
        }
        return true;
    }

    public static Vector2 Corner(Vector2 c, Vector2 h, float yaw, int i)
    {
        var f = Forward(yaw) * h.Y;
        var s = Side(yaw) * h.X;
        return i switch
        {
            0 => c + f + s,
            1 => c + f - s,
            2 => c - f - s,
            _ => c - f + s,
        };
    }

    /// <summary>Radius of the circle around a turned rectangle.</summary>
    public static float Reach(Vector2 h) => h.Length();
}
