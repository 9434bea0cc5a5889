using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;

namespace Vireo.Vehicle;

/// <summary>One recorded physics step of a jeep: its pose and what its wheels and engine showed.</summary>
public readonly struct VehicleFrame
{
    private readonly float steerFL, steerFR, strutFL, strutFR, strutRL, strutRR, spinFL, spinFR, spinRL, spinRR;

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

    internal float SteerAngle(int wheel) => wheel switch
    {
        0 => steerFL,
        1 => steerFR,
        _ => 0f,
    };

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

/// <summary>The recorded steps in a ring of fixed room, oldest first.</summary>
internal sealed class RecordedSteps : IReadOnlyList<VehicleFrame>
{
    private VehicleFrame[] ring = [];
    private int first;

    public int Count { get; private set; }

    public VehicleFrame this[int index] => (uint)index < (uint)Count
        ? ring[(first + index) % ring.Length]
        : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        first = 0;
        Count = 0;
    }

    /// <summary>Takes the ring's room once, so later steps are stored without allocating.</summary>
    public void Reserve(int capacity)
    {
        if (ring.Length < capacity)
        {
            ring = new VehicleFrame[capacity];
            Clear();
        }
    }

    public void Add(in VehicleFrame f)
    {
        if (ring.Length == 0)
        {
            Reserve(VehicleRecorder.MaxSteps);
        }
        if (Count < ring.Length)
        {
            ring[(first + Count) % ring.Length] = f;
            Count++;
            return;
        }
        ring[first] = f;
        first = (first + 1) % ring.Length;
    }

    public IEnumerator<VehicleFrame> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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
/// minutes, more than a level's countdown): the room is taken once, when the first recording of the
/// scene starts, so recording a drive allocates nothing step by step.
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
        if (frames.Count == 0 || vehicle == null || !vehicle.Owner.IsShown)
        {
            manager.Runtime.Log.Write("recorder: nothing recorded to play");
            return;
        }
        Hook();
        vehicle.IsReplaying = true;
        vehicle.Body.IsKinematic = true;
        playIndex = 0;
        Show(frames[0]);
        SetState(RecorderState.Playing);
    }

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
        if (playIndex + 1 >= frames.Count)
        {
            StopPlayback();
            SetState(RecorderState.Idle);
            return;
        }
        playIndex++;
        Show(frames[playIndex]);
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
        if (frames.Count > 0)
        {
            var f = frames[Math.Clamp(playIndex, 0, frames.Count - 1)];
            body.Velocity = f.Velocity;
            body.AngularVelocity = f.AngularVelocity;
        }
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

/// <summary>
/// The vehicle package's scene manager: one per scene, it owns the scene-wide recorder and knows
/// the player's jeep (the shown jeep tagged "Player", else the first shown jeep).
/// Reach it with <see cref="Of"/> or <see cref="Instance"/>. Both lookups go through the scene's
/// index of components by type, so they cost the handful of jeeps the scene holds, not its objects.
/// </summary>
public sealed class VehicleSceneManager : Behaviour
{
    public VehicleSceneManager() => Recorder = new VehicleRecorder(this);

    /// <summary>The manager of the scene that started last.</summary>
    public static VehicleSceneManager? Instance { get; private set; }

    public VehicleRecorder Recorder { get; }

    /// <summary>The manager of the runtime's current scene, or null.</summary>
    public static VehicleSceneManager? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.CurrentScene;
        if (scene == null)
        {
            return null;
        }
        foreach (var m in scene.AllComponents<VehicleSceneManager>())
        {
            return m;
        }
        return null;
    }

    /// <summary>The jeep the player drives: the shown jeep tagged "Player", else the first shown jeep.</summary>
    public VehicleController? PlayerVehicle
    {
        get
        {
            var scene = Owner.Scene;
            if (scene == null)
            {
                return null;
            }
            var shown = scene.ShownComponents<VehicleController>();
            foreach (var v in shown)
            {
                if (v.Owner.Tag == "Player")
                {
                    return v;
                }
            }
            return shown.First;
        }
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnEnded()
    {
        Recorder.Unhook();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Adds a scene manager object to a scene (builder convenience).</summary>
    public static VehicleSceneManager AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateRoot("Vehicle Scene Manager").Add(new VehicleSceneManager());
    }
}
