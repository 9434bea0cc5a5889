using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>The jeep the player drives among the scene's jeeps: the shown one. The list is the scene's own, so nothing walks the scene.</summary>
internal static class DrivenJeep
{
    public static VehicleController? Of(VehicleController[] jeeps)
    {
        foreach (var j in jeeps)
        {
            if (j.Owner.IsShown)
            {
                return j;
            }
        }
        return null;
    }
}
