using Vireo.Engine.Physics;

namespace Vireo.Vehicle.Drives;

/// <summary>
/// Drives a jeep through a kept <see cref="DriveTrack"/>, step by step, through the jeep's own
/// physics (<see cref="VehicleController.Feed"/>): each physics step gets the kept step's input and
/// gear, and the kept placements put the jeep where they put it, before the step they came before.
/// It folds the poses into a <see cref="PoseFingerprint"/> as the tape did, and says when the last
/// kept step has been driven (<see cref="Finished"/>). Past the end the jeep gets no input.
/// </summary>
public sealed class DriveFeed : IStepFeed
{
    private readonly DriveTrack track;
    private readonly IEnumerator<DriveStep> steps;
    private PoseFingerprint fingerprint;
    private int nextPlacement;
    private VehicleController? vehicle;

    public DriveFeed(DriveTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        this.track = track;
        steps = track.Steps().GetEnumerator();
    }

    /// <summary>Steps driven so far.</summary>
    public int Steps { get; private set; }

    /// <summary>The fingerprint of the poses of the steps driven so far (at most the track's).</summary>
    public ulong Fingerprint => fingerprint.Value;

    /// <summary>True once the last kept step has been driven.</summary>
    public bool IsDone => Steps >= track.Count;

    /// <summary>Whether the jeep stood elsewhere than the kept drive's start when the first step came.</summary>
    public bool StartedElsewhere { get; private set; }

    /// <summary>Raised once, after the last kept step, with the fingerprint of the drive as driven again.</summary>
    public event Action<ulong>? Finished;

    /// <summary>Drives <paramref name="jeep"/> with this track from its next physics step on.</summary>
    public void Attach(VehicleController jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        Detach();
        vehicle = jeep;
        jeep.Feed = this;
        jeep.StepEnded += OnStepEnded;
        if (track.Count == 0)
        {
            Finished?.Invoke(fingerprint.Value);
        }
    }

    /// <summary>Hands the jeep back to its other inputs.</summary>
    public void Detach()
    {
        if (vehicle == null)
        {
            return;
        }
        if (vehicle.Feed == this)
        {
            vehicle.Feed = null;
        }
        vehicle.StepEnded -= OnStepEnded;
        vehicle = null;
    }

    public DriveStep Next(VehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (IsDone)
        {
            return new DriveStep(VehicleInput.None, vehicle.Gear, false);
        }
        if (Steps == 0 && (!DriveTape.Same(vehicle.Owner.Position, track.StartPosition) || !DriveTape.Same(vehicle.Owner.Rotation, track.StartRotation)))
        {
            StartedElsewhere = true;
        }
        var placed = false;
        while (nextPlacement < track.Placements.Count && track.Placements[nextPlacement].Step <= Steps)
        {
            Place(vehicle, track.Placements[nextPlacement++]);
            placed = true;
        }
        if (placed && vehicle.Runtime is { } runtime)
        {
            // The step has begun: take the placement in before the jeep reads its pose, as the
            // world took it in at the start of the kept step.
            PhysicsWorld.For(runtime).Sync();
        }
        steps.MoveNext();
        return steps.Current;
    }

    private static void Place(VehicleController vehicle, in DrivePlacement p)
    {
        var body = vehicle.Body;
        if (p.AtRest)
        {
            body.Teleport(p.Position, p.Rotation);
            return;
        }
        vehicle.Owner.SetPose(p.Position, p.Rotation);
        body.Velocity = p.Velocity;
        body.AngularVelocity = p.AngularVelocity;
    }

    private void OnStepEnded(VehicleController v)
    {
        if (IsDone)
        {
            return;
        }
        fingerprint.Add(v.Owner.Position, v.Owner.Rotation);
        Steps++;
        if (IsDone)
        {
            Finished?.Invoke(fingerprint.Value);
        }
    }
}
