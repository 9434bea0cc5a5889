using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>
/// The pointer over a waiting bay shows where it is from afar; once the player's jeep is within
/// <see cref="HideWithin"/> of the bay's middle it goes, so it never floats over the jeep's cabin
/// in the bay, and comes back when the jeep drives off. On the bay's waiting marker (it runs only
/// while that marker is shown).
/// </summary>
public sealed class BayPointer : Behaviour
{
    /// <summary>The least distance at which the pointer goes, m.</summary>
    public const float LeastReach = 6f;

    [Required] public SceneObject Pointer = null!;

    /// <summary>Within this distance of the bay's middle (along the ground) the pointer is hidden, m.</summary>
    public float HideWithin = LeastReach;

    protected override void OnFrame()
    {
        var jeep = VehicleSceneManager.Of(Runtime)?.PlayerVehicle?.Owner;
        var near = false;
        if (jeep != null && jeep.IsShown)
        {
            var d = jeep.Position - Owner.Position;
            near = new Vector2(d.X, d.Z).LengthSquared() < HideWithin * HideWithin;
        }
        if (Pointer.IsShown == near)
        {
            Pointer.SetActive(!near);
        }
    }
}
