using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// A zone the jeep crosses soon after its start: entering it starts the recording of the drive
/// (the completion replays it) and hides <see cref="PlanTrigger"/>, so that it does not fire again.
/// </summary>
public sealed class TouchReplay : Behaviour
{
    [Required] public SceneObject PlanTrigger = null!;

    protected override void OnZoneEnter(Collider other)
    {
        if (other.Owner.Tag == Tags.Player)
        {
            // Outside the physics report: at the next processing of delayed calls.
            Invoke(nameof(StartRecord), 0f);
        }
    }

    public void StartRecord()
    {
        LevelVehicle.RequestRecord(Runtime);
        PlanTrigger.SetActive(false);
    }
}
