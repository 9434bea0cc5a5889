using System.Reflection;
using Vireo.Engine.Animation;
using Vireo.Engine.Audio;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Input;
using Vireo.Engine.Persistence;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Core;

/// <summary>
/// The game's runtime: one per process in the game (tests may make several). Owns the clock,
/// the loaded scene and the objects kept across loads, and runs the frame loop.
/// </summary>
public sealed class Runtime
{
    private readonly Scene persistent;
    private readonly List<Animator> animators = new();

    public Runtime(SceneCatalogue catalogue, IPreferenceStore? store = null)
    {
        Catalogue = catalogue;
        Time = new GameTime();
        Trace = new Trace(() => Time.UnscaledNow);
        Log = new DebugLog(Trace);
        Prefs = new Preferences(store ?? new MemoryPreferenceStore(), Trace, Log);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(Time, ReportBehaviourError);
        Scenes = new SceneLoader(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Devices = new DeviceServices(Trace);
        Analytics = new Analytics(Trace, Log);
        persistent = new Scene(this, "(kept across loads)", -1) { Phase = ScenePhase.Running };
        Time.TimeScaleChanged += v => Trace.Emit("timescale", Trace.Number(v));
    }

    public SceneCatalogue Catalogue { get; }
    public GameTime Time { get; }
    public Trace Trace { get; }
    public DebugLog Log { get; }
    public Preferences Prefs { get; }
    public Scheduler Scheduler { get; }
    public SceneLoader Scenes { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public DeviceServices Devices { get; }
    public Analytics Analytics { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>The physics stage; null runs no physics.</summary>
    public IPhysicsHook? Physics { get; set; }

    /// <summary>Services the game or the platform hangs on the runtime by type (ad SDKs, the vehicle package's settings).</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>The scene holding objects kept across loads.</summary>
    public Scene Persistent => persistent;

    public Scene? CurrentScene => Scenes.Current;

    /// <summary>Raised after a scene has finished loading (creation steps done, start steps next).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's objects end.</summary>
    public event Action<Scene>? SceneEnding;

    public IEnumerable<Scene> LiveScenes()
    {
        if (Scenes.Current != null)
        {
            yield return Scenes.Current;
        }
        yield return persistent;
    }

    /// <summary>Opens the scene at a build position as the first scene (time scale as it is).</summary>
    public void Start(int position = 0) => ReplaceScene(position);

    public void Start(string name)
    {
        var position = Catalogue.IndexOf(name);
        if (position < 0)
        {
            throw new ArgumentException($"scene '{name}' is not in the build; scenes: {string.Join(", ", Catalogue.Names)}", nameof(name));
        }
        ReplaceScene(position);
    }

    /// <summary>
    /// One frame of <paramref name="unscaledDelta"/> seconds. The game runs it from its one
    /// <see cref="FrameLoop"/>, whose input phase (keys, pointer, interface presses, a script's
    /// commands) comes before it. Order:
    /// 1. start steps of behaviours shown since the last frame;
    /// 2. physics steps due (fixed 0.02 s from an accumulator of scaled time, at most
    ///    <see cref="GameTime.MaxStepsPerFrame"/>, the rest dropped), each followed by its trigger
    ///    reports (enter, stay, exit) and collision-enter reports;
    /// 3. start steps of behaviours shown by those reports;
    /// 4. frame steps, in the order behaviours began running;
    /// 5. delayed calls and timed routines whose scaled time has come, in the order scheduled;
    /// 6. late frame steps;
    /// 7. the scene request of the frame, if any (the later request wins).
    /// A time scale of 0 stops steps 2 and 5's timed waits, never the frame steps.
    /// </summary>
    public void Frame(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }
        var scaled = unscaledDelta * Time.TimeScale;
        var frameStart = Time.Now;
        Time.FrameCount++;
        Time.UnscaledNow += unscaledDelta;
        Time.UnscaledDeltaTime = (float)unscaledDelta;

        Lifecycle.RunPendingStarts();

        Time.Accumulator += scaled;
        var steps = 0;
        const double eps = 1e-9;
        while (Time.Accumulator + eps >= GameTime.FixedDeltaTime && steps < Time.MaxStepsPerFrame && Time.TimeScale > 0)
        {
            Time.Accumulator -= GameTime.FixedDeltaTime;
            steps++;
            Time.InPhysicsStep = true;
            Time.DeltaTime = GameTime.FixedDeltaTime;
            Time.FixedNow += GameTime.FixedDeltaTime;
            Time.Now = Time.FixedNow;
            Time.PhysicsStepCount++;
            Physics?.Step(GameTime.FixedDeltaTime);
            Time.InPhysicsStep = false;
        }
        if (steps == Time.MaxStepsPerFrame && Time.Accumulator >= GameTime.FixedDeltaTime)
        {
            // A long stall: drop the time we cannot catch up, keeping the fixed clock in step.
            var dropped = Time.Accumulator - Time.Accumulator % GameTime.FixedDeltaTime;
            Time.Accumulator -= dropped;
            Time.FixedNow += dropped;
        }
        Time.PhysicsBlend = (float)Math.Clamp(Time.Accumulator / GameTime.FixedDeltaTime, 0, 1);
        Time.Now = frameStart + scaled;
        Time.DeltaTime = (float)scaled;

        Lifecycle.RunPendingStarts();
        Lifecycle.FrameSteps();
        Scheduler.RunDue();
        AdvanceAnimatorsAndAudio((float)scaled, (float)unscaledDelta);
        Lifecycle.LateFrameSteps();
        Input.EndFrame();
        Scenes.Serve();
    }

    private void AdvanceAnimatorsAndAudio(float scaled, float unscaled)
    {
        foreach (var a in animators)
        {
            if (a.Owner.IsShown)
            {
                a.Advance(scaled);
            }
        }
        Audio.Advance(unscaled);
    }

    internal void RegisterAnimator(Animator a)
    {
        if (!animators.Contains(a))
        {
            animators.Add(a);
        }
    }

    /// <summary>Runs every quit notification (the window closed, or the headless <c>quit</c>).</summary>
    public void Quit() => Lifecycle.QuitAll();

    /// <summary>Keeps a root object of the current scene alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject root)
    {
        if (root.Parent != null)
        {
            throw new InvalidOperationException($"'{root.Name}' must be a root object to be kept across loads");
        }
        if (root.Scene == persistent)
        {
            return;
        }
        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>Destroys an object with its children and components at once.</summary>
    public static void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        foreach (var o in obj.SelfAndDescendants().ToList())
        {
            o.IsDestroyed = true;
        }
        obj.RefreshShown();
        foreach (var o in obj.SelfAndDescendants().ToList())
        {
            foreach (var c in o.Components)
            {
                c.Ended();
            }
        }
        if (obj.Parent != null)
        {
            obj.DetachFromParent();
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }
    }

    /// <summary>Raised when a behaviour changes an object's active flag (after the build).</summary>
    internal void NotifyActiveFlagChanged(SceneObject obj, bool value)
    {
        if (obj.Scene is { Phase: not ScenePhase.Constructing and not ScenePhase.Ended })
        {
            Trace.Emit(value ? "show" : "hide", obj.Name);
        }
    }

    internal void ReportBehaviourError(Behaviour b, string step, Exception e)
    {
        if (b.ShouldReport(step))
        {
            var name = b.IsAttached ? b.Owner.Path : "?";
            Log.Error($"{b.GetType().Name} on '{name}' failed in its {step}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Builds the scene at <paramref name="position"/> and replaces the current one with it.
    /// A scene that cannot be built is refused with a clear error and the current scene goes on.</summary>
    internal bool ReplaceScene(int position)
    {
        // A scene reads the save as it stands when it loads: another copy of the game on the
        // same save may have written since (the level lists after a level played there).
        Prefs.Refresh();
        var def = Catalogue[position];
        var next = new Scene(this, def.Name, position);
        try
        {
            def.Build(next);
            CheckRequiredFields(next);
        }
        catch (Exception e)
        {
            next.Phase = ScenePhase.Ended;
            foreach (var r in next.Roots.ToArray())
            {
                r.RefreshShown();
            }
            var message = e is SceneBuildException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            Log.Error($"scene \"{def.Name}\" could not be built: {message}");
            if (Scenes.Current == null)
            {
                throw new SceneBuildException($"scene \"{def.Name}\" could not be built: {message}", e);
            }
            return false;
        }

        var old = Scenes.Current;
        if (old != null)
        {
            EndScene(old);
        }
        Scenes.Current = next;
        Ui.SceneChanged();

        next.Phase = ScenePhase.Creating;
        foreach (var b in next.AllComponents<Behaviour>().ToList())
        {
            Lifecycle.Refresh(b);
        }
        foreach (var s in next.AllComponents<AudioSource>().ToList())
        {
            s.AwakeAfterLoad();
        }
        foreach (var a in next.AllComponents<Animator>())
        {
            RegisterAnimator(a);
        }
        Trace.Emit("scene", def.Name);
        SceneLoaded?.Invoke(next);
        next.Phase = ScenePhase.Starting;
        Lifecycle.RunPendingStarts();
        next.Phase = ScenePhase.Running;
        return true;
    }

    private void EndScene(Scene old)
    {
        SceneEnding?.Invoke(old);
        old.Phase = ScenePhase.Ended;
        foreach (var r in old.Roots.ToArray())
        {
            r.RefreshShown();
        }
        foreach (var c in old.Components.ToArray())
        {
            if (c.IsAttached && c.Owner.Scene == old)
            {
                c.Ended();
            }
        }
        animators.RemoveAll(a => a.Owner.Scene == old);
        Scheduler.Purge();
    }

    private static void CheckRequiredFields(Scene scene)
    {
        foreach (var c in scene.Components)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var req = f.GetCustomAttribute<RequiredAttribute>();
                if (req == null)
                {
                    continue;
                }
                var value = f.GetValue(c);
                string? fault = value switch
                {
                    null => "is not set",
                    System.Collections.ICollection list when list.Count < req.MinCount => $"holds {list.Count} entries, needs at least {req.MinCount}",
                    System.Collections.IEnumerable list and not string when list.Cast<object?>().Any(x => x == null) => "has an entry that is not set",
                    string s when s.Length == 0 => "is empty",
                    _ => null,
                };
                if (fault != null)
                {
                    throw new SceneBuildException(
                        $"object '{c.Owner.Path}': {c.GetType().Name}.{f.Name} {fault}");
                }
            }
        }
    }
}

/// <summary>A bag of services by type.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> items = new();

    public void Set<T>(T service) where T : class => items[typeof(T)] = service;

    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var v) ? (T)v : null;
}
