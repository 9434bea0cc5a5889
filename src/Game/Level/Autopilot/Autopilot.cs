using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// Parks the player's jeep by itself: plans a drive from the jeep's actual pose to its bay with
/// the jeep's real size and turning circle, then follows it by working the jeep's own controls —
/// pedal, brake, steering, gear and handbrake, what a player's keys give it — never by pushing
/// the jeep or moving it. Steering is the plan's curvature fed forward (taken a little ahead, for
/// the wheel's own delay) plus feedback on the lateral and heading error; speed slows for
/// curvature, for the end of each stretch and for the room left to obstacles. When the jeep drifts
/// off the plan it stops and plans again from where it stands.
///
/// The scene tells it what it needs of the level through <see cref="Host"/>. This file holds
/// taking and handing back the wheel and planning; the tracking of the plan and the figures of
/// the drive are in Autopilot.Tracking.cs, "Show me" in Autopilot.ShowMe.cs.
/// </summary>
public sealed partial class Autopilot : Behaviour, IVehicleDriver
{
    /// <summary>Top speeds forward and in reverse, m/s.</summary>
    public const float ForwardSpeed = 3.2f;
    public const float ReverseSpeed = 1.6f;

    /// <summary>Replanning more often than this fails the drive.</summary>
    public const int MaxReplans = 12;

    /// <summary>The gameplay scene around the autopilot: the player's jeep and level, crash counters, the level's flow.</summary>
    [Required] public IAutopilotHost Host = null!;

    private VehicleController? jeep;
    private IParkingLevel? level;
    private ParkingPlanner? planner;
    private JeepTurning turning = null!;
    private DrivePlan? plan;
    private PlanJob? job;
    private bool useKeptStart;
    /// <summary>Which way to back off before the next plan (+1 forward, −1 back; 0: no contact to leave).</summary>
    private int backOff;
    private ICrashCount? crashes;
    /// <summary>The crashes counted when the autopilot last looked.</summary>
    private int hitsSeen;

    public AutopilotState State { get; private set; }

    /// <summary>Why the drive failed (when <see cref="State"/> is Failed).</summary>
    public string? Failure { get; private set; }

    public DriveFigures Figures { get; private set; } = new();

    /// <summary>The last lateral offset from the plan (metres, + = left of the way it goes) and heading error (radians).</summary>
    public (float Lateral, float Heading) Error { get; private set; }

    /// <summary>The drive being followed.</summary>
    public DrivePlan? Plan => plan;

    /// <summary>The crashes the jeep had already had when the autopilot took the wheel.</summary>
    public int HitsAtStart { get; private set; }

    /// <summary>True while a drive is being planned (the jeep stands on the brake meanwhile).</summary>
    public bool IsPlanning => job != null;

    /// <summary>The jeep being driven.</summary>
    public VehicleController? Jeep => jeep;

    /// <summary>The level being parked.</summary>
    public IParkingLevel? Level => level;

    /// <summary>Raised once when the drive ends parked or failed.</summary>
    public event Action<AutopilotState>? Finished;

    /// <summary>The shown player jeep and level of the running gameplay scene, or a reason why there is none.</summary>
    public static (VehicleController? Jeep, IParkingLevel? Level, string? Problem) FindPlayer(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Of(runtime) is { } pilot ? pilot.Host.FindPlayer(runtime) : (null, null, "the scene has no autopilot");
    }

    /// <summary>The autopilot of the running gameplay scene, or null.</summary>
    public static Autopilot? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var scene in runtime.LiveScenes())
        {
            foreach (var a in scene.AllComponents<Autopilot>())
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>Plans from the jeep's pose without driving (the hint); null with the reason when no drive is found.</summary>
    public DrivePlan? PlanFrom(VehicleController car, IParkingLevel where, out string failure)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(where);
        var p = DrivePlan.PlannerFor(where.Map, car.Settings);
        var (pose, height) = LocalPose(car, where);
        return DrivePlan.Find(p, pose, height, out failure);
    }

    /// <summary>
    /// Takes the wheel of a jeep in a level. The drive is planned from exactly where the jeep stands
    /// (the autopark command, whose drives the proof keeps, always plans so); with
    /// <paramref name="keptStart"/>, a jeep on the start marker takes the level's kept drive from
    /// its start instead (Show me).
    /// </summary>
    public void Engage(VehicleController car, IParkingLevel where, bool keptStart = false)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(where);
        jeep = car;
        level = where;
        turning = JeepTurning.Of(car.Settings);
        planner = DrivePlan.PlannerFor(where.Map, car.Settings);
        Figures = new DriveFigures();
        Failure = null;
        State = AutopilotState.Driving;
        lastPosition = new Vector2(car.Owner.Position.X, car.Owner.Position.Z);
        runSign = 0;
        runLength = 0;
        runCounted = false;
        lastSteerSide = 0;
        current = new VehicleInput(0, 1, 0, false);
        car.Driver = this;
        useKeptStart = keptStart;
        crashes = Host.CrashesOf(car);
        hitsSeen = crashes?.Hits ?? 0;
        HitsAtStart = hitsSeen;
        backOff = 0;
        trouble = null;
        Replan();
    }

    /// <summary>Hands the jeep back to the player's controls.</summary>
    public void Disengage()
    {
        if (jeep != null && jeep.Driver == this)
        {
            jeep.Driver = null;
        }
        job?.Cancel();
        job = null;
        jeep = null;
        plan = null;
        State = AutopilotState.Off;
    }

    protected override void OnEnded() => Disengage();

    private void Finish()
    {
        if (State == AutopilotState.Failed)
        {
            SayShowing(ShowFailedText + Brief(Failure), small: true);
        }
        Finished?.Invoke(State);
        if (IsShowing)
        {
            Invoke(nameof(EndShowMe), ShowMeEndSeconds);
        }
    }

    /// <summary>The jeep's pose in the level data's frame and the height it stands at.</summary>
    public static (Pose2 Pose, float Height) LocalPose(VehicleController car, IParkingLevel where)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(where);
        var p = car.Owner.Position - where.Origin;
        var f = car.Owner.Forward;
        return (new Pose2(p.X, p.Z, MathF.Atan2(f.X, f.Z)), p.Y);
    }

    /// <summary>
    /// Plans again from where the jeep stands, on a worker; the jeep stands on the brake until the
    /// plan is taken up. A moving jeep is first braked to rest (the plan starts where it stands).
    /// </summary>
    private void Replan()
    {
        if (MathF.Abs(jeep!.ForwardSpeed) > RestSpeed)
        {
            Enter(Phase.Settle);
            return;
        }
        var (pose, height) = LocalPose(jeep!, level!);
        job?.Cancel();
        job = RequestPlan(jeep!, level!, planner!, pose, height, useKeptStart && backOff == 0, backOff);
        backOff = 0;
        Enter(Phase.Planning);
        SayShowing(ShowPlanningText);
        TakePlan(PlanPickup.For(Runtime).WaitsForPlans);
    }

    /// <summary>Below this speed the jeep counts as standing, m/s.</summary>
    private const float RestSpeed = 0.05f;

    /// <summary>
    /// A drive from a pose, planned on a worker; with <paramref name="keptStart"/>, the level's kept
    /// drive from its start where the jeep stands on the start marker.
    /// </summary>
    internal PlanJob RequestPlan(VehicleController car, IParkingLevel where, ParkingPlanner with, Pose2 pose, float height, bool keptStart, int backOffFirst = 0) =>
        keptStart && PlanCache.AtStart(where.Map, pose)
            ? PlanCache.For(Runtime).FromStart(new PlanCache.Key(where.Name, car.Settings.ObjectName), with, where.Map)
            : PlanJob.Start(with, pose, height, backOffFirst);

    /// <summary>Takes up the plan being made once it is ready (with <paramref name="wait"/>: waits for it); false while it is not.</summary>
    private bool TakePlan(bool wait)
    {
        if (job == null || !job.TryTake(wait, out var found, out var why))
        {
            return false;
        }
        job = null;
        plan = found;
        SayShowing(ShowingText);
        if (plan == null)
        {
            Fail("no drive into the bay from where the jeep stands: " + why);
            return true;
        }
        segment = 0;
        index = 0;
        integral = 0;
        replanDue = false;
        stuckTime = 0;
        Enter(Phase.Shift);
        if (plan.Segments.Count == 1 && plan.Segments[0].Points.Count < 2)
        {
            Enter(Phase.Hold);
        }
        return true;
    }

    private void Fail(string why)
    {
        Failure = why;
        State = AutopilotState.Failed;
        current = new VehicleInput(0, 1, 0, true);
        Finish();
    }
}
