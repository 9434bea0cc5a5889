/*
 * Snapshots what a jeep shows after one physics step, so that a drive can be played back without
 * simulating it. VehicleRecorder takes a frame after each step while recording; in playback it
 * sets the owner's pose from the frame and hands the rest to the jeep's visual state. When
 * playback stops, the velocities of the frame last shown go back to the body, and the drive
 * carries on from there. Wheels are kept as separate floats, not an array, so a frame needs no
 * array of its own.
 */
using System.Numerics;

namespace Vireo.Vehicle;

/// <summary>One recorded physics step of a jeep: its pose and what its wheels and engine showed.</summary>
public readonly struct VehicleFrame
{
    private readonly float steerFL, steerFR, strutFL, strutFR, strutRL, strutRR, spinFL, spinFR, spinRL, spinRR;

    /// <summary>The jeep as it stands after its last physics step.</summary>
    public static VehicleFrame Of(VehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        return new VehicleFrame(vehicle);
    }

    internal VehicleFrame(VehicleController v)
    {
        var b = v.Body;
        Position = v.Owner.Position;
        Rotation = v.Owner.Rotation;
        Velocity = b.Velocity;
        AngularVelocity = b.AngularVelocity;
        Steer = v.Steer;
        Rpm = v.Rpm;
        BrakePressed = v.BrakePressed;
        ForwardSpeed = v.ForwardSpeed;
        Gear = v.Gear;
        Input = v.Input;
        // Needs at least four wheels in the order front left, front right, rear left, rear right,
        // the order in which the accessors below read them back.
        var w = v.Wheels;
        steerFL = w[0].SteerAngle;
        steerFR = w[1].SteerAngle;
        strutFL = w[0].StrutLength;
        strutFR = w[1].StrutLength;
        strutRL = w[2].StrutLength;
        strutRR = w[3].StrutLength;
        spinFL = w[0].SpinAngle;
        spinFR = w[1].SpinAngle;
        spinRL = w[2].SpinAngle;
        spinRR = w[3].SpinAngle;
    }

    /// <summary>World pose of the jeep's object after the step.</summary>
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Velocity { get; }
    public Vector3 AngularVelocity { get; }
    public float Steer { get; }
    public float Rpm { get; }
    public bool BrakePressed { get; }
    public float ForwardSpeed { get; }
    public VehicleGear Gear { get; }
    public VehicleInput Input { get; }

    /// <summary>
    /// Only the front wheels' steer is recorded, so wheels 2 and 3 read 0.
    /// </summary>
    internal float SteerAngle(int wheel) => wheel switch
    {
        0 => steerFL,
        1 => steerFR,
        _ => 0f,
    };

    /// <summary>
    /// Every index other than 0 to 2 reads the rear right wheel; nothing throws.
    /// </summary>
    internal float Strut(int wheel) => wheel switch
    {
        0 => strutFL,
        1 => strutFR,
        2 => strutRL,
        _ => strutRR,
    };

    internal float Spin(int wheel) => wheel switch
    {
        0 => spinFL,
        1 => spinFR,
        2 => spinRL,
        _ => spinRR,
    };
}
