using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>
/// Keeps a camera's sight of the jeep clear: nothing solid — a wall, a barrier, a parked car, a deck
/// or a ceiling — may stand between the camera and the middle of the jeep's body or low down in it.
/// From the place a camera wants, it first keeps out of walls (a sphere cast from a point above the
/// jeep pulls the camera in front of what lies between), then rises in steps over what hides the
/// jeep, and where rising does not help (a deck overhead) it comes in closer along its line to the
/// jeep. Allocates nothing: the filter is made once per instance.
/// </summary>
public sealed class CameraSight
{
    /// <summary>How much higher a camera may go to look over what hides the jeep, m.</summary>
    public const float MostRise = 6f;

    /// <summary>The steps it rises in, m.</summary>
    public const float RiseStep = 0.25f;

    /// <summary>Clearance the camera keeps from walls and ceilings, m.</summary>
    public const float Clearance = 0.35f;

    /// <summary>Half the thickness of the sight line, m.</summary>
    public const float SightRadius = 0.08f;

    /// <summary>Heights in the jeep's body that must stay in sight, shares of its height (the middle, and low down, where a barrier would hide it).</summary>
    private static readonly float[] Heights = { 0.5f, 0.25f };

    private readonly Func<Collider, bool> notJeep;
    private RigidBody? jeepBody;

    public CameraSight() => notJeep = c => c.AttachedBody == null || c.AttachedBody != jeepBody;

    /// <summary>How far (m) above the place it asked for the camera stood after the last <see cref="Keep"/>.</summary>
    public float Rise { get; private set; }

    /// <summary>The point above the jeep that cameras keep out of walls from: 0.8 of its height over its origin.</summary>
    public static Vector3 Pivot(VehicleController jeep, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        return position + Vector3.Transform(MathUtil.Up, rotation) * (jeep.Settings.Height * 0.8f);
    }

    /// <summary>How quickly a risen camera comes back down once the view is clear, 1/s.</summary>
    public const float ComeDownRate = 2f;

    /// <summary>
    /// A place near <paramref name="wanted"/> from which the jeep (at <paramref name="position"/>,
    /// turned by <paramref name="rotation"/>) is in sight. <paramref name="mostRise"/> 0 never rises
    /// (a view from straight above only comes lower). A camera rises at once when it must and comes
    /// down again over a moment (<paramref name="dt"/>, unscaled seconds), as far as its sight stays clear.
    /// </summary>
    public Vector3 Keep(PhysicsWorld world, VehicleController jeep, Vector3 position, Quaternion rotation, Vector3 wanted, float dt, float mostRise = MostRise)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(jeep);
        jeepBody = jeep.Owner.Get<RigidBody>();
        var pivot = Pivot(jeep, position, rotation);
        var up = MathUtil.Up;
        // The lowest clear place, from the place asked upward.
        for (var r = 0f; r <= mostRise + 1e-3f; r += RiseStep)
        {
            var (place, underDeck) = OutOfWalls(world, pivot, wanted + up * r);
            if (InSight(world, jeep, position, rotation, place))
            {
                if (r >= Rise || !(dt > 0f))
                {
                    Rise = r;
                    return place;
                }
                // Coming down from higher up: gently, and only while the jeep stays in sight.
                var eased = r + (Rise - r) * MathF.Exp(-ComeDownRate * dt);
                var (easedPlace, _) = OutOfWalls(world, pivot, wanted + up * eased);
                if (InSight(world, jeep, position, rotation, easedPlace))
                {
                    Rise = eased;
                    return easedPlace;
                }
                Rise = r;
                return place;
            }
            if (underDeck)
            {
                // A deck or ceiling overhead: higher places would be pulled in under it as well.
                break;
            }
        }
        // Rising does not help: come in closer along the line to the jeep.
        Rise = 0f;
        for (var share = 0.8f; share > 0.05f; share -= 0.15f)
        {
            var (place, _) = OutOfWalls(world, pivot, pivot + (wanted - pivot) * share);
            if (InSight(world, jeep, position, rotation, place))
            {
                return place;
            }
        }
        return OutOfWalls(world, pivot, pivot + (wanted - pivot) * 0.05f).Place;
    }

    /// <summary>Whether nothing solid stands between <paramref name="camera"/> and the jeep's middle and its lower body.</summary>
    public bool InSight(PhysicsWorld world, VehicleController jeep, Vector3 position, Quaternion rotation, Vector3 camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(jeep);
        jeepBody = jeep.Owner.Get<RigidBody>();
        var height = jeep.Settings.Height;
        var up = Vector3.Transform(MathUtil.Up, rotation);
        foreach (var share in Heights)
        {
            var target = position + up * (height * share);
            var toJeep = target - camera;
            var distance = toJeep.Length();
            if (distance < 1e-3f)
            {
                continue;
            }
            // A sight line with some thickness, so a jeep a step further on is still seen; both ways,
            // as a cast that starts inside a wall does not see that wall.
            if (world.SphereCast(camera, SightRadius, toJeep, distance, out _, notJeep) || world.SphereCast(target, SightRadius, -toJeep, distance, out _, notJeep))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The place itself, or pulled in front of whatever lies between the pivot and it; whether what pulled it in is above the pivot.</summary>
    private (Vector3 Place, bool BlockedAbove) OutOfWalls(PhysicsWorld world, Vector3 pivot, Vector3 place)
    {
        var toCam = place - pivot;
        var dist = toCam.Length();
        if (dist < 0.01f || !world.SphereCast(pivot, Clearance, toCam, dist, out var hit, notJeep))
        {
            return (place, false);
        }
        var pulled = pivot + toCam / dist * Math.Max(0.2f, hit.Distance);
        // A level face above the pivot is the underside of a deck or a ceiling.
        return (pulled, MathF.Abs(hit.Normal.Y) > 0.7f && hit.Point.Y > pivot.Y);
    }
}
