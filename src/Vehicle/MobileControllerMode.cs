namespace Vireo.Vehicle;

/// <summary>How the on-screen controls let the player steer on a touch screen.</summary>
public enum MobileControllerMode
{
    /// <summary>Left, right, gas and brake buttons held down.</summary>
    TouchScreen = 0,
    /// <summary>Tilting the device steers (the desktop emulates it with A/D or the pointer's offset).</summary>
    Tilt = 1,
    /// <summary>A steering wheel dragged round that springs back when let go.</summary>
    SteeringWheel = 2,
}
