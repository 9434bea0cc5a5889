using Vireo.Engine.Ui;

namespace Vireo.Vehicle;

/// <summary>
/// The jeeps of the game, in showroom order: the showroom and the gameplay scene build their jeep
/// lists from <see cref="All"/> in this order, so a stored jeep index means the same jeep in both.
/// </summary>
public static class JeepCatalogue
{
    /// <summary>The save key holding the showroom position of the jeep the player drives (int).</summary>
    public const string ChosenJeepKey = "JeepValue1";

    /// <summary>Small, light and quick to turn: the first jeep every player owns.</summary>
    public static readonly JeepSettings Scout = new()
    {
        DisplayName = "Scout",
        ObjectName = "Jeep Scout",
        Mass = 1250f,
        Length = 3.75f,
        Width = 1.72f,
        Height = 1.78f,
        GroundClearance = 0.30f,
        WheelBase = 2.25f,
        TrackWidth = 1.46f,
        WheelRadius = 0.35f,
        WheelWidth = 0.24f,
        CenterOfMassHeight = 0.52f,
        SpringRate = 38000f,
        DamperRate = 3300f,
        AntiRollRate = 14000f,
        EngineTorque = 250f,
        RedlineRpm = 5800f,
        PeakTorqueRpm = 3000f,
        GearRatios = new[] { 2.45f, 1.65f, 1.2f, 0.95f, 0.78f },
        ReverseRatio = 2.6f,
        FinalDrive = 4.1f,
        TopSpeedKmh = 115f,
        BrakeForce = 12500f,
        HandbrakeForce = 10000f,
        SteerLock = 39f,
        SteerSpeed = 2.6f,
        TyreGrip = 1.0f,
        DragArea = 0.95f,
        BodyColor = new Rgba(214, 168, 52),
        CabinColor = new Rgba(60, 60, 60),
    };

    /// <summary>The all-rounder: mid size, steady.</summary>
    public static readonly JeepSettings Ranger = new()
    {
        DisplayName = "Ranger",
        ObjectName = "Jeep Ranger",
        Mass = 1700f,
        Length = 4.3f,
        Width = 1.86f,
        Height = 1.85f,
        GroundClearance = 0.32f,
        WheelBase = 2.55f,
        TrackWidth = 1.58f,
        WheelRadius = 0.38f,
        WheelWidth = 0.27f,
        CenterOfMassHeight = 0.56f,
        SpringRate = 50000f,
        DamperRate = 4400f,
        AntiRollRate = 19000f,
        EngineTorque = 360f,
        GearRatios = new[] { 2.7f, 1.8f, 1.3f, 1.0f, 0.8f },
        FinalDrive = 3.9f,
        TopSpeedKmh = 120f,
        BrakeForce = 17000f,
        HandbrakeForce = 13500f,
        SteerLock = 38f,
        SteerSpeed = 2.3f,
        TyreGrip = 1.0f,
        DragArea = 1.1f,
        BodyColor = new Rgba(70, 120, 70),
        CabinColor = new Rgba(45, 75, 45),
        ReverseRatio = 2.8f,
    };

    /// <summary>Long wheelbase: calm at speed, wide in the turns.</summary>
    public static readonly JeepSettings Trail = new()
    {
        DisplayName = "Trail",
        ObjectName = "Jeep Trail",
        Mass = 2000f,
        Length = 4.8f,
        Width = 1.9f,
        Height = 1.9f,
        GroundClearance = 0.34f,
        WheelBase = 2.9f,
        TrackWidth = 1.62f,
        WheelRadius = 0.40f,
        WheelWidth = 0.28f,
        CenterOfMassHeight = 0.60f,
        SpringRate = 56000f,
        DamperRate = 5000f,
        AntiRollRate = 22000f,
        EngineTorque = 430f,
        GearRatios = new[] { 2.65f, 1.8f, 1.3f, 1.0f, 0.8f },
        FinalDrive = 3.7f,
        TopSpeedKmh = 125f,
        BrakeForce = 20000f,
        HandbrakeForce = 16000f,
        SteerLock = 38f,
        SteerSpeed = 2.0f,
        TyreGrip = 0.98f,
        DragArea = 1.2f,
        BodyColor = new Rgba(170, 60, 45),
        CabinColor = new Rgba(90, 35, 30),
        ReverseRatio = 2.8f,
    };

    /// <summary>Heavy utility jeep: low gearing, slow and sure.</summary>
    public static readonly JeepSettings Mule = new()
    {
        DisplayName = "Mule",
        ObjectName = "Jeep Mule",
        Mass = 2600f,
        Length = 4.6f,
        Width = 1.95f,
        Height = 2.05f,
        GroundClearance = 0.38f,
        WheelBase = 2.75f,
        TrackWidth = 1.66f,
        WheelRadius = 0.42f,
        WheelWidth = 0.31f,
        CenterOfMassHeight = 0.66f,
        SpringRate = 72000f,
        DamperRate = 6600f,
        AntiRollRate = 30000f,
        EngineTorque = 520f,
        RedlineRpm = 4200f,
        PeakTorqueRpm = 1900f,
        GearRatios = new[] { 2.25f, 1.55f, 1.12f, 0.9f },
        ReverseRatio = 2.4f,
        FinalDrive = 4.1f,
        TopSpeedKmh = 95f,
        BrakeForce = 17000f,
        HandbrakeForce = 20000f,
        SteerLock = 36f,
        SteerSpeed = 1.8f,
        TyreGrip = 0.92f,
        DragArea = 1.45f,
        BodyColor = new Rgba(96, 104, 112),
        CabinColor = new Rgba(50, 55, 60),
    };

    /// <summary>The big one: wide, long and strong.</summary>
    public static readonly JeepSettings Bison = new()
    {
        DisplayName = "Bison",
        ObjectName = "Jeep Bison",
        Mass = 2400f,
        Length = 5.0f,
        Width = 2.0f,
        Height = 1.95f,
        GroundClearance = 0.36f,
        WheelBase = 2.95f,
        TrackWidth = 1.70f,
        WheelRadius = 0.43f,
        WheelWidth = 0.32f,
        CenterOfMassHeight = 0.62f,
        SpringRate = 66000f,
        DamperRate = 6000f,
        AntiRollRate = 27000f,
        EngineTorque = 640f,
        RedlineRpm = 5000f,
        GearRatios = new[] { 3.1f, 2.0f, 1.4f, 1.05f, 0.82f },
        ReverseRatio = 3.0f,
        FinalDrive = 3.6f,
        TopSpeedKmh = 135f,
        BrakeForce = 24000f,
        HandbrakeForce = 19000f,
        SteerLock = 38f,
        SteerSpeed = 2.0f,
        TyreGrip = 1.02f,
        DragArea = 1.35f,
        BodyColor = new Rgba(30, 50, 110),
        CabinColor = new Rgba(20, 30, 60),
    };

    /// <summary>Every jeep in showroom order.</summary>
    public static IReadOnlyList<JeepSettings> All { get; } = new[] { Scout, Ranger, Trail, Mule, Bison };

    /// <summary>The jeep at a stored index; an index out of range gives the first jeep.</summary>
    public static JeepSettings At(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
