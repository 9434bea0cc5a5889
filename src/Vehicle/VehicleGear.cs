namespace Vireo.Vehicle;

/// <summary>The gear selector's positions. Forward shifts up automatically through the forward gears from first.</summary>
public enum VehicleGear
{
    /// <summary>First forward gear (drive); the gearbox shifts up by itself as speed rises.</summary>
    Forward = 0,
    Neutral = 1,
    Reverse = 2,
}
