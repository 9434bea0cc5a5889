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
/// What the driver asks for at one moment. Throttle, Brake 0–1; Steer −1 (full left) to +1 (full right).
/// </summary>
public readonly record struct VehicleInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    public static readonly VehicleInput None = default;

    public bool IsIdle => Throttle <= 0f && Brake <= 0f && Steer == 0f && !Handbrake;

    /// <summary>Each value clamped to its range; NaN reads as 0.</summary>
    public VehicleInput Clamped() => new(Clamp(Throttle, 0, 1), Clamp(Brake, 0, 1), Clamp(Steer, -1, 1), Handbrake);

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
    /// <summary>The engine, made live by the window: pitch 1 is <see cref="EngineClipRpm"/>, intensity is the load.</summary>
    public static readonly AudioClip Engine = new("engine", 1.0f);

    /// <summary>Engine speed the engine sound runs at with pitch 1, rpm.</summary>
    public const float EngineClipRpm = 2000f;

    /// <summary>The engine sound's pitch at an engine speed (rpm): its firing rate follows the rpm exactly.</summary>
    public static float EnginePitch(float rpm) => Math.Max(rpm, 0f) / EngineClipRpm;

    /// <summary>The load the engine sound follows: the throttle, taken up over about a sixth of a second (<paramref name="dt"/> in seconds).</summary>
    public static float FollowLoad(float load, float throttle, float dt) =>
        load + (Math.Clamp(throttle, 0f, 1f) - load) * Math.Clamp(dt * 6f, 0f, 1f);

    /// <summary>The engine sound's volume at a load (0–1): a little louder under load (3.5 dB), the timbre does the rest.</summary>
    public static float EngineVolume(float load) => 0.6f + 0.3f * Math.Clamp(load, 0f, 1f);

    /// <summary>Tyre squeal, looped; volume follows slip.</summary>
    public static readonly AudioClip Squeal = new("squeal", 0.8f);

    /// <summary>Brake hiss on pressing the brake.</summary>
    public static readonly AudioClip Brake = new("brake", 0.6f);

    /// <summary>A knock on hitting something solid.</summary>
    public static readonly AudioClip Impact = new("impact", 0.5f);
}
