using System.Collections;
using System.Reflection;
using Vireo.Engine.Persistence;
using Vireo.Engine.Physics;
using Vireo.Engine.Time;

namespace Vireo.Engine.Core;

/// <summary>
/// A component of the game's own with lifecycle steps. Order (see <see cref="Runtime.Frame"/>):
/// creation step once, when first shown (in scene order at load, before any start step);
/// enabled notification; start step once, before the first frame step; frame and late frame
/// steps while shown and enabled; disabled notification when hidden or disabled; end when the
/// scene ends or the object is destroyed, which also cancels its delayed calls and routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool Running;
    internal bool StartQueued;
    internal bool HasEnded;
    internal int RunIndex = -1;
    internal readonly HashSet<ScheduledItem> Pending = new(ReferenceEqualityComparer.Instance);
    private HashSet<string>? failedSteps;

    /// <summary>The behaviour's enabled flag; a disabled behaviour gets no steps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (IsAttached && Owner.Scene != null)
            {
                Owner.Scene.Runtime.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>True while the behaviour is enabled and its object is shown.</summary>
    public bool IsActiveAndEnabled => Running;

    // ---- lifecycle steps, for subclasses ----

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>The application is quitting (window closed, or the headless <c>quit</c>).</summary>
    protected internal virtual void OnQuit()
    {
    }

    protected internal virtual void OnEnded()
    {
    }

    /// <summary>A solid collider entered this object's trigger zone.</summary>
    protected internal virtual void OnZoneEnter(Collider other)
    {
    }

    /// <summary>Once per physics step for each solid collider inside this object's trigger zone.</summary>
    protected internal virtual void OnZoneStay(Collider other)
    {
    }

    protected internal virtual void OnZoneExit(Collider other)
    {
    }

    /// <summary>This object's body began touching another solid collider.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision)
    {
    }

    protected internal override void ShownChanged(bool shown) => Owner.Scene?.Runtime.Lifecycle.Refresh(this);

    protected internal override void Ended() => Owner.Scene?.Runtime.Lifecycle.End(this);

    // ---- what behaviours use ----

    protected GameTime Time => Runtime.Time;
    protected Preferences Prefs => Runtime.Prefs;

    /// <summary>Writes a debug log line.</summary>
    protected void Log(string text) => Runtime.Log.Write(text);

    /// <summary>Runs the public operation <paramref name="operation"/> of this behaviour after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string operation, float seconds) => Runtime.Scheduler.Schedule(this, operation, ResolveOperation(operation), seconds, -1);

    /// <summary>Runs <paramref name="operation"/> after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string operation, float seconds, float repeatSeconds)
    {
        if (repeatSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "a repeating call needs a positive period");
        }
        Runtime.Scheduler.Schedule(this, operation, ResolveOperation(operation), seconds, repeatSeconds);
    }

    /// <summary>Cancels every pending delayed call of this behaviour named <paramref name="operation"/>.</summary>
    public void CancelInvoke(string operation) => Runtime.Scheduler.Cancel(this, operation);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    public bool IsInvoking(string operation) => Pending.Any(p => !p.Cancelled && p.Operation == operation);

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first wait, then resumes when the wait is
    /// over. Yield <see cref="Wait.Seconds"/> for scaled time or <c>null</c> for one frame.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Scheduler.StopRoutine(handle);

    internal bool ShouldReport(string step)
    {
        failedSteps ??= new HashSet<string>();
        return failedSteps.Add(step);
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> OperationCache = new();
    private Dictionary<string, Action>? operations;

    /// <summary>The public operation of this behaviour by name, as a call (looked up once per behaviour and name).</summary>
    private Action ResolveOperation(string operation)
    {
        operations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (operations.TryGetValue(operation, out var bound))
        {
            return bound;
        }
        var key = (GetType(), operation);
        MethodInfo? method;
        lock (OperationCache)
        {
            if (!OperationCache.TryGetValue(key, out method))
            {
                method = GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                OperationCache[key] = method;
            }
        }
        if (method == null)
        {
            throw new MissingMethodException($"{GetType().Name} has no operation '{operation}' without arguments");
        }
        bound = (Action)method.CreateDelegate(typeof(Action), this);
        operations[operation] = bound;
        return bound;
    }
}
