using System.Numerics;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>
/// The jeep's four struts for one physics sub-step: a ray down from each mount finds the ground, the
/// spring, damper and anti-roll bar give each tyre its load, and the load pushes the body up.
/// </summary>
internal static class Suspension
{
    /// <summary>Standard gravity, m/s² (static sag of the springs).</summary>
    public const float Gravity = 9.81f;

    /// <summary>Most a tyre carries: this many times the whole jeep's weight, g.</summary>
    private const float MaxLoadG = 6f;

    /// <summary>Where the mounts sit so that the jeep stands at rest with its origin on the ground, m above it.</summary>
    public static float MountHeight(JeepSettings s)
    {
        var staticSag = s.Mass * Gravity / 4f / s.SpringRate;
        return s.WheelRadius + s.SuspensionTravel - Math.Min(staticSag, s.SuspensionTravel * 0.8f);
    }

    public static void Step(RigidBody body, PhysicsWorld world, List<Wheel> wheels, JeepSettings s, Vector3 pos, Quaternion rot, Vector3 up, Func<Collider, bool> groundFilter, float dt)
    {
        var maxLen = s.SuspensionTravel + s.WheelRadius;
        foreach (var w in wheels)
        {
            var mount = pos + Vector3.Transform(w.Mount, rot);
            if (world.RayCast(mount, -up, maxLen, out var hit, groundFilter))
            {
                w.IsGrounded = true;
                w.StrutLength = Math.Max(0f, hit.Distance - s.WheelRadius);
                w.Compression = s.SuspensionTravel - (hit.Distance - s.WheelRadius);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                w.Ground = hit.Collider;
            }
            else
            {
                w.IsGrounded = false;
                w.StrutLength = s.SuspensionTravel;
                w.Compression = 0;
                w.Ground = null;
                w.Load = 0;
            }
        }
        for (var axle = 0; axle < 2; axle++)
        {
            var l = wheels[axle * 2];
            var r = wheels[axle * 2 + 1];
            var roll = s.AntiRollRate * (l.Compression - r.Compression);
            SpringForce(body, s, l, roll, up);
            SpringForce(body, s, r, -roll, up);
        }
        foreach (var w in wheels)
        {
            if (w.IsGrounded && w.Load > 0)
            {
                body.AddImpulse(up * (w.Load * dt), w.ContactPoint);
            }
        }
    }

    private static void SpringForce(RigidBody body, JeepSettings s, Wheel w, float antiRoll, Vector3 up)
    {
        if (!w.IsGrounded)
        {
            w.Load = 0;
            return;
        }
        var mountWorld = w.ContactPoint + up * (w.Compression + s.WheelRadius);
        var closing = -Vector3.Dot(body.GetPointVelocity(mountWorld), up);
        var force = s.SpringRate * w.Compression + s.DamperRate * closing + antiRoll;
        if (w.Compression > s.SuspensionTravel)
        {
            // Past the bump stop: a much stiffer spring.
            force += s.SpringRate * s.BumpStopFactor * (w.Compression - s.SuspensionTravel);
        }
        w.Load = Math.Clamp(force, 0f, s.Mass * Gravity * MaxLoadG);
    }
}
