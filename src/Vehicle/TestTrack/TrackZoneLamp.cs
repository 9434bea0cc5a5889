/*
 * Counts the tagged colliders inside the zone, so the lamp goes out only when the last one leaves.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle.TestTrack;

/// <summary>Lights its lamp while a body tagged "Player" is inside its zone.</summary>
public sealed class TrackZoneLamp : Behaviour
{
    private int inside;

    [Required]
    public SceneObject? Lamp;

    protected override void OnZoneEnter(Collider other)
    {
        if (other.Owner.Tag == VehicleSceneManager.PlayerTag)
        {
            inside++;
            Lamp!.SetActive(true);
        }
    }

    protected override void OnZoneExit(Collider other)
    {
        // The tag is tested first, so other colliders leave the count alone; an unmatched exit
        // resets to 0.
        if (other.Owner.Tag == VehicleSceneManager.PlayerTag && --inside <= 0)
        {
            inside = 0;
            Lamp!.SetActive(false);
        }
    }
}
