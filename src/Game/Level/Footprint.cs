/*
 * Tests a point or another rectangle against a yawed ground rectangle by measuring along side
 * directions, ignoring height; Overlaps compares the intervals Project returns.
 */
using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Level;

/// <summary>An upright rectangle on the ground plane (x/z), for overlap checks.</summary>
public readonly record struct Footprint(Vector3 Center, float Width, float Length, float Yaw)
{
    private Vector2 AxisX => new(MathF.Cos(Yaw * MathUtil.Deg2Rad), -MathF.Sin(Yaw * MathUtil.Deg2Rad));

    /// <summary>
    /// At yaw 90 this is (1, 0), so Length then runs along world x.
    /// </summary>
    private Vector2 AxisZ => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), MathF.Cos(Yaw * MathUtil.Deg2Rad));

    private Vector2 C => new(Center.X, Center.Z);

    public bool Contains(Vector3 point)
    {
        var rel = new Vector2(point.X, point.Z) - C;
        // The margin keeps points on an edge inside despite rounding.
        return MathF.Abs(Vector2.Dot(rel, AxisX)) <= Width / 2f + 1e-4f && MathF.Abs(Vector2.Dot(rel, AxisZ)) <= Length / 2f + 1e-4f;
    }

    /// <summary>Separating-axis test of two rectangles; touching edges do not count.</summary>
    public bool Overlaps(Footprint other)
    {
        foreach (var axis in new[] { AxisX, AxisZ, other.AxisX, other.AxisZ })
        {
            var (a0, a1) = Project(axis);
            var (b0, b1) = other.Project(axis);
            // One axis where the intervals share at most 1e-4 proves the rectangles apart.
            if (a1 <= b0 + 1e-4f || b1 <= a0 + 1e-4f)
            {
                return false;
            }
        }
        return true;
    }

    private (float Min, float Max) Project(Vector2 axis)
    {
        var c = Vector2.Dot(C, axis);
        // Half the shadow on a unit axis: width 2 and length 4 at 45 degrees give 0.71 + 1.41 =
        // 2.12.
        var r = MathF.Abs(Vector2.Dot(AxisX, axis)) * Width / 2f + MathF.Abs(Vector2.Dot(AxisZ, axis)) * Length / 2f;
        return (c - r, c + r);
    }
}
