using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>Keeps its object at the driven jeep, a metre above its origin (what the moving camera orbits).</summary>
public sealed class FollowPlayer : Behaviour
{
    protected override void OnFrame()
    {
        var player = VehicleSceneManager.Of(Runtime)?.PlayerVehicle?.Owner;
        if (player != null)
        {
            Owner.Position = player.Position + new Vector3(0, 1f, 0);
        }
    }
}
