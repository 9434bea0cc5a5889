using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>
/// Keeps the player's jeep in sight of a camera that a rig on the same object places (an orbit the
/// player turns): after the rig, in the same late frame, it moves the camera over or in front of
/// whatever would hide the jeep (<see cref="CameraSight"/>) and turns it to look at the rig's
/// <see cref="LookAt"/> again. Add it after the rig, so it runs after it.
/// </summary>
public sealed class KeepInSight : Behaviour
{
    private readonly CameraSight sight = new();

    /// <summary>The point the rig looks at; null looks at the jeep.</summary>
    public SceneObject? LookAt { get; set; }

    protected override void OnLateFrame()
    {
        var jeep = VehicleSceneManager.Of(Runtime)?.PlayerVehicle;
        if (jeep == null || !jeep.Owner.IsShown)
        {
            return;
        }
        var (tp, tr) = PhysicsWorld.InterpolatedPose(jeep.Owner, Runtime.Time.PhysicsBlend);
        var wanted = Owner.Position;
        var place = sight.Keep(PhysicsWorld.For(Runtime), jeep, tp, tr, wanted, Time.UnscaledDeltaTime);
        if ((place - wanted).LengthSquared() > 1e-8f)
        {
            var look = LookAt?.Position ?? tp;
            Owner.SetPose(place, MathUtil.LookRotation(look - place));
        }
    }
}
