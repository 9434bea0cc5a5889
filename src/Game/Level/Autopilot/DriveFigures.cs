namespace Vireo.Game.Level.Autopilot;

/// <summary>What the autopilot is doing.</summary>
public enum AutopilotState
{
    Off,
    Driving,
    Parked,
    Failed,
}

/// <summary>Figures of one autopilot drive, as driven (not as planned).</summary>
public sealed class DriveFigures
{
    /// <summary>Game seconds since the autopilot took the wheel.</summary>
    public float Seconds { get; internal set; }

    /// <summary>Distance the body centre travelled, metres.</summary>
    public float Length { get; internal set; }

    /// <summary>Changes of direction (forward / reverse) followed by more than a metre of driving.</summary>
    public int Reversals { get; internal set; }

    /// <summary>Swings of the steering input from one side (past a fifth of lock) to the other.</summary>
    public int SteeringReversals { get; internal set; }

    /// <summary>The smallest gap between the jeep's collider and any obstacle along the drive, metres.</summary>
    public float SmallestGap { get; internal set; } = float.PositiveInfinity;

    /// <summary>Times the drive was planned again from where the jeep stood.</summary>
    public int Replans { get; internal set; }
}
