namespace Vireo.Vehicle;

/// <summary>Process-wide settings of the vehicle package; they survive scene loads.</summary>
public static class VehicleSettings
{
    private static MobileControllerMode mode = MobileControllerMode.TouchScreen;

    /// <summary>The mobile controller mode; the on-screen controls follow it at once.</summary>
    public static MobileControllerMode ControllerMode
    {
        get => mode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"no controller mode {(int)value}");
            }
            if (mode != value)
            {
                mode = value;
                ControllerModeChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Raised when <see cref="ControllerMode"/> changes.</summary>
    public static event Action<MobileControllerMode>? ControllerModeChanged;
}
