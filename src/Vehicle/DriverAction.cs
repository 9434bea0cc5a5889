namespace Vireo.Vehicle;

/// <summary>What a key or a gamepad control does for the driver (see <see cref="DriverInputMapping"/>).</summary>
public enum DriverAction
{
    /// <summary>Gas pedal, 0–1.</summary>
    Throttle,

    /// <summary>Brake pedal, 0–1.</summary>
    Brake,

    /// <summary>Steer left while held (keys).</summary>
    SteerLeft,

    /// <summary>Steer right while held (keys).</summary>
    SteerRight,

    /// <summary>Steering axis, −1 (left) to +1 (right) (sticks).</summary>
    Steer,

    /// <summary>Handbrake while held.</summary>
    Handbrake,

    /// <summary>Select first forward gear.</summary>
    GearForward,

    /// <summary>Select neutral.</summary>
    GearNeutral,

    /// <summary>Select reverse.</summary>
    GearReverse,
}
