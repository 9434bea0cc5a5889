using Vireo.Engine.Animation;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

// On a barrier gate's zone: the barrier's "In" as the jeep drives into the zone, "Out" as it leaves.
public sealed partial class Entry
{
    protected override void OnZoneEnter(Collider other)
    {
        if (other.Owner.Tag == Tags.Player)
        {
            Barrier?.SetTrigger(BarrierIn);
        }
    }

    protected override void OnZoneExit(Collider other)
    {
        if (other.Owner.Tag == Tags.Player)
        {
            Barrier?.SetTrigger(BarrierOut);
        }
    }
}
