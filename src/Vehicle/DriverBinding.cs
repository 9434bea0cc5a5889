namespace Vireo.Vehicle;

/// <summary>
/// One row of the driver's bindings: a key (by its desktop name), a gamepad button (by name) or a
/// gamepad axis, and the <see cref="DriverAction"/> it works. Exactly one of the three is set.
/// </summary>
public readonly record struct DriverBinding(DriverAction Action, string? Key = null, string? PadButton = null, PadAxis PadAxis = PadAxis.None)
{
    public static DriverBinding ForKey(string key, DriverAction action) => new(action, Key: key);

    public static DriverBinding ForButton(string button, DriverAction action) => new(action, PadButton: button);

    public static DriverBinding ForAxis(PadAxis axis, DriverAction action) => new(action, PadAxis: axis);
}
