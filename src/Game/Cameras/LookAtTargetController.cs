using System.Numerics;
using Vireo.Engine.Core;

namespace Vireo.Game.Cameras;

/// <summary>Keeps the object looking at <see cref="Target"/>, turning smoothly or snapping, world up kept up.</summary>
public sealed class LookAtTargetController : Behaviour
{
    public SceneObject? Target;

    /// <summary>Turn toward the target gradually (else snap each late frame).</summary>
    public bool smooth = true;

    /// <summary>Share of the remaining turn made per second when smooth.</summary>
    public float damping = 6f;

    protected override void OnLateFrame()
    {
        if (Target == null)
        {
            return;
        }
        var look = CameraMath.LookRotation(Target.Position - Owner.Position, MathUtil.Up);
        if (look == null)
        {
            return; // standing on the target: no direction to look in
        }
        Owner.Rotation = smooth
            ? Quaternion.Slerp(Owner.Rotation, look.Value, MathUtil.Clamp01(Time.DeltaTime * damping))
            : look.Value;
    }
}
