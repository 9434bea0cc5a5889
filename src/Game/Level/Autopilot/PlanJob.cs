using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// When the game takes up a drive planned on a worker. Headless, in tests and while a window script
/// runs it waits for the worker at the step that asks for the plan, so a run gives the same trace
/// every time; the window, played, never waits: the frame goes on and the plan is taken up at the
/// first step after it is ready. Kept with the runtime (the window switches it as its script starts
/// and ends); without one the game waits.
/// </summary>
public sealed class PlanPickup
{
    /// <summary>True: a step that needs a plan waits for the worker; false: it goes on and asks again next frame.</summary>
    public bool WaitsForPlans { get; set; } = true;

    /// <summary>The runtime's pickup, made (waiting) on first use.</summary>
    public static PlanPickup For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<PlanPickup>() is { } p)
        {
            return p;
        }
        var made = new PlanPickup();
        runtime.Services.Set(made);
        return made;
    }
}

/// <summary>
/// One drive being planned on a worker thread, from a pose into the bay: ask <see cref="TryTake"/>
/// each step until it gives the plan (or the reason there is none). <see cref="Cancel"/> stops the
/// search at its next check (a newer request replaces this one).
/// </summary>
public sealed class PlanJob
{
    private readonly CancellationTokenSource? cancel;
    private readonly Task<(DrivePlan? Plan, string Failure)> work;

    private PlanJob(Task<(DrivePlan?, string)> work, CancellationTokenSource? cancel)
    {
        this.work = work;
        this.cancel = cancel;
    }

    /// <summary>Starts planning from a pose in the level data's frame; <paramref name="backOff"/> as <see cref="DrivePlan.Find(ParkingPlanner, Pose2, float, out string, CancellationToken, int)"/>.</summary>
    public static PlanJob Start(ParkingPlanner planner, Pose2 from, float height, int backOff = 0)
    {
        ArgumentNullException.ThrowIfNull(planner);
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        return new PlanJob(Task.Run(() => Find(planner, from, height, token, backOff), token), cancel);
    }

    /// <summary>A job that shares a plan being made (or made) for others: cancelling it leaves that plan be.</summary>
    internal static PlanJob Sharing(Task<(DrivePlan?, string)> work) => new(work, null);

    internal static (DrivePlan?, string) Find(ParkingPlanner planner, Pose2 from, float height, CancellationToken token, int backOff = 0)
    {
        var plan = DrivePlan.Find(planner, from, height, out var failure, token, backOff);
        return (plan, failure);
    }

    /// <summary>The plan is ready (or the search gave up, or was cancelled).</summary>
    public bool IsDone => work.IsCompleted;

    /// <summary>Stops the search: the job then ends with no plan.</summary>
    public void Cancel() => cancel?.Cancel();

    /// <summary>
    /// The outcome once the worker is done; with <paramref name="wait"/> it waits for it here (the
    /// deterministic pickup). False while the plan is not ready yet.
    /// </summary>
    public bool TryTake(bool wait, out DrivePlan? plan, out string failure)
    {
        if (!work.IsCompleted && !wait)
        {
            plan = null;
            failure = "";
            return false;
        }
        try
        {
            (plan, failure) = work.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            (plan, failure) = (null, "the planning was cancelled");
        }
        return true;
    }
}

/// <summary>
/// The drives from each level's start, kept for the game's run per level and jeep: planned once from
/// the start marker itself (so the plan depends on nothing but the level and the jeep), and taken
/// whenever the jeep stands on the marker (within a couple of centimetres and a fraction of a
/// degree) — HINT, Show me and the autopilot from a level's start, after a restart too, at once.
/// </summary>
public sealed class PlanCache
{
    /// <summary>How near the start marker a jeep must stand to take its plan: metres, and radians.</summary>
    public const float Reach = 0.02f;
    public static readonly float Turn = 0.5f * MathF.PI / 180f;

    /// <summary>Which level and jeep a plan is for.</summary>
    public readonly record struct Key(string Level, string Jeep);

    private readonly Dictionary<Key, Task<(DrivePlan?, string)>> starts = new();
    private readonly object gate = new();

    /// <summary>The runtime's cache, made on first use.</summary>
    public static PlanCache For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<PlanCache>() is { } c)
        {
            return c;
        }
        var made = new PlanCache();
        runtime.Services.Set(made);
        return made;
    }

    /// <summary>Whether a pose (level data frame) stands on a level's start marker.</summary>
    public static bool AtStart(LevelMap map, Pose2 pose)
    {
        ArgumentNullException.ThrowIfNull(map);
        var turn = MathF.Abs(MathF.IEEERemainder(map.Start.Yaw - pose.Yaw, 2 * MathF.PI));
        return MathF.Abs(map.Start.X - pose.X) <= Reach && MathF.Abs(map.Start.Z - pose.Z) <= Reach && turn <= Turn;
    }

    /// <summary>The drive from a level's start marker for a jeep (planned on a worker the first time it is asked for).</summary>
    public PlanJob FromStart(Key key, ParkingPlanner planner, LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(planner);
        ArgumentNullException.ThrowIfNull(map);
        lock (gate)
        {
            if (!starts.TryGetValue(key, out var work) || work.IsCanceled || work.IsFaulted)
            {
                work = Task.Run(() => PlanJob.Find(planner, map.Start, map.StartHeight, CancellationToken.None));
                starts[key] = work;
            }
            return PlanJob.Sharing(work);
        }
    }
}
