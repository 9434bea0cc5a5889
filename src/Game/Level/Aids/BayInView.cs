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
    /// <summary>The bay (zone) object of every level.</summary>
    [Required] public SceneObject[] Bays = null!;
    [Required] public VehicleController[] Jeeps = null!;

    private SceneObject? bay;
    private VehicleController? jeepSeen;

    /// <summary>The bay the cameras are told of, or null.</summary>
    public SceneObject? Bay => bay;

    protected override void OnFrame()
    {
        var jeep = DrivenJeep.Of(Jeeps);
        if (bay == null || !bay.IsShown || jeep != jeepSeen)
        {
            bay = Nearest(jeep);
            jeepSeen = jeep;
        }
        var goal = bay?.Position;
        foreach (var c in Cameras)
        {
            c.Goal = goal;
        }
        Top.Goal = goal;
    }

    private SceneObject? Nearest(VehicleController? jeep)
    {
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var g in Bays)
        {
            if (!g.IsShown)
            {
                continue;
            }
            var d = jeep == null ? 0f : System.Numerics.Vector3.DistanceSquared(g.Position, jeep.Owner.Position);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
    }
}
