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

    /// <summary>Past the bump stop the spring is this many times stiffer (times <see cref="SpringRate"/>).</summary>
    public float BumpStopFactor { get; init; } = 12f;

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

    /// <summary>Engine torque at idle as a share of <see cref="EngineTorque"/>, 0–1; the curve rises in a straight line to the peak.</summary>
    public float TorqueShareAtIdle { get; init; } = 0.72f;

    /// <summary>How much the torque rises from idle to the peak, share of <see cref="EngineTorque"/> (with <see cref="TorqueShareAtIdle"/> it makes 1).</summary>
    public float TorqueRiseToPeak { get; init; } = 0.28f;

    /// <summary>How much the torque falls from the peak to the redline, share of <see cref="EngineTorque"/>, 0–1.</summary>
    public float TorqueDropToRedline { get; init; } = 0.25f;

    /// <summary>Engine speed the free engine revs to at full throttle in neutral, share of <see cref="RedlineRpm"/>.</summary>
    public float NeutralRevShare { get; init; } = 0.9f;

    /// <summary>Engine speed held at full throttle while the clutch slips at pulling away, share of <see cref="PeakTorqueRpm"/>.</summary>
    public float LaunchRpmShare { get; init; } = 0.7f;

    /// <summary>The box shifts up above this engine speed (with the gas down), share of <see cref="RedlineRpm"/>.</summary>
    public float UpshiftRpmShare { get; init; } = 0.9f;

    /// <summary>The box shifts down when the gear below would turn the engine slower than this, share of <see cref="RedlineRpm"/>.</summary>
    public float DownshiftRpmShare { get; init; } = 0.6f;

    /// <summary>Time after a shift before the box shifts again, s.</summary>
    public float ShiftTime { get; init; } = 0.5f;

    /// <summary>
    /// Engine braking off the gas in a gear: the drag torque as a share of <see cref="EngineTorque"/>
    /// (multiplied through the gear like drive torque). It brings the jeep to rest.
    /// </summary>
    public float EngineBrakeShare { get; init; } = 0.12f;

    // ---- pedals ----

    /// <summary>How fast the gas pedal goes down, pedal travel (0–1) per second (a tapped key gives a gentle push).</summary>
    public float ThrottleRiseRate { get; init; } = 3f;

    /// <summary>How fast the gas pedal comes up, pedal travel per second.</summary>
    public float ThrottleFallRate { get; init; } = 8f;

    /// <summary>How fast the brake pedal goes down, pedal travel per second.</summary>
    public float BrakeRiseRate { get; init; } = 6f;

    /// <summary>How fast the brake pedal comes up, pedal travel per second.</summary>
    public float BrakeFallRate { get; init; } = 10f;

    // ---- brakes and steering ----

    /// <summary>Total service-brake force at the tyres, N (the tyres' grip limits it).</summary>
    public float BrakeForce { get; init; } = 16000f;

    /// <summary>Handbrake force on the rear wheels, N.</summary>
    public float HandbrakeForce { get; init; } = 14000f;

    /// <summary>Share of <see cref="BrakeForce"/> on the front axle, 0–1 (brake bias).</summary>
    public float FrontBrakeShare { get; init; } = 0.6f;

    /// <summary>Share of <see cref="BrakeForce"/> on the rear axle, 0–1 (with <see cref="FrontBrakeShare"/> it makes 1).</summary>
    public float RearBrakeShare { get; init; } = 0.4f;

    /// <summary>Below this speed in a gear with no gas the hill hold holds the jeep, m/s.</summary>
    public float HillHoldSpeed { get; init; } = 0.4f;

    /// <summary>What the hill hold adds to the slope's pull when it stops a crawling jeep, m/s² (gentle, so it settles instead of snapping to a stop).</summary>
    public float HillHoldDeceleration { get; init; } = 1.5f;

    /// <summary>Inner front wheel's angle at full lock while standing, degrees (35–40 for a jeep).</summary>
    public float SteerLock { get; init; } = 38f;

    /// <summary>Full-lock angle at <see cref="SteerFadeSpeedKmh"/> and above, degrees.</summary>
    public float SteerLockAtSpeed { get; init; } = 9f;

    /// <summary>Speed at which the lock has narrowed to <see cref="SteerLockAtSpeed"/>, km/h.</summary>
    public float SteerFadeSpeedKmh { get; init; } = 80f;

    /// <summary>How fast the wheel turns toward the asked angle, full lock per second (times).</summary>
    public float SteerSpeed { get; init; } = 2.2f;

    /// <summary>How much faster the wheel turns back toward the centre than away from it (times <see cref="SteerSpeed"/>).</summary>
    public float SteerReturnFactor { get; init; } = 1.5f;

    // ---- tyres and drag ----

    /// <summary>Tyre friction coefficient on asphalt (1 ≈ a good road tyre).</summary>
    public float TyreGrip { get; init; } = 1.0f;

    /// <summary>Rolling resistance coefficient (force = coefficient × load).</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>
    /// Side force per radian of slip angle, times the tyre's load (N per N of load per radian): the
    /// tyre's cornering stiffness at speed.
    /// </summary>
    public float CorneringStiffness { get; init; } = 10f;

    /// <summary>Below this speed the tyre's side grip acts as a rolling constraint (no creep, no drift at a crawl), m/s.</summary>
    public float CorneringMinSpeed { get; init; } = 0.5f;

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
        static bool Share(float v) => v >= 0 && v <= 1;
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
        Need(Share(TorqueShareAtIdle), nameof(TorqueShareAtIdle), $"must be between 0 and 1, was {TorqueShareAtIdle}");
        Need(NonNeg(TorqueRiseToPeak) && MathF.Abs(TorqueShareAtIdle + TorqueRiseToPeak - 1f) < 1e-3f, nameof(TorqueRiseToPeak), $"must bring the torque to its peak ({nameof(TorqueShareAtIdle)} + it = 1), was {TorqueRiseToPeak}");
        Need(Share(TorqueDropToRedline), nameof(TorqueDropToRedline), $"must be between 0 and 1, was {TorqueDropToRedline}");
        Need(Share(NeutralRevShare), nameof(NeutralRevShare), $"must be between 0 and 1, was {NeutralRevShare}");
        Need(Share(LaunchRpmShare), nameof(LaunchRpmShare), $"must be between 0 and 1, was {LaunchRpmShare}");
        Need(Share(UpshiftRpmShare), nameof(UpshiftRpmShare), $"must be between 0 and 1, was {UpshiftRpmShare}");
        Need(Share(DownshiftRpmShare) && DownshiftRpmShare < UpshiftRpmShare, nameof(DownshiftRpmShare), $"must be between 0 and 1 and below the upshift point, was {DownshiftRpmShare}");
        Need(NonNeg(ShiftTime), nameof(ShiftTime), $"must be 0 or more (s), was {ShiftTime}");
        Need(Share(EngineBrakeShare), nameof(EngineBrakeShare), $"must be between 0 and 1, was {EngineBrakeShare}");
        Need(Pos(ThrottleRiseRate), nameof(ThrottleRiseRate), $"must be positive (per second), was {ThrottleRiseRate}");
        Need(Pos(ThrottleFallRate), nameof(ThrottleFallRate), $"must be positive (per second), was {ThrottleFallRate}");
        Need(Pos(BrakeRiseRate), nameof(BrakeRiseRate), $"must be positive (per second), was {BrakeRiseRate}");
        Need(Pos(BrakeFallRate), nameof(BrakeFallRate), $"must be positive (per second), was {BrakeFallRate}");
        Need(Share(FrontBrakeShare), nameof(FrontBrakeShare), $"must be between 0 and 1, was {FrontBrakeShare}");
        Need(Share(RearBrakeShare) && MathF.Abs(FrontBrakeShare + RearBrakeShare - 1f) < 1e-3f, nameof(RearBrakeShare), $"must share the brake with the front ({nameof(FrontBrakeShare)} + it = 1), was {RearBrakeShare}");
        Need(NonNeg(HillHoldSpeed), nameof(HillHoldSpeed), $"must be 0 or more (m/s), was {HillHoldSpeed}");
        Need(NonNeg(HillHoldDeceleration), nameof(HillHoldDeceleration), $"must be 0 or more (m/s²), was {HillHoldDeceleration}");
        Need(SteerReturnFactor >= 1 && float.IsFinite(SteerReturnFactor), nameof(SteerReturnFactor), $"must be 1 or more, was {SteerReturnFactor}");
        Need(Pos(CorneringStiffness), nameof(CorneringStiffness), $"must be positive (per radian), was {CorneringStiffness}");
        Need(Pos(CorneringMinSpeed), nameof(CorneringMinSpeed), $"must be positive (m/s), was {CorneringMinSpeed}");
        Need(NonNeg(BumpStopFactor), nameof(BumpStopFactor), $"must be 0 or more, was {BumpStopFactor}");
        Need(Pos(TyreGrip) && TyreGrip < 3, nameof(TyreGrip), $"must be between 0 and 3, was {TyreGrip}");
        Need(NonNeg(RollingResistance), nameof(RollingResistance), $"must be 0 or more, was {RollingResistance}");
        Need(NonNeg(DragArea), nameof(DragArea), $"must be 0 or more (m²), was {DragArea}");
    }
}
