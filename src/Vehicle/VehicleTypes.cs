using Vireo.Engine.Audio;

namespace Vireo.Vehicle;

/// <summary>The gear selector's positions. Forward shifts up automatically through the forward gears from first.</summary>
public enum VehicleGear
{
    /// <summary>First forward gear (drive); the gearbox shifts up by itself as speed rises.</summary>
    Forward = 0,
    Neutral = 1,
    Reverse = 2,
}

/// <summary>
/// What the driver asks for at one moment — the one record through which the player's keys, pad and
/// on-screen controls (<see cref="DriverInputMapping"/>), an autopilot (<see cref="IVehicleDriver"/>)
/// and tests (<see cref="VehicleController.InputOverride"/>) drive a jeep. Throttle, Brake 0–1;
/// Steer −1 (full left) to +1 (full right); <see cref="Gear"/> asks for a gear position (null keeps it).
/// </summary>
public readonly record struct VehicleInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    public static readonly VehicleInput None = default;

    /// <summary>The gear position asked for this frame, or null to keep the selected one.</summary>
    public VehicleGear? Gear { get; init; }

    /// <summary>How fast the steering may follow <see cref="Steer"/>, full locks per second; 0 is the jeep's own steering speed (the keys steer quicker than the jeep's wheel turns by itself).</summary>
    public float SteerRate { get; init; }

    public bool IsIdle => Throttle <= 0f && Brake <= 0f && Steer == 0f && !Handbrake;

    /// <summary>Each value clamped to its range; NaN reads as 0; a gear that does not exist reads as none.</summary>
    public VehicleInput Clamped() => new(Clamp(Throttle, 0, 1), Clamp(Brake, 0, 1), Clamp(Steer, -1, 1), Handbrake)
    {
        Gear = Gear is { } g && Enum.IsDefined(g) ? g : null,
        SteerRate = float.IsFinite(SteerRate) && SteerRate > 0 ? SteerRate : 0f,
    };

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0f : Math.Clamp(v, lo, hi);
}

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

/// <summary>The sounds the jeep plays; the window synthesises clips by these names.</summary>
public static class VehicleClips
{
    /// <summary>Engine hum, looped; pitch follows rpm.</summary>
    public static readonly AudioClip Engine = new("engine", 1.0f);

    /// <summary>Tyre squeal, looped; volume follows slip.</summary>
    public static readonly AudioClip Squeal = new("squeal", 0.8f);

    /// <summary>Brake hiss on pressing the brake.</summary>
    public static readonly AudioClip Brake = new("brake", 0.6f);

    /// <summary>A knock on hitting something solid.</summary>
    public static readonly AudioClip Impact = new("impact", 0.5f);
}
