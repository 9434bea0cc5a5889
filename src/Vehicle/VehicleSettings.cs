using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// Settings of the vehicle package that outlive a scene: one set per runtime (a running game has
/// one), kept with the runtime's services, so they survive scene loads and a new runtime starts
/// from the defaults.
/// </summary>
public sealed class VehicleSettings
{
    private MobileControllerMode mode = MobileControllerMode.TouchScreen;

    /// <summary>The settings of <paramref name="runtime"/>, made with the defaults on first use.</summary>
    public static VehicleSettings Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<VehicleSettings>() is { } settings)
        {
            return settings;
        }
        var made = new VehicleSettings();
        runtime.Services.Set(made);
        return made;
    }

    /// <summary>The mobile controller mode; the on-screen controls follow it from their next frame.</summary>
    public MobileControllerMode ControllerMode
    {
        get => mode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"no controller mode {(int)value}");
            }
            mode = value;
        }
    }
}
