namespace Vireo.Vehicle;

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

    public bool IsIdle => Throttle <= 0f && Brake <= 0f && Steer == 0f && !Handbrake;

    /// <summary>Each value clamped to its range; NaN reads as 0; a gear that does not exist reads as none.</summary>
    public VehicleInput Clamped() => new(Clamp(Throttle, 0, 1), Clamp(Brake, 0, 1), Clamp(Steer, -1, 1), Handbrake)
    {
        Gear = Gear is { } g && Enum.IsDefined(g) ? g : null,
    };

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0f : Math.Clamp(v, lo, hi);
}
