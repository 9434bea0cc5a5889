namespace Vireo.Vehicle;

/// <summary>
/// Something that drives a jeep in the player's place (an autopilot): asked once a frame, before the
/// jeep's physics steps, for the <see cref="VehicleInput"/> it wants, exactly as the keys fill it.
/// Set it as <see cref="VehicleController.Driver"/>.
/// </summary>
public interface IVehicleDriver
{
    /// <summary>The input for this frame; <paramref name="vehicle"/> is the jeep being driven.</summary>
    VehicleInput Drive(VehicleController vehicle);
}
