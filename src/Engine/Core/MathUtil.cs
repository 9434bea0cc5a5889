using System.Numerics;

namespace Vireo.Engine.Core;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The world's up axis (+Y); positive turns about it go left.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>Whether two affine transforms (row-vector order) differ by less than <paramref name="tolerance"/> in every element of their turn and move.</summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float tolerance)
    {
        var d = a - b;
        return MathF.Abs(d.M11) < tolerance && MathF.Abs(d.M12) < tolerance && MathF.Abs(d.M13) < tolerance
            && MathF.Abs(d.M21) < tolerance && MathF.Abs(d.M22) < tolerance && MathF.Abs(d.M23) < tolerance
            && MathF.Abs(d.M31) < tolerance && MathF.Abs(d.M32) < tolerance && MathF.Abs(d.M33) < tolerance
            && MathF.Abs(d.M41) < tolerance && MathF.Abs(d.M42) < tolerance && MathF.Abs(d.M43) < tolerance;
    }

    /// <summary>The axis-aligned box round the box <paramref name="min"/>–<paramref name="max"/> placed by <paramref name="m"/> (row-vector order, no perspective divide).</summary>
    public static (Vector3 Min, Vector3 Max) TransformBox(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return (lo, hi);
    }

    public static Quaternion FromYaw(float degrees) => Quaternion.CreateFromAxisAngle(MathUtil.Up, degrees * Deg2Rad);

    public static Quaternion FromEuler(float pitchDeg, float yawDeg, float rollDeg) =>
        Quaternion.CreateFromYawPitchRoll(yawDeg * Deg2Rad, pitchDeg * Deg2Rad, rollDeg * Deg2Rad);

    /// <summary>Heading of the rotated +Z axis in degrees about +Y, in (-180, 180].</summary>
    public static float YawDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (MathF.Abs(f.X) < 1e-9f && MathF.Abs(f.Z) < 1e-9f)
        {
            return 0f;
        }
        return MathF.Atan2(f.X, f.Z) * Rad2Deg;
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="direction"/>, +Y up, no roll; a zero direction gives no rotation.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Up, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
