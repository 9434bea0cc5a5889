using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Desktop.Rendering;

/// <summary>
/// Physics runs at 50 steps a second and the window at 60 or more: a simulated body (and what
/// rides on it) is drawn between its last two physics poses, <c>PhysicsBlend</c> of the way, so
/// it glides instead of stuttering. A body that code moved since the last step (a placement,
/// a reset) is drawn where it is.
/// </summary>
internal sealed class RigidBodyPoses : IBodyPoses
{
    public bool TryGetPoses(SceneObject o, float blend, out Matrix4x4 current, out Matrix4x4 drawn)
    {
        current = drawn = Matrix4x4.Identity;
        var body = o.Get<RigidBody>();
        if (body == null || body.IsKinematic || !body.IsInWorld)
        {
            return false;
        }
        var position = o.Position;
        var rotation = o.Rotation;
        if (Vector3.DistanceSquared(position, body.Position) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, body.Rotation)) < 0.999999f)
        {
            return false;
        }
        var (p, r) = body.Interpolated(blend);
        current = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        drawn = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        return true;
    }
}
