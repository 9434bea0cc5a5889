namespace Vireo.Vehicle;

/// <summary>
/// What a jeep drove on in one physics step: the driver's input (as clamped for the step), the gear
/// position selected, and whether a gear was selected since the step before (a selection starts
/// the forward box again from first gear, also one that ends on the gear it left).
/// </summary>
public readonly record struct DriveStep(VehicleInput Input, VehicleGear Gear, bool GearReselected);

/// <summary>
/// Drives a jeep step by step from a kept drive (<see cref="VehicleController.Feed"/>): asked at the
/// start of every physics step of the jeep, before it reads its input.
/// </summary>
public interface IStepFeed
{
    /// <summary>The step to drive now; it may also put the jeep where the kept drive had it put (a placement).</summary>
    DriveStep Next(VehicleController vehicle);
}
