using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vireo.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vireo.Engine.Physics;

// The world's queries: rays and sphere sweeps against the solid colliders, and the pose an object is drawn at between steps.
public sealed partial class PhysicsWorld
{
    // ---- queries ----

    // 
    /// The nearest solid collider along a ray (zones are never hit). <paramref name="filter"/> may
    /// skip colliders (for instance the caster's own body).
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        var dir = direction / len;
        SyncOutsideStep();
        castFilter = filter;
        try
        {
            if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, null, out var proxy, out var normal, out var lambda))
            {
                return false;
            }
            var c = shapeOwners[(RigidBodyShape)proxy!];
            hit = new RayHit(c, origin + dir * lambda, normal, lambda);
            return true;
        }
        finally
        {
            castFilter = null;
        }
    }

    // Sweeps a sphere of <paramref name="radius"/> along a ray; the nearest solid collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !(radius > 0))
        {
            return false;
        }
        var dir = direction / len;
        SyncOutsideStep();
        castFilter = filter;
        try
        {
            JVector o = origin;
            JVector d = dir;
            if (!world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda))
            {
                return false;
            }
            var c = shapeOwners[(RigidBodyShape)proxy!];
            hit = new RayHit(c, pointB, -(Vector3)normal, lambda);
            return true;
        }
        finally
        {
            castFilter = null;
        }
    }

    // The world pose an object should be drawn at, <paramref name="blend"/> of the way from the
    /// previous physics step to the last (objects on or under a dynamic body move smoothly between steps).</summary>
    public static (Vector3 Position, Quaternion Rotation) InterpolatedPose(SceneObject obj, float blend)
    {
        RigidBody? body = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            body = o.Get<RigidBody>();
            if (body != null)
            {
                break;
            }
        }
        if (body == null || body.IsKinematic || !body.IsInWorld)
        {
            return (obj.Position, obj.Rotation);
        }
        var (bp, br) = body.Interpolated(blend);
        var root = body.Owner;
        var inv = Quaternion.Inverse(root.Rotation);
        var localPos = Vector3.Transform(obj.Position - root.Position, inv);
        var localRot = inv * obj.Rotation;
        return (bp + Vector3.Transform(localPos, br), Quaternion.Normalize(br * localRot));
    }
}
