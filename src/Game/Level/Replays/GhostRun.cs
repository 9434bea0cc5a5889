using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Game.Scenes;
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
    private readonly VehicleFrame[] frames;
    private readonly CancellationTokenSource cancel = new();
    private volatile int count;
    private volatile bool complete;

    private GhostRun(ReplayFile file, LevelLayout level, int firstStep)
    {
        this.file = file;
        this.level = level;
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

    /// <summary>Starts driving <paramref name="file"/> again on <paramref name="level"/> (the level as the game plays it), keeping the frames from <paramref name="firstStep"/> on.</summary>
    public static GhostRun Start(ReplayFile file, LevelLayout level, int firstStep = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(level);
        var run = new GhostRun(file, level, firstStep);
        Task.Run(run.Drive);
        return run;
    }

    /// <summary>Drives it on this thread (tests; the game starts it with <see cref="Start"/>).</summary>
    public static GhostRun DriveHere(ReplayFile file, LevelLayout level, int firstStep = 0)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(level);
        var run = new GhostRun(file, level, firstStep);
        run.Drive();
        return run;
    }

    /// <summary>Stops driving (the scene that showed it ended).</summary>
    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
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
            complete = true;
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
        count = at + 1;
    }

    /// <summary>
    /// The level's solid parts, then the drive's jeep where it started. The library must meet them
    /// as it meets them in the gameplay scene, or a contact of two parts at once is solved in
    /// another order and the drive goes elsewhere by a bit, then by more: there the jeep's body
    /// comes in first and the level's parts before the jeep's own shapes (the order the proof's
    /// drives showed; the ghost's proof drives every one of them again). The level is built by the
    /// gameplay scene's own builder, apart from any scene, and only its solid colliders are taken
    /// over, in the builder's order, where they stand in the world: zones, behaviours and looks
    /// take no part in a drive.
    /// </summary>
    private void Build(Scene scene)
    {
        PhysicsWorld.For(scene.Runtime);
        var apart = new SceneObject("Levels");
        var built = LevelGeometry.Build(apart.Child("Levels of the mode"), level, () => new CompFail());
        built.Layout.SetActive(true);
        var solid = scene.CreateRoot("Level");
        foreach (var o in built.Layout.SelfAndDescendants())
        {
            if (!ActiveInLayout(o, built.Layout))
            {
                continue;
            }
            SceneObject? copy = null;
            foreach (var c in o.Components)
            {
                if (c is Collider { IsTrigger: false } collider)
                {
                    copy ??= solid.Child(o.Name, o.Tag);
                    copy.SetPose(o.Position, o.Rotation);
                    copy.Add(Copy(collider));
                }
            }
        }
        var settings = JeepCatalogue.All[file.Header.Jeep];
        var jeep = JeepFactory.Build(scene, settings, file.Track.StartPosition, file.Track.StartRotation);
        CockpitAids.AddRear(jeep);
    }

    /// <summary>Whether an object of the layout is shown with it (its own flag and every parent's up to the layout's).</summary>
    private static bool ActiveInLayout(SceneObject o, SceneObject layout)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
            if (p == layout)
            {
                return true;
            }
        }
        return true;
    }

    /// <summary>The same collider, part for part.</summary>
    private static Collider Copy(Collider c)
    {
        Collider copy = c switch
        {
            BoxCollider b => new BoxCollider { Size = b.Size },
            SphereCollider s => new SphereCollider { Radius = s.Radius },
            CylinderCollider y => new CylinderCollider { Radius = y.Radius, Height = y.Height },
            CompoundCollider k => CopyParts(k),
            _ => throw new NotSupportedException($"a {c.GetType().Name} cannot be copied into a ghost's world"),
        };
        copy.Center = c.Center;
        copy.Friction = c.Friction;
        copy.Bounciness = c.Bounciness;
        return copy;
    }

    private static CompoundCollider CopyParts(CompoundCollider k)
    {
        var copy = new CompoundCollider();
        foreach (var p in k.PartList)
        {
            switch (p.Shape)
            {
                case ColliderShape.Box:
                    copy.AddBox(p.Center, p.Size, p.Rotation);
                    break;
                case ColliderShape.Sphere:
                    copy.AddSphere(p.Center, p.Size.X / 2);
                    break;
                case ColliderShape.Cylinder:
                    copy.AddCylinder(p.Center, p.Size.X / 2, p.Size.Y, p.Rotation);
                    break;
                default:
                    copy.AddCapsule(p.Center, p.Size.X / 2, p.Size.Y, p.Rotation);
                    break;
            }
        }
        return copy;
    }
}
