using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Cameras;

/// <summary>Names of the pointer axes the platform feeds (per frame; zero when nothing moved).</summary>
public static class InputAxes
{
    /// <summary>Horizontal pointer movement this frame, positive to the right.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Vertical pointer movement this frame, positive upwards.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Scroll wheel turn this frame, positive away from the player.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";
}

/// <summary>The kind of an interface input event a rig hears.</summary>
public enum InterfaceEvent
{
    PointerDown,
    PointerUp,
    PointerDrag,
    Other,
}

/// <summary>Orbits, look rotations, Euler angles and the smoothing spring the camera rigs share. Angles in degrees.</summary>
public static class CameraMath
{
    /// <summary>
    /// The orbit placement: rotation from Euler angles (<paramref name="pitch"/>, <paramref name="yaw"/>, 0)
    /// and the position <paramref name="distance"/> behind the target along that rotation, facing it.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Orbit(Vector3 target, float pitch, float yaw, float distance)
    {
        var rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        return (target + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
    }

    /// <summary>
    /// Euler angles of a rotation made as roll about Z, then pitch about X, then yaw about Y
    /// (the order of <see cref="MathUtil.FromEuler"/>): pitch in [−90, 90], yaw and roll in (−180, 180].
    /// Positive pitch tips the forward axis down.
    /// </summary>
    public static (float Pitch, float Yaw, float Roll) EulerDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float yaw;
        float roll;
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis; give it all to yaw.
            var u = Vector3.Transform(MathUtil.Up, q);
            yaw = MathF.Atan2(f.Y > 0 ? -u.X : u.X, f.Y > 0 ? -u.Z : u.Z) * MathUtil.Rad2Deg;
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            roll = MathF.Atan2(Vector3.Transform(Vector3.UnitX, q).Y, Vector3.Transform(MathUtil.Up, q).Y) * MathUtil.Rad2Deg;
        }
        return (pitch, yaw, roll);
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/> with its up as near <paramref name="up"/> as it can be; null when <paramref name="forward"/> is zero.</summary>
    public static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return null;
        }
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Straight along the up axis: any side axis will do; keep world +X (the object's left) as side.
            x = Vector3.Cross(Vector3.UnitZ, z);
            if (x.LengthSquared() < 1e-12f)
            {
                x = Vector3.UnitX;
            }
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns <paramref name="obj"/> to look at <paramref name="point"/>, world up kept up.</summary>
    public static void LookAt(SceneObject obj, Vector3 point)
    {
        var r = LookRotation(point - obj.Position, MathUtil.Up);
        if (r != null)
        {
            obj.Rotation = r.Value;
        }
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> toward
    /// <paramref name="target"/>: reaches it in about <paramref name="smoothTime"/> seconds without
    /// overshooting, no speed limit. Updates <paramref name="velocity"/> (units per second).
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var k = omega * deltaTime;
        // A close fit of e^-k that keeps the step stable for any frame time.
        var decay = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            // Never past the target.
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
