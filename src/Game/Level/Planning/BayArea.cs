using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Level.Planning;

/// <summary>
/// A bay's painted rectangle and the way a jeep parked in it faces: what "parked" means. A jeep
/// is parked when its footprint (its body's width × length, seen from above) lies inside the
/// rectangle, with <see cref="LineTolerance"/> to spare for a wheel on the paint, and it faces
/// within <see cref="HeadingTolerance"/> of <see cref="Yaw"/> — or of its opposite where the bay
/// is open at both ends. A bay open at the front is therefore parked by reversing into it.
/// </summary>
/// <param name="Center">Centre of the rectangle on the surface, world metres.</param>
/// <param name="Yaw">Heading of a jeep parked in the bay, degrees (0 faces +Z, positive turns left seen from above).</param>
/// <param name="Width">Across the bay, metres.</param>
/// <param name="Length">Along the bay, metres.</param>
/// <param name="OpenBothEnds">Both short sides are open: a jeep may face either way along it.</param>
public readonly record struct BayArea(Vector3 Center, float Yaw, float Width, float Length, bool OpenBothEnds)
{
    /// <summary>How far the footprint may reach over the painted edge, metres.</summary>
    public const float LineTolerance = 0.1f;

    /// <summary>How far the jeep's heading may be off the bay's, degrees.</summary>
    public const float HeadingTolerance = 20f;

    /// <summary>The bay's forward direction on the ground plane (x, z).</summary>
    public Vector2 Forward => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), MathF.Cos(Yaw * MathUtil.Deg2Rad));

    /// <summary>Whether a jeep with this footprint (centre, heading in degrees, width and length in metres) is parked in the bay.</summary>
    public bool Holds(Vector3 center, float yaw, float width, float length) =>
        Faces(yaw) && Contains(center, yaw, width, length, LineTolerance);

    /// <summary>Whether a heading (degrees) is one the bay is parked with.</summary>
    public bool Faces(float yaw) => HeadingError(yaw) <= HeadingTolerance;

    /// <summary>How far a heading (degrees) is off the nearest way the bay may be faced, degrees (0 to 180).</summary>
    public float HeadingError(float yaw)
    {
        var d = MathF.Abs(Wrap(yaw - Yaw));
        return OpenBothEnds ? MathF.Min(d, 180f - d) : d;
    }

    /// <summary>Whether the rectangle (grown by <paramref name="tolerance"/> on every side) contains a footprint's four corners.</summary>
    public bool Contains(Vector3 center, float yaw, float width, float length, float tolerance = 0f)
    {
        var f = Forward;
        var s = new Vector2(f.Y, -f.X);
        var rel = new Vector2(center.X - Center.X, center.Z - Center.Z);
        var along = Vector2.Dot(rel, f);
        var across = Vector2.Dot(rel, s);
        // The footprint's half extents along and across the bay's axes.
        var d = (yaw - Yaw) * MathUtil.Deg2Rad;
        var cos = MathF.Abs(MathF.Cos(d));
        var sin = MathF.Abs(MathF.Sin(d));
        var halfAlong = length / 2f * cos + width / 2f * sin;
        var halfAcross = width / 2f * cos + length / 2f * sin;
        return MathF.Abs(along) + halfAlong <= Length / 2f + tolerance + 1e-4f
            && MathF.Abs(across) + halfAcross <= Width / 2f + tolerance + 1e-4f;
    }

    /// <summary>
    /// Why a footprint (centre, heading in degrees, width and length in metres) is not parked: which
    /// of the jeep's sides reach over the lines (beyond <see cref="LineTolerance"/>), which of the
    /// bay's edges they cross, and how far its heading is off. No fault at all where <see cref="Holds"/>.
    /// </summary>
    public BayFaults Faults(Vector3 center, float yaw, float width, float length)
    {
        var f = Forward;
        var s = new Vector2(f.Y, -f.X); // the bay's left
        var (sin, cos) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
        var jf = new Vector2(sin, cos);
        var jl = new Vector2(jf.Y, -jf.X); // the jeep's left
        var rel = new Vector2(center.X - Center.X, center.Z - Center.Z);
        var halfLength = Length / 2f + LineTolerance + 1e-4f;
        var halfWidth = Width / 2f + LineTolerance + 1e-4f;
        var over = JeepSides.None;
        var crossed = BayEdges.None;
        for (var corner = 0; corner < 4; corner++)
        {
            var p = rel + jf * ((corner < 2 ? 1f : -1f) * length / 2f) + jl * ((corner % 2 == 0 ? 1f : -1f) * width / 2f);
            var along = Vector2.Dot(p, f);
            var across = Vector2.Dot(p, s);
            if (along > halfLength)
            {
                crossed |= BayEdges.Far;
                over |= SideFacing(f, jf, jl);
            }
            if (along < -halfLength)
            {
                crossed |= BayEdges.Near;
                over |= SideFacing(-f, jf, jl);
            }
            if (across > halfWidth)
            {
                crossed |= BayEdges.Left;
                over |= SideFacing(s, jf, jl);
            }
            if (across < -halfWidth)
            {
                crossed |= BayEdges.Right;
                over |= SideFacing(-s, jf, jl);
            }
        }
        var error = HeadingError(yaw);
        return new BayFaults(over, crossed, error, error > HeadingTolerance);
    }

    /// <summary>The side of the jeep (forward <paramref name="front"/>, left <paramref name="left"/>) that faces the way <paramref name="outward"/> points.</summary>
    private static JeepSides SideFacing(Vector2 outward, Vector2 front, Vector2 left)
    {
        var ahead = Vector2.Dot(outward, front);
        var aside = Vector2.Dot(outward, left);
        return MathF.Abs(ahead) >= MathF.Abs(aside)
            ? ahead >= 0 ? JeepSides.Front : JeepSides.Rear
            : aside >= 0 ? JeepSides.Left : JeepSides.Right;
    }

    /// <summary>The same bay moved by <paramref name="offset"/> (the level's place in the world).</summary>
    public BayArea MovedBy(Vector3 offset) => this with { Center = Center + offset };

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }
        return degrees;
    }
}

/// <summary>Sides of a jeep, seen from its seat.</summary>
[Flags]
public enum JeepSides
{
    None = 0,
    Front = 1,
    Rear = 2,
    Left = 4,
    Right = 8,
}

/// <summary>Edges of a bay's painted rectangle: the far end (where the nose of a jeep parked facing <see cref="BayArea.Yaw"/> points), the near end, and its left and right sides (seen facing <see cref="BayArea.Yaw"/>).</summary>
[Flags]
public enum BayEdges
{
    None = 0,
    Far = 1,
    Near = 2,
    Left = 4,
    Right = 8,
}

/// <summary>Why a jeep in a bay is not parked: its sides over the lines, the bay's edges they cross, its heading off the bay's (degrees) and whether that is too far.</summary>
public readonly record struct BayFaults(JeepSides Over, BayEdges Crossed, float HeadingError, bool Askew)
{
    /// <summary>Nothing wrong: parked.</summary>
    public bool None => Over == JeepSides.None && !Askew;
}
