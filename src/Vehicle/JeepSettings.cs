using Vireo.Engine.Ui;

namespace Vireo.Vehicle;

/// <summary>
/// The tuning of one jeep: everything that makes it drive as it does. Units: metres, kilograms,
/// seconds, newtons, newton-metres, revolutions per minute, degrees. The body object's origin is
/// on the ground, midway between the axles, when the jeep stands at rest.
/// </summary>
public sealed record JeepSettings
{
    /// <summary>Name shown to the player ("Scout").</summary>
    public required string DisplayName { get; init; }

    /// <summary>Name of the jeep's scene object ("Jeep Scout"); the showroom's ownership key.</summary>
    public required string ObjectName { get; init; }

    // ---- body ----

    /// <summary>Mass in kg with driver and fuel.</summary>
    public float Mass { get; init; } = 1600f;

    /// <summary>Height of the centre of mass above the ground at rest, m (low keeps it on its wheels).</summary>
    public float CenterOfMassHeight { get; init; } = 0.55f;

    /// <summary>Centre of mass ahead (+) of the middle of the wheelbase, m.</summary>
    public float CenterOfMassForward { get; init; } = 0.05f;

    /// <summary>Body length bumper to bumper, m.</summary>
    public float Length { get; init; } = 4.2f;

    /// <summary>Body width without mirrors, m.</summary>
    public float Width { get; init; } = 1.85f;

    /// <summary>Overall height to the cabin roof, m.</summary>
    public float Height { get; init; } = 1.85f;

    /// <summary>Gap between the ground and the underside of the body at rest, m.</summary>
    public float GroundClearance { get; init; } = 0.32f;

    // ---- wheels and suspension ----

    /// <summary>Distance between front and rear axle, m.</summary>
    public float WheelBase { get; init; } = 2.5f;

    /// <summary>Distance between left and right wheel centres, m.</summary>
    public float TrackWidth { get; init; } = 1.55f;

    public float WheelRadius { get; init; } = 0.38f;

    public float WheelWidth { get; init; } = 0.28f;

    /// <summary>Suspension travel from full droop to the bump stop, m.</summary>
    public float SuspensionTravel { get; init; } = 0.22f;

    /// <summary>Spring rate per wheel, N/m.</summary>
    public float SpringRate { get; init; } = 48000f;

    /// <summary>Damper rate per wheel, N·s/m.</summary>
    public float DamperRate { get; init; } = 4200f;

    /// <summary>Anti-roll stiffness per axle, N/m of left-right compression difference.</summary>
    public float AntiRollRate { get; init; } = 18000f;

    // ---- engine and gears ----

    /// <summary>Peak engine torque, N·m.</summary>
    public float EngineTorque { get; init; } = 340f;

    public float IdleRpm { get; init; } = 850f;

    /// <summary>Engine speed of peak torque, rpm.</summary>
    public float PeakTorqueRpm { get; init; } = 2600f;

    /// <summary>Engine speed where fuel is cut, rpm.</summary>
    public float RedlineRpm { get; init; } = 5200f;

    /// <summary>Forward gear ratios, first gear first; the automatic box shifts up through them.</summary>
    public float[] GearRatios { get; init; } = { 3.6f, 2.2f, 1.5f, 1.1f, 0.85f };

    public float ReverseRatio { get; init; } = 3.4f;

    /// <summary>Axle ratio after the gearbox.</summary>
    public float FinalDrive { get; init; } = 3.9f;

    /// <summary>Share of engine torque that reaches the wheels, 0–1.</summary>
    public float DrivetrainEfficiency { get; init; } = 0.85f;

    /// <summary>True drives all four wheels; false the rear ones.</summary>
    public bool FourWheelDrive { get; init; } = true;

    /// <summary>Electronic speed limit, km/h.</summary>
    public float TopSpeedKmh { get; init; } = 110f;

    /// <summary>Speed limit in reverse, km/h (parking speed, not racing).</summary>
    public float ReverseTopSpeedKmh { get; init; } = 20f;

    // ---- brakes and steering ----

    /// <summary>Total service-brake force at the tyres, N (the tyres' grip limits it).</summary>
    public float BrakeForce { get; init; } = 16000f;

    /// <summary>Handbrake force on the rear wheels, N.</summary>
    public float HandbrakeForce { get; init; } = 14000f;

    /// <summary>Inner front wheel's angle at full lock while standing, degrees (35–40 for a jeep).</summary>
    public float SteerLock { get; init; } = 38f;

    /// <summary>Full-lock angle at <see cref="SteerFadeSpeedKmh"/> and above, degrees.</summary>
    public float SteerLockAtSpeed { get; init; } = 9f;

    /// <summary>Speed at which the lock has narrowed to <see cref="SteerLockAtSpeed"/>, km/h.</summary>
    public float SteerFadeSpeedKmh { get; init; } = 80f;

    /// <summary>How fast the wheel turns toward the asked angle, full lock per second (times).</summary>
    public float SteerSpeed { get; init; } = 2.2f;

    // ---- tyres and drag ----

    /// <summary>Tyre friction coefficient on asphalt (1 ≈ a good road tyre).</summary>
    public float TyreGrip { get; init; } = 1.0f;

    /// <summary>Rolling resistance coefficient (force = coefficient × load).</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; init; } = 1.1f;

    // ---- looks ----

    public Rgba BodyColor { get; init; } = new(60, 110, 60);

    public Rgba CabinColor { get; init; } = new(40, 70, 40);

    /// <summary>
    /// Checks every value and throws <see cref="ArgumentException"/> naming the jeep and the field
    /// when one is out of range (zero mass, negative spring, …).
    /// </summary>
    public void Validate()
    {
        void Need(bool ok, string field, string rule)
        {
            if (!ok)
            {
                throw new ArgumentException($"jeep '{ObjectName}': {field} {rule}");
            }
        }
        static bool Pos(float v) => v > 0 && float.IsFinite(v);
        static bool NonNeg(float v) => v >= 0 && float.IsFinite(v);
        Need(!string.IsNullOrWhiteSpace(ObjectName), nameof(ObjectName), "is empty");
        Need(Pos(Mass), nameof(Mass), $"must be positive (kg), was {Mass}");
        Need(Pos(Length), nameof(Length), $"must be positive (m), was {Length}");
        Need(Pos(Width), nameof(Width), $"must be positive (m), was {Width}");
        Need(Pos(Height), nameof(Height), $"must be positive (m), was {Height}");
        Need(NonNeg(GroundClearance) && GroundClearance < Height, nameof(GroundClearance), $"must be 0 or more and below the height (m), was {GroundClearance}");
        Need(Pos(WheelBase) && WheelBase < Length, nameof(WheelBase), $"must be positive and shorter than the body (m), was {WheelBase}");
        Need(Pos(TrackWidth) && TrackWidth <= Width + 0.3f, nameof(TrackWidth), $"must be positive and about the body width (m), was {TrackWidth}");
        Need(Pos(WheelRadius), nameof(WheelRadius), $"must be positive (m), was {WheelRadius}");
        Need(Pos(WheelWidth), nameof(WheelWidth), $"must be positive (m), was {WheelWidth}");
        Need(Pos(SuspensionTravel), nameof(SuspensionTravel), $"must be positive (m), was {SuspensionTravel}");
        Need(Pos(SpringRate), nameof(SpringRate), $"must be positive (N/m), was {SpringRate}");
        Need(NonNeg(DamperRate), nameof(DamperRate), $"must be 0 or more (N·s/m), was {DamperRate}");
        Need(NonNeg(AntiRollRate), nameof(AntiRollRate), $"must be 0 or more (N/m), was {AntiRollRate}");
        Need(Pos(CenterOfMassHeight), nameof(CenterOfMassHeight), $"must be positive (m), was {CenterOfMassHeight}");
        Need(float.IsFinite(CenterOfMassForward) && MathF.Abs(CenterOfMassForward) < WheelBase / 2, nameof(CenterOfMassForward), $"must lie between the axles (m), was {CenterOfMassForward}");
        Need(Pos(EngineTorque), nameof(EngineTorque), $"must be positive (N·m), was {EngineTorque}");
        Need(Pos(IdleRpm), nameof(IdleRpm), $"must be positive (rpm), was {IdleRpm}");
        Need(PeakTorqueRpm > IdleRpm && float.IsFinite(PeakTorqueRpm), nameof(PeakTorqueRpm), $"must be above the idle speed (rpm), was {PeakTorqueRpm}");
        Need(RedlineRpm > PeakTorqueRpm && float.IsFinite(RedlineRpm), nameof(RedlineRpm), $"must be above the peak-torque speed (rpm), was {RedlineRpm}");
        Need(GearRatios is { Length: > 0 }, nameof(GearRatios), "must hold at least one forward gear");
        for (var i = 0; i < GearRatios.Length; i++)
        {
            Need(Pos(GearRatios[i]), $"{nameof(GearRatios)}[{i}]", $"must be positive, was {GearRatios[i]}");
            Need(i == 0 || GearRatios[i] < GearRatios[i - 1], $"{nameof(GearRatios)}[{i}]", "must be below the gear before it");
        }
        Need(Pos(ReverseRatio), nameof(ReverseRatio), $"must be positive, was {ReverseRatio}");
        Need(Pos(FinalDrive), nameof(FinalDrive), $"must be positive, was {FinalDrive}");
        Need(DrivetrainEfficiency > 0 && DrivetrainEfficiency <= 1, nameof(DrivetrainEfficiency), $"must be in (0, 1], was {DrivetrainEfficiency}");
        Need(Pos(TopSpeedKmh), nameof(TopSpeedKmh), $"must be positive (km/h), was {TopSpeedKmh}");
        Need(Pos(ReverseTopSpeedKmh), nameof(ReverseTopSpeedKmh), $"must be positive (km/h), was {ReverseTopSpeedKmh}");
        Need(Pos(BrakeForce), nameof(BrakeForce), $"must be positive (N), was {BrakeForce}");
        Need(Pos(HandbrakeForce), nameof(HandbrakeForce), $"must be positive (N), was {HandbrakeForce}");
        Need(SteerLock > 0 && SteerLock < 60, nameof(SteerLock), $"must be between 0 and 60 degrees, was {SteerLock}");
        Need(SteerLockAtSpeed > 0 && SteerLockAtSpeed <= SteerLock, nameof(SteerLockAtSpeed), $"must be positive and at most the lock (degrees), was {SteerLockAtSpeed}");
        Need(Pos(SteerFadeSpeedKmh), nameof(SteerFadeSpeedKmh), $"must be positive (km/h), was {SteerFadeSpeedKmh}");
        Need(Pos(SteerSpeed), nameof(SteerSpeed), $"must be positive (full locks per second), was {SteerSpeed}");
        Need(Pos(TyreGrip) && TyreGrip < 3, nameof(TyreGrip), $"must be between 0 and 3, was {TyreGrip}");
        Need(NonNeg(RollingResistance), nameof(RollingResistance), $"must be 0 or more, was {RollingResistance}");
        Need(NonNeg(DragArea), nameof(DragArea), $"must be 0 or more (m²), was {DragArea}");
    }
}
