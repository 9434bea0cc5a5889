using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// Tells the cameras where the level's bay is: the chase and high cameras keep it in view over the
/// jeep, and the top view frames it with the jeep when it is switched on. The bay is the shown
/// level's (the one nearest the jeep when a selection scene's layout stands beside it); it is looked
/// up again only when that level is hidden.
/// </summary>
public sealed class BayInView : Behaviour
{
    [Required] public DrivingCamera[] Cameras = null!;
    [Required] public TopView Top = null!;
    [Required] public CompFail[] Goals = null!;
    [Required] public VehicleController[] Jeeps = null!;

    private CompFail? bay;
    private VehicleController? jeepSeen;

    /// <summary>The bay the cameras are told of, or null.</summary>
    public CompFail? Bay => bay;

    protected override void OnFrame()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        if (bay == null || !bay.Owner.IsShown || jeep != jeepSeen)
        {
            bay = Nearest(jeep);
            jeepSeen = jeep;
        }
        var goal = bay?.Owner.Position;
        foreach (var c in Cameras)
        {
            c.Goal = goal;
        }
        Top.Goal = goal;
    }

    private CompFail? Nearest(VehicleController? jeep)
    {
        CompFail? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var g in Goals)
        {
            if (!g.Owner.IsShown)
            {
                continue;
            }
            var d = jeep == null ? 0f : System.Numerics.Vector3.DistanceSquared(g.Owner.Position, jeep.Owner.Position);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
    }
}
