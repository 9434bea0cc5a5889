using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Vehicle;
using Vireo.Vehicle.Drives;

namespace Vireo.Game.Level.Replays;

/// <summary>
/// A kept drive driven again in a world of its own, on a worker thread: a runtime with one scene
/// holding the drive's jeep (built as the gameplay scene builds it) and its level's layout (built by
/// the same builder, its behaviours switched off), nothing else — so it touches nothing of the game
/// and nothing touches it. Its steps come out as they are driven (<see cref="IDriveFrames"/>): a ghost
/// shows them beside the player, the completion replay plays them instead of recorded poses. When
/// the last step is driven, <see cref="Fingerprint"/> says whether it went where the drive went.
/// </summary>
public sealed class GhostRun : IDriveFrames, IDisposable
{
    /// <summary>Most steps kept (the drive's last; those before are driven but not kept): four minutes, more than a level's countdown.</summary>
    public const int MaxFrames = VehicleRecorder.MaxSteps;

    private const string SceneName = "Ghost";

    private readonly ReplayFile file;
    private readonly LevelLayout level;
    private readonly IGhostWorld world;
    private readonly VehicleFrame[] frames;
    private readonly CancellationTokenSource cancel = new();
    private readonly object gate = new();
    private volatile int count;
    private volatile bool complete;

    private GhostRun(ReplayFile file, LevelLayout level, IGhostWorld world, int firstStep)
    {
        this.file = file;
        this.level = level;
        this.world = world;
        // A drive longer than the room kept keeps its last steps, as the recorder does.
        FirstStep = Math.Clamp(Math.Max(firstStep, file.Track.Count - MaxFrames), 0, Math.Max(0, file.Track.Count - 1));
        frames = new VehicleFrame[Math.Max(0, file.Track.Count - FirstStep)];
    }

    /// <summary>The drive's step that frame 0 is (frames before it are not kept).</summary>
    public int FirstStep { get; }

    /// <summary>Frames driven so far.</summary>
    public int Count => count;

    public bool IsComplete => complete;

    /// <summary>The drive driven again, step by step: frame i is the jeep after step <see cref="FirstStep"/> + i.</summary>
    public VehicleFrame this[int index] => (uint)index < (uint)count ? frames[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Once complete: the fingerprint of the drive driven again (the kept one's when it went as it went).</summary>
    public ulong Fingerprint { get; private set; }

    /// <summary>Once complete: whether it went through the very poses of the kept drive.</summary>
    public bool IsExact => complete && Failure == null && Fingerprint == file.Header.Fingerprint;

    /// <summary>Why it could not be driven again, if it could not.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts driving <paramref name="file"/> again on <paramref name="level"/> (the level as the game plays it) in a world <paramref name="world"/> makes, keeping the frames from <paramref name="firstStep"/> on.</summary>
    public static GhostRun Start(ReplayFile file, LevelLayout level, IGhostWorld world, int firstStep = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(world);
        var run = new GhostRun(file, level, world, firstStep);
        Task.Run(run.Drive);
        return run;
    }

    /// <summary>Drives it on this thread (tests; the game starts it with <see cref="Start"/>).</summary>
    public static GhostRun DriveHere(ReplayFile file, LevelLayout level, IGhostWorld world, int firstStep = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(world);
        var run = new GhostRun(file, level, world, firstStep);
        run.Drive();
        return run;
    }

    /// <summary>The maker of ghosts' worlds the gameplay scene hung on its runtime, or null.</summary>
    public static IGhostWorld? WorldOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IGhostWorld>();
    }

    /// <summary>Waits until frame <paramref name="index"/> is driven (it comes far quicker than it is shown), or the run ended without it (false).</summary>
    public bool WaitFor(int index)
    {
        if (index < count)
        {
            return true;
        }
        lock (gate)
        {
            while (index >= count && !complete)
            {
                Monitor.Wait(gate);
            }
        }
        return index < count;
    }

    /// <summary>Stops driving (the scene that showed it ended).</summary>
    public void Dispose()
    {
        cancel.Cancel();
    }

    private void Drive()
    {
        try
        {
            var runtime = new Runtime(new SceneCatalogue().Add(SceneName, Build));
            runtime.Start(SceneName);
            var jeeps = runtime.CurrentScene!.AllComponents<VehicleController>();
            var jeep = jeeps[0];
            var feed = new DriveFeed(file.Track);
            feed.Attach(jeep);
            jeep.StepEnded += Keep;
            var token = cancel.Token;
            while (!feed.IsDone && !token.IsCancellationRequested)
            {
                runtime.Frame(GameTime.FixedDeltaTime);
            }
            Fingerprint = feed.Fingerprint;
            if (!feed.IsDone)
            {
                Failure = "stopped before its last step";
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game goes on without the ghost; the reason is kept for who asks.
            Failure = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            lock (gate)
            {
                complete = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    private int stepsDriven;

    private void Keep(VehicleController jeep)
    {
        var step = stepsDriven++;
        var at = step - FirstStep;
        if (at < 0 || at >= frames.Length)
        {
            return;
        }
        frames[at] = VehicleFrame.Of(jeep);
        lock (gate)
        {
            count = at + 1;
            Monitor.PulseAll(gate);
        }
    }

    private void Build(Scene scene) =>
        world.Build(scene, level, JeepCatalogue.All[file.Header.Jeep], file.Track.StartPosition, file.Track.StartRotation);
}
