using Vireo.Engine.Core;

namespace Vireo.Vehicle;

/// <summary>
/// A jeep's engine and gearbox: the selected gear position, the automatic forward box with its shift
/// points, the engine speed and torque curve, the drive force at the tyres and the engine braking off
/// the gas. Stepped once per physics step with the road speed and the gas pedal's travel.
/// </summary>
public sealed class Drivetrain
{
    private readonly JeepSettings s;
    private int forwardGear = 1;
    private float shiftCooldown;

    public Drivetrain(JeepSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        s = settings;
    }

    /// <summary>The selected gear position.</summary>
    public VehicleGear Gear { get; private set; } = VehicleGear.Forward;

    /// <summary>The gear in use: 1… forward, 0 neutral, −1 reverse.</summary>
    public int GearNumber => Gear switch
    {
        VehicleGear.Forward => forwardGear,
        VehicleGear.Reverse => -1,
        _ => 0,
    };

    /// <summary>Engine speed, rpm.</summary>
    public float Rpm { get; internal set; }

    /// <summary>Drive force at the tyres (all driven wheels together), N; negative in reverse.</summary>
    public float DriveForce { get; private set; }

    /// <summary>The engine's braking force at the tyres off the gas in a gear (all driven wheels), N.</summary>
    public float EngineBrakeForce { get; private set; }

    /// <summary>Selects a gear position (forward starts from first gear); false when it was selected already.</summary>
    internal bool Select(VehicleGear gear)
    {
        if (Gear == gear)
        {
            return false;
        }
        Gear = gear;
        forwardGear = 1;
        shiftCooldown = 0;
        return true;
    }

    /// <summary>Selects a gear position as <see cref="Select"/> does, also when it is selected already (the forward box starts again from first gear).</summary>
    internal void Reselect(VehicleGear gear)
    {
        Gear = gear;
        forwardGear = 1;
        shiftCooldown = 0;
    }

    /// <summary>One physics step: engine speed from the road speed (m/s, not signed), shifts, drive and engine-brake forces.</summary>
    internal void Step(float dt, float speed, float throttle)
    {
        shiftCooldown = Math.Max(0, shiftCooldown - dt);
        var ratio = Gear switch
        {
            VehicleGear.Forward => s.GearRatios[forwardGear - 1],
            VehicleGear.Reverse => s.ReverseRatio,
            _ => 0f,
        };
        var wheelRpm = speed / s.WheelRadius * 60f / (2 * MathF.PI);
        if (Gear == VehicleGear.Neutral)
        {
            Rpm = s.IdleRpm + throttle * (s.RedlineRpm * s.NeutralRevShare - s.IdleRpm);
        }
        else
        {
            var launch = s.IdleRpm + throttle * (s.PeakTorqueRpm * s.LaunchRpmShare - s.IdleRpm);
            Rpm = Math.Max(wheelRpm * ratio * s.FinalDrive, Math.Max(s.IdleRpm, launch));
        }
        if (Gear == VehicleGear.Forward && shiftCooldown <= 0)
        {
            if (Rpm > s.RedlineRpm * s.UpshiftRpmShare && forwardGear < s.GearRatios.Length && throttle > 0)
            {
                forwardGear++;
                shiftCooldown = s.ShiftTime;
            }
            else if (forwardGear > 1 && wheelRpm * s.GearRatios[forwardGear - 2] * s.FinalDrive < s.RedlineRpm * s.DownshiftRpmShare)
            {
                forwardGear--;
                shiftCooldown = s.ShiftTime;
            }
        }
        var torque = Rpm > s.RedlineRpm ? 0f : TorqueAt(Rpm);
        var sign = Gear == VehicleGear.Reverse ? -1f : 1f;
        var limited = speed * 3.6f >= (Gear == VehicleGear.Reverse ? Math.Min(s.ReverseTopSpeedKmh, s.TopSpeedKmh) : s.TopSpeedKmh);
        DriveForce = limited ? 0f : sign * throttle * torque * ratio * s.FinalDrive * s.DrivetrainEfficiency / s.WheelRadius;
        // Off the gas in a gear the engine holds the jeep back, down to a standstill: let go at
        // walking pace and it comes to rest within a metre, smoothly.
        EngineBrakeForce = throttle <= 0 && ratio > 0 ? s.EngineBrakeShare * s.EngineTorque * ratio * s.FinalDrive / s.WheelRadius : 0f;
    }

    /// <summary>The torque curve: engine torque at an engine speed, N·m (straight up from idle to the peak, down to the redline).</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm <= s.PeakTorqueRpm)
        {
            var t = MathUtil.Clamp01((rpm - s.IdleRpm) / (s.PeakTorqueRpm - s.IdleRpm));
            return s.EngineTorque * (s.TorqueShareAtIdle + s.TorqueRiseToPeak * t);
        }
        var u = MathUtil.Clamp01((rpm - s.PeakTorqueRpm) / (s.RedlineRpm - s.PeakTorqueRpm));
        return s.EngineTorque * (1f - s.TorqueDropToRedline * u);
    }
}
