using System.Numerics;

namespace Vireo.Vehicle.Drives;

/// <summary>
/// Keeps a drive while it is driven: every physics step of the jeep its <see cref="DriveStep"/>, and
/// any placement of the jeep between steps (its pose or speed changed by something other than its
/// own step), into a <see cref="DriveTrack"/>; and folds every step's pose into the drive's
/// <see cref="PoseFingerprint"/>. <see cref="Stop"/> lets go of the jeep.
/// </summary>
public sealed class DriveTape
{
    private readonly VehicleController vehicle;
    private PoseFingerprint fingerprint;
    private Vector3 endPosition;
    private Quaternion endRotation;
    private Vector3 endVelocity;
    private Vector3 endAngular;
    private bool started;

    public DriveTape(VehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        this.vehicle = vehicle;
        vehicle.StepStarting += OnStepStarting;
        vehicle.StepEnded += OnStepEnded;
    }

    public VehicleController Vehicle => vehicle;

    public DriveTrack Track { get; } = new();

    /// <summary>Steps taken (and kept) so far.</summary>
    public int Steps => Track.Count;

    /// <summary>The fingerprint of the poses of the steps so far.</summary>
    public ulong Fingerprint => fingerprint.Value;

    public bool IsRecording { get; private set; } = true;

    /// <summary>Stops keeping: the track holds the drive up to the last step taken.</summary>
    public void Stop()
    {
        if (!IsRecording)
        {
            return;
        }
        IsRecording = false;
        vehicle.StepStarting -= OnStepStarting;
        vehicle.StepEnded -= OnStepEnded;
    }

    private void OnStepStarting(VehicleController v, DriveStep step)
    {
        var owner = v.Owner;
        var body = v.Body;
        if (!started)
        {
            started = true;
            Track.StartPosition = owner.Position;
            Track.StartRotation = owner.Rotation;
        }
        else if (!Same(owner.Position, endPosition) || !Same(owner.Rotation, endRotation) || !Same(body.Velocity, endVelocity) || !Same(body.AngularVelocity, endAngular))
        {
            Track.AddPlacement(new DrivePlacement(Track.Count, owner.Position, owner.Rotation, body.Velocity, body.AngularVelocity));
        }
        if (!Track.Add(step))
        {
            Stop();
        }
    }

    private void OnStepEnded(VehicleController v)
    {
        var owner = v.Owner;
        fingerprint.Add(owner.Position, owner.Rotation);
        endPosition = owner.Position;
        endRotation = owner.Rotation;
        endVelocity = v.Body.Velocity;
        endAngular = v.Body.AngularVelocity;
    }

    internal static bool Same(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    internal static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);
}
