using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>Steps of a drive to play back in place of the recorded ones, possibly still coming in (a drive re-simulated from what its driver did).</summary>
public interface IDriveFrames
{
    /// <summary>Steps there so far.</summary>
    int Count { get; }

    /// <summary>True once every step is there.</summary>
    bool IsComplete { get; }

    VehicleFrame this[int index] { get; }

    /// <summary>
    /// Waits until step <paramref name="index"/> is there, or it is clear that it never will be
    /// (false). Steps come in far quicker than they are played, so a game shows every step at the
    /// same moment whatever its machine's speed.
    /// </summary>
    bool WaitFor(int index);
}

public enum RecorderState
{
    Idle,
    Recording,
    Playing,
}

/// <summary>
/// The scene-wide recorder of the player's jeep. <see cref="Record"/> toggles: when not recording
/// it discards the earlier recording and starts a new one (stopping a playback first); when
/// recording it stops. <see cref="Play"/> toggles: when nothing plays it puts the jeep at the first
/// recorded pose and plays one recorded step per physics step (so playback stands still while the
/// time scale is 0); when playing it stops. While playing, the jeep follows the recording exactly
/// and does not react to the controls; at the end (or on stop) it drives on from the pose it was
/// shown at, with the recorded speed. A recording keeps the last <see cref="MaxSteps"/> steps (four
/// minutes, more than a level's countdown): the room is taken once, as the scene starts, so neither
/// starting a recording in the middle of a drive nor recording it step by step allocates.
/// </summary>
public sealed class VehicleRecorder
{
    /// <summary>Physics steps a recording keeps: 4 minutes at 50 steps a second; older steps give way.</summary>
    public const int MaxSteps = 4 * 60 * 50;

    private readonly VehicleSceneManager manager;
    private readonly RecordedSteps frames = new();
    private VehicleController? vehicle;
    private PhysicsWorld? world;
    private int playIndex;
    private IDriveFrames? playing;

    internal VehicleRecorder(VehicleSceneManager manager) => this.manager = manager;

    public RecorderState State { get; private set; }

    public bool IsRecording => State == RecorderState.Recording;

    public bool IsPlaying => State == RecorderState.Playing;

    /// <summary>The recorded steps, oldest first.</summary>
    public IReadOnlyList<VehicleFrame> Frames => frames;

    /// <summary>Index of the recorded step shown now during playback.</summary>
    public int PlaybackIndex => playIndex;

    /// <summary>The jeep being recorded or played.</summary>
    public VehicleController? Vehicle => vehicle;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<RecorderState>? StateChanged;

    /// <summary>
    /// When set (with at least one step in it), the play request plays these steps instead of the
    /// recorded ones: the drive driven again from its kept inputs rather than its recorded poses.
    /// Steps still coming in are waited for at the end of those there.
    /// </summary>
    public IDriveFrames? PlayInstead { get; set; }

    /// <summary>Whether the running playback plays <see cref="PlayInstead"/>'s steps.</summary>
    public bool IsPlayingInstead => State == RecorderState.Playing && playing != null;

    private int PlayCount => playing?.Count ?? frames.Count;

    private VehicleFrame FrameAt(int i) => playing != null ? playing[i] : frames[i];

    /// <summary>The record request (toggles).</summary>
    public void Record()
    {
        if (State == RecorderState.Recording)
        {
            SetState(RecorderState.Idle);
            return;
        }
        if (State == RecorderState.Playing)
        {
            StopPlayback();
        }
        var v = manager.PlayerVehicle;
        if (v == null)
        {
            manager.Runtime.Log.Error("recorder: no shown jeep to record");
            return;
        }
        frames.Reserve(MaxSteps);
        frames.Clear();
        vehicle = v;
        Hook();
        SetState(RecorderState.Recording);
    }

    /// <summary>Takes the recording's room (the scene manager does as its scene starts).</summary>
    internal void TakeRoom() => frames.Reserve(MaxSteps);

    /// <summary>The play request (toggles).</summary>
    public void Play()
    {
        if (State == RecorderState.Playing)
        {
            StopPlayback();
            SetState(RecorderState.Idle);
            return;
        }
        if (State == RecorderState.Recording)
        {
            SetState(RecorderState.Idle);
        }
        playing = PlayInstead is { } instead && instead.WaitFor(0) ? instead : null;
        vehicle ??= playing != null ? manager.PlayerVehicle : null;
        if (PlayCount == 0 || vehicle == null || !vehicle.Owner.IsShown)
        {
            playing = null;
            manager.Runtime.Log.Write("recorder: nothing recorded to play");
            return;
        }
        Hook();
        vehicle.IsReplaying = true;
        vehicle.Body.IsKinematic = true;
        playIndex = 0;
        Show(FrameAt(0));
        SetState(RecorderState.Playing);
    }

    /// <summary>
    /// Advances a running playback by one recorded step outside the physics steps: for a replay
    /// shown while game time stands still (the caller keeps the pace, one step per 0.02 s).
    /// </summary>
    public void StepPlayback() => BeforeStep(0f);

    private void Hook()
    {
        if (world == null)
        {
            world = PhysicsWorld.For(manager.Runtime);
            world.BeforeStep += BeforeStep;
            world.AfterStep += AfterStep;
        }
    }

    internal void Unhook()
    {
        if (State == RecorderState.Playing)
        {
            StopPlayback();
        }
        State = RecorderState.Idle;
        if (world != null)
        {
            world.BeforeStep -= BeforeStep;
            world.AfterStep -= AfterStep;
            world = null;
        }
    }

    private void BeforeStep(float dt)
    {
        if (State != RecorderState.Playing || vehicle == null)
        {
            return;
        }
        if (playing != null ? !playing.WaitFor(playIndex + 1) : playIndex + 1 >= PlayCount)
        {
            StopPlayback();
            SetState(RecorderState.Idle);
            return;
        }
        playIndex++;
        Show(FrameAt(playIndex));
    }

    private void AfterStep(float dt)
    {
        if (State == RecorderState.Recording && vehicle != null && vehicle.Owner.IsShown)
        {
            frames.Add(new VehicleFrame(vehicle));
        }
    }

    private void Show(in VehicleFrame f)
    {
        vehicle!.Owner.SetPose(f.Position, f.Rotation);
        vehicle.RestoreVisualState(f);
    }

    private void StopPlayback()
    {
        if (vehicle == null)
        {
            return;
        }
        vehicle.IsReplaying = false;
        var body = vehicle.Body;
        body.IsKinematic = false;
        if (PlayCount > 0)
        {
            var f = FrameAt(Math.Clamp(playIndex, 0, PlayCount - 1));
            body.Velocity = f.Velocity;
            body.AngularVelocity = f.AngularVelocity;
        }
        playing = null;
    }

    private void SetState(RecorderState s)
    {
        if (State == s)
        {
            return;
        }
        State = s;
        StateChanged?.Invoke(s);
    }
}
