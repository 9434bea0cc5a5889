/*
 * Checks the recorder that belongs to the scene's vehicle manager, through its state, its frames
 * and the jeep's pose. Record and Play are toggles, so the same call starts and ends a run, and
 * the order of calls decides what each one means. While recording, each physics step adds one
 * frame; DriveLab runs one step per frame of 0.02 s, which makes the expected counts exact: 1 s
 * gives 50.
 */
using System.Numerics;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>The scene-wide recorder: record and play requests toggle; a replay puts back every recorded pose exactly.</summary>
public class RecorderTests
{
    /// <summary>
    /// Tuples compare by value, so Assert.Equal on two poses demands exact equality with no
    /// tolerance.
    /// </summary>
    private static (Vector3, Quaternion) Pose(DriveLab lab) => (lab.Body.Position, lab.Body.Rotation);

    [Fact]
    public void RecordThenPlay_ReproducesEveryRecordedPoseBitForBit_OneStepPerPhysicsStep()
    {
        var lab = new DriveLab(1);
        var recorder = VehicleSceneManager.Of(lab.Runtime)!.Recorder;
        lab.Step();
        recorder.Record();
        Assert.Equal(RecorderState.Recording, recorder.State);
        lab.Drive(throttle: 1);
        lab.Seconds(1.5);
        lab.Drive(throttle: 0.6f, steer: -1);
        lab.Seconds(1.5);
        lab.Drive(brake: 1);
        lab.Seconds(1);
        recorder.Record();
        Assert.Equal(RecorderState.Idle, recorder.State);
        // Copies the poses out, so the comparison does not lean on the recorder's own list during
        // playback.
        var recorded = recorder.Frames.Select(f => (f.Position, f.Rotation)).ToList();
        // 1.5 + 1.5 + 1 s make 75 + 75 + 50 steps.
        Assert.Equal(200, recorded.Count);
        lab.Drive(throttle: 1, steer: 1); // the controls must not disturb the replay

        recorder.Play();
        Assert.Equal(RecorderState.Playing, recorder.State);
        Assert.Equal(recorded[0], Pose(lab));
        // Play has already set pose 0 without a step, so the first step must show pose 1. After
        // the last pose one more step ends the playback.
        for (var i = 1; i < recorded.Count; i++)
        {
            lab.Step();
            var (p, q) = Pose(lab);
            Assert.True(recorded[i].Position == p && recorded[i].Rotation == q, $"step {i}: replayed {p} {q}, recorded {recorded[i].Position} {recorded[i].Rotation}");
        }
        lab.Step();
        Assert.Equal(RecorderState.Idle, recorder.State);
    }

    [Fact]
    public void ARecordingStartedMidDrive_TakesNoRoomThen_TheSceneTookItAsItStarted()
    {
        var lab = new DriveLab(1);
        var recorder = VehicleSceneManager.Of(lab.Runtime)!.Recorder;
        lab.Drive(throttle: 1);
        lab.Seconds(1);
        // This counter only grows, so a garbage collection cannot hide an allocation. It also
        // counts the 50 driven frames, which therefore have to stay within the same 1024 bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        recorder.Record();
        lab.Seconds(1);
        // Four minutes of steps are 1.7 MB: what is left is the recorder's hooks into the physics steps, made once.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
        Assert.Equal(RecorderState.Recording, recorder.State);
        Assert.Equal(50, recorder.Frames.Count);
    }

    [Fact]
    public void Playback_StandsStillAtTimeScaleZero_AndASecondPlayRequestStopsIt()
    {
        var lab = new DriveLab(0);
        var recorder = VehicleSceneManager.Of(lab.Runtime)!.Recorder;
        recorder.Record();
        lab.Drive(throttle: 1);
        lab.Seconds(2);
        recorder.Record();
        lab.Drive();

        recorder.Play();
        lab.Seconds(0.5);
        var index = recorder.PlaybackIndex;
        var pose = Pose(lab);
        lab.Runtime.Time.TimeScale = 0;
        // Frames go on running here, but at time scale zero neither the index nor the pose may
        // move.
        lab.Seconds(1);
        Assert.Equal(index, recorder.PlaybackIndex);
        Assert.Equal(pose, Pose(lab));
        lab.Runtime.Time.TimeScale = 1;
        lab.Step();
        Assert.Equal(index + 1, recorder.PlaybackIndex);

        // Only about a quarter of the 100 recorded steps has been played, so the stop comes from
        // this request and not from the end of the recording. The jeep must then be back under
        // physics.
        recorder.Play();
        Assert.Equal(RecorderState.Idle, recorder.State);
        Assert.False(lab.Jeep.IsReplaying);
        Assert.False(lab.Jeep.Body.IsKinematic);
    }

    [Fact]
    public void RecordRequest_DiscardsTheEarlierRecording()
    {
        var lab = new DriveLab(0);
        var recorder = VehicleSceneManager.Of(lab.Runtime)!.Recorder;
        recorder.Record();
        lab.Seconds(1);
        recorder.Record();
        Assert.Equal(50, recorder.Frames.Count);
        recorder.Record();
        // The old frames go at the request itself, before any new step is recorded.
        Assert.Empty(recorder.Frames);
        lab.Seconds(0.2);
        Assert.Equal(10, recorder.Frames.Count);
    }

    [Fact]
    public void ALongRecording_KeepsItsLastFourMinutes_OldestFirst_AndPlaysFromTheOldestKept()
    {
        var lab = new DriveLab(0);
        var recorder = VehicleSceneManager.Of(lab.Runtime)!.Recorder;
        recorder.Record();
        lab.Drive(throttle: 0.4f, steer: 1);
        var extra = 75;
        var poses = new List<Vector3>();
        // Runs 75 steps past the limit, so the first 75 poses must drop out: poses[75] becomes
        // frame 0 and the newest pose stays last.
        for (var i = 0; i < VehicleRecorder.MaxSteps + extra; i++)
        {
            lab.Step();
            poses.Add(lab.Body.Position);
        }
        recorder.Record();
        Assert.Equal(VehicleRecorder.MaxSteps, recorder.Frames.Count);
        Assert.Equal(poses[extra], recorder.Frames[0].Position);
        Assert.Equal(poses[^1], recorder.Frames[^1].Position);
        recorder.Play();
        Assert.Equal(poses[extra], lab.Body.Position);
    }
}
