using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>What the autopilot is doing.</summary>
public enum AutopilotState
{
    Off,
    Driving,
    Parked,
    Failed,
}

/// <summary>Figures of one autopilot drive, as driven (not as planned).</summary>
public sealed class DriveFigures
{
    /// <summary>Game seconds since the autopilot took the wheel.</summary>
    public float Seconds { get; internal set; }

    /// <summary>Distance the body centre travelled, metres.</summary>
    public float Length { get; internal set; }

    /// <summary>Changes of direction (forward / reverse) followed by more than a metre of driving.</summary>
    public int Reversals { get; internal set; }

    /// <summary>Swings of the steering input from one side (past a fifth of lock) to the other.</summary>
    public int SteeringReversals { get; internal set; }

    /// <summary>The smallest gap between the jeep's collider and any obstacle along the drive, metres.</summary>
    public float SmallestGap { get; internal set; } = float.PositiveInfinity;

    /// <summary>Times the drive was planned again from where the jeep stood.</summary>
    public int Replans { get; internal set; }
}

/// <summary>
/// Parks the player's jeep by itself: plans a drive from the jeep's actual pose to its bay with
/// the jeep's real size and turning circle, then follows it by working the jeep's own controls —
/// pedal, brake, steering, gear and handbrake, what a player's keys give it — never by pushing
/// the jeep or moving it. Steering is the plan's curvature fed forward (taken a little ahead, for
/// the wheel's own delay) plus feedback on the lateral and heading error; speed slows for
/// curvature, for the end of each stretch and for the room left to obstacles. When the jeep drifts
/// off the plan it stops and plans again from where it stands.
/// </summary>
public sealed class Autopilot : Behaviour, IVehicleDriver
{
    /// <summary>Top speeds forward and in reverse, m/s.</summary>
    public const float ForwardSpeed = 3.2f;
    public const float ReverseSpeed = 1.6f;

    /// <summary>Deceleration planned for stopping at the end of a stretch, m/s².</summary>
    private const float StopDeceleration = 0.9f;

    /// <summary>Sideways acceleration allowed in a turn, m/s².</summary>
    private const float TurnAcceleration = 1.2f;

    /// <summary>Off the plan by more than this (metres, or radians of heading) and the drive is planned again.</summary>
    private const float ReplanOffset = 0.3f;
    private static readonly float ReplanHeading = 12f * MathF.PI / 180f;

    /// <summary>Replanning more often than this fails the drive.</summary>
    public const int MaxReplans = 12;

    private VehicleController? jeep;
    private LevelInfo? level;
    private ParkingPlanner? planner;
    private JeepTurning turning = null!;
    private DrivePlan? plan;
    private int segment;
    private int index;
    private Phase phase;
    private float phaseTime;
    private float integral;
    private bool replanDue;
    private float lastSteerSide;
    private int runSign;
    private float runLength;
    private bool runCounted;
    private Vector2 lastPosition;
    private float stuckTime;
    private VehicleInput current;
    /// <summary>This frame's gap between the jeep and the nearest obstacle, metres.</summary>
    private float gap;
    private VehicleGear? gearWanted;

    private enum Phase
    {
        Shift,
        Drive,
        Stop,
        Hold,
    }

    /// <summary>Set by "Show me": the next gameplay scene starts with the autopilot driving its level once.</summary>
    public static bool ShowMeNext;

    static Autopilot() => ProcessState.RegisterReset(() => ShowMeNext = false);

    /// <summary>The notice shown while the autopilot shows the level (set by the scene).</summary>
    public SceneObject? ShowMeNotice;

    /// <summary>Seconds the parked jeep stays on show before the level restarts for the player.</summary>
    public const float ShowMeEndSeconds = 2.5f;

    /// <summary>True while the autopilot drives the level to show the player how (the bay then pays nothing and completes nothing).</summary>
    public bool IsShowing { get; private set; }

    public AutopilotState State { get; private set; }

    /// <summary>Why the drive failed (when <see cref="State"/> is Failed).</summary>
    public string? Failure { get; private set; }

    public DriveFigures Figures { get; private set; } = new();

    /// <summary>The last lateral offset from the plan (metres, + = left of the way it goes) and heading error (radians).</summary>
    public (float Lateral, float Heading) Error { get; private set; }

    /// <summary>The drive being followed.</summary>
    public DrivePlan? Plan => plan;

    /// <summary>The jeep being driven.</summary>
    public VehicleController? Jeep => jeep;

    /// <summary>The layout of the level being parked.</summary>
    public LevelInfo? Level => level;

    /// <summary>Raised once when the drive ends parked or failed.</summary>
    public event Action<AutopilotState>? Finished;

    /// <summary>The shown player jeep and level of the running gameplay scene, or a reason why there is none.</summary>
    public static (VehicleController? Jeep, LevelInfo? Level, string? Problem) FindPlayer(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        VehicleController? found = null;
        LevelInfo? shown = null;
        foreach (var scene in runtime.LiveScenes())
        {
            foreach (var c in scene.AllComponents<VehicleController>())
            {
                if (c.Owner.IsShown && c.Owner.Tag == Vireo.Game.State.Tags.Player)
                {
                    found ??= c;
                }
            }
            foreach (var l in scene.AllComponents<LevelInfo>())
            {
                // The bootstrap's level is the one the jeep stands in (the parking-lot layout may show a second).
                if (l.Owner.IsShown && (shown == null || (found != null && Contains(l, found.Owner.Position))))
                {
                    shown = l;
                }
            }
        }
        if (found == null)
        {
            return (null, null, "no shown jeep tagged \"Player\"");
        }
        if (shown == null)
        {
            return (found, null, "no level is shown");
        }
        return (found, shown, null);
    }

    private static bool Contains(LevelInfo l, Vector3 p)
    {
        var (c, half) = l.WorldExtent();
        return MathF.Abs(p.X - c.X) <= half.X + 5 && MathF.Abs(p.Z - c.Z) <= half.Y + 5;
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
    public DrivePlan? PlanFrom(VehicleController car, LevelInfo where, out string failure)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(where);
        var p = DrivePlan.PlannerFor(where.Layout, car.Settings);
        var (pose, height) = LocalPose(car, where);
        return DrivePlan.Find(p, pose, height, out failure);
    }

    /// <summary>Takes the wheel of a jeep in a level.</summary>
    public void Engage(VehicleController car, LevelInfo where)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(where);
        jeep = car;
        level = where;
        turning = JeepTurning.Of(car.Settings);
        planner = DrivePlan.PlannerFor(where.Layout, car.Settings);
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
        Replan();
    }

    /// <summary>Hands the jeep back to the player's controls.</summary>
    public void Disengage()
    {
        if (jeep != null && jeep.Driver == this)
        {
            jeep.Driver = null;
        }
        jeep = null;
        plan = null;
        State = AutopilotState.Off;
    }

    protected override void OnEnded() => Disengage();

    protected override void OnStart()
    {
        if (!ShowMeNext)
        {
            return;
        }
        ShowMeNext = false;
        IsShowing = true;
        ShowMeNotice?.SetActive(true);
        // A Parking Lot level opens with its flight over the car park: the drive starts after it.
        var parking = Prefs.GetString(Keys.Modes) == ModeTable.ParkingLotButton && !OwnLevelPlay.Active;
        Invoke(nameof(StartShowMe), (parking ? CanvasControl.IntroSeconds : 0f) + 0.3f);
    }

    /// <summary>"Show me" on the fail and time-up panels: the level starts again and the autopilot drives it once while the player watches.</summary>
    public void ShowMe()
    {
        ShowMeNext = true;
        if (CanvasControl.instance is { } menu)
        {
            menu.Restart();
        }
        else
        {
            Runtime.Scenes.Load(SceneNames.GamePlay);
        }
    }

    /// <summary>Closes the instruction panel as the player would and takes the wheel.</summary>
    public void StartShowMe()
    {
        Gameply_Menu.instance?.OkBut();
        var (car, where, problem) = FindPlayer(Runtime);
        if (problem != null)
        {
            Log("show me: " + problem);
            EndShowMe();
            return;
        }
        Engage(car!, where!);
    }

    /// <summary>The show is over: the level starts again for the player.</summary>
    public void EndShowMe()
    {
        IsShowing = false;
        Disengage();
        if (CanvasControl.instance is { } menu)
        {
            menu.Restart();
        }
    }

    private void Finish()
    {
        Finished?.Invoke(State);
        if (IsShowing)
        {
            Invoke(nameof(EndShowMe), ShowMeEndSeconds);
        }
    }

    /// <summary>The jeep's pose in the level data's frame and the height it stands at.</summary>
    public static (Pose2 Pose, float Height) LocalPose(VehicleController car, LevelInfo where)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(where);
        var p = car.Owner.Position - where.Owner.Position;
        var f = car.Owner.Forward;
        return (new Pose2(p.X, p.Z, MathF.Atan2(f.X, f.Z)), p.Y);
    }

    private void Replan()
    {
        var (pose, height) = LocalPose(jeep!, level!);
        plan = DrivePlan.Find(planner!, pose, height, out var why);
        if (plan == null)
        {
            Fail("no drive into the bay from where the jeep stands: " + why);
            return;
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
    }

    private void Fail(string why)
    {
        Failure = why;
        State = AutopilotState.Failed;
        current = new VehicleInput(0, 1, 0, true);
        Finish();
    }

    private void Enter(Phase p)
    {
        phase = p;
        phaseTime = 0;
    }

    /// <summary>Asked by the jeep once a frame, before its physics steps: the controls for this frame.</summary>
    public VehicleInput Drive(VehicleController vehicle)
    {
        if (vehicle == jeep)
        {
            Step();
        }
        var input = current with { Gear = gearWanted };
        gearWanted = null;
        return input;
    }

    private void Step()
    {
        var dt = Time.DeltaTime;
        if (jeep == null || level == null || State is AutopilotState.Off or AutopilotState.Failed || dt <= 0)
        {
            return;
        }
        if (!jeep.Owner.IsShown)
        {
            Fail("the jeep is no longer shown");
            return;
        }
        phaseTime += dt;
        if (State == AutopilotState.Driving)
        {
            Figures.Seconds += dt;
        }
        var (pose, height) = LocalPose(jeep, level);
        gap = planner!.Clearance(pose, height);
        if (State == AutopilotState.Driving)
        {
            Measure(pose);
        }
        var v = jeep.ForwardSpeed;
        switch (phase)
        {
            case Phase.Hold:
                Drive(0, 1, 0, true);
                if (State != AutopilotState.Parked && MathF.Abs(v) < 0.05f)
                {
                    State = AutopilotState.Parked;
                    Finish();
                }
                break;
            case Phase.Stop:
                Drive(0, 1, current.Steer, false);
                if (MathF.Abs(v) < 0.05f && phaseTime > 0.1f)
                {
                    NextStretch(pose, height);
                }
                break;
            case Phase.Shift:
                Shift(v);
                break;
            default:
                Follow(pose, v, dt);
                break;
        }
    }

    /// <summary>After a stop: on to the next stretch, plan again, or hold in the bay.</summary>
    private void NextStretch(Pose2 pose, float height)
    {
        if (replanDue)
        {
            if (++Figures.Replans > MaxReplans)
            {
                Fail($"planned {MaxReplans} times and still off the drive");
                return;
            }
            Replan();
            return;
        }
        if (segment + 1 < plan!.Segments.Count)
        {
            segment++;
            index = 0;
            integral = 0;
            Enter(Phase.Shift);
            return;
        }
        if (planner!.AtGoal(pose, height) || InBay(pose))
        {
            Enter(Phase.Hold);
            return;
        }
        replanDue = true;
        NextStretch(pose, height);
    }

    /// <summary>Whether the jeep stands inside the painted bay facing as it asks: the game's own rule, with a few centimetres and degrees to spare.</summary>
    private bool InBay(Pose2 pose)
    {
        var lines = level!.Layout.Bay.Area;
        var s = jeep!.Settings;
        var yaw = pose.Yaw * MathUtil.Rad2Deg;
        return lines.HeadingError(yaw) <= BayArea.HeadingTolerance - 2f
            && lines.Contains(new Vector3(pose.X, 0, pose.Z), yaw, s.Width, s.Length, BayArea.LineTolerance - 0.05f);
    }

    /// <summary>Standing: selects the stretch's gear and turns the wheel to its first curvature before moving.</summary>
    private void Shift(float v)
    {
        var seg = plan!.Segments[segment];
        var gear = seg.Direction > 0 ? VehicleGear.Forward : VehicleGear.Reverse;
        var steer = turning.SteerFor(seg.Points[0].Curvature, 0.5f);
        Drive(0, 1, steer, false);
        if (jeep!.Gear != gear)
        {
            if (MathF.Abs(v) < 0.05f)
            {
                gearWanted = gear; // as the gear button or the R and F keys select it
            }
            return;
        }
        if (MathF.Abs(jeep.Steer - steer) < 0.08f || phaseTime > 1.5f)
        {
            Enter(Phase.Drive);
        }
    }

    private void Follow(Pose2 pose, float v, float dt)
    {
        var seg = plan!.Segments[segment];
        var pts = seg.Points;
        var d = seg.Direction;

        // The nearest point of the stretch, searching on from the last one.
        var bestIndex = index;
        var bestDist = float.MaxValue;
        for (var i = index; i < Math.Min(pts.Count, index + 40); i++)
        {
            var dist = Vector2.DistanceSquared(pts[i].Position, pose.Position);
            if (dist < bestDist)
            {
                bestDist = dist;
                bestIndex = i;
            }
        }
        index = bestIndex;
        var p = pts[index];
        var travelPath = p.Yaw + (d < 0 ? MathF.PI : 0f);
        var travelJeep = pose.Yaw + (d < 0 ? MathF.PI : 0f);
        var (ps, pc) = MathF.SinCos(travelPath);
        // Errors of the rear axle, which runs along the heading (the body centre swings out in a turn).
        var offset = Rear(pose.Position, pose.Yaw) - Rear(p.Position, p.Yaw);
        var along = offset.X * ps + offset.Y * pc;
        var lateral = offset.X * pc - offset.Y * ps; // + = left of the way it goes
        var heading = Wrap(travelJeep - travelPath);
        var remaining = seg.Length - index * DrivePlan.Spacing - along;
        Error = (lateral, heading);

        if (index >= pts.Count - 1 && along >= -0.02f || remaining < 0.06f)
        {
            Enter(Phase.Stop);
            Drive(0, 1, current.Steer, false);
            return;
        }
        if (MathF.Abs(lateral) > ReplanOffset || MathF.Abs(heading) > ReplanHeading)
        {
            replanDue = true;
            Enter(Phase.Stop);
            Drive(0, 1, current.Steer, false);
            return;
        }

        // Steering: the curvature a little ahead (the wheel takes a moment to get there) plus feedback.
        var speed = MathF.Abs(v);
        var lead = Math.Min(pts.Count - 1, index + (int)((0.25f + speed * 0.3f) / DrivePlan.Spacing));
        var ahead = pts[lead].Curvature;
        var gain = d > 0 ? 2.2f : 2.6f; // metres: the distance over which an error is taken out
        var travelCurvature = d * ahead - lateral / (gain * gain) - 2f * MathF.Sin(heading) / gain;
        var curvature = d * travelCurvature;
        var steer = turning.SteerFor(curvature, speed);

        // Speed: slow for curvature ahead, for the end of the stretch, for tight room and while the wheel catches up.
        var top = d > 0 ? ForwardSpeed : ReverseSpeed;
        var maxCurv = 0f;
        for (var i = index; i < Math.Min(pts.Count, index + 40); i += 2)
        {
            maxCurv = MathF.Max(maxCurv, MathF.Abs(pts[i].Curvature));
        }
        if (maxCurv > 1e-3f)
        {
            top = MathF.Min(top, MathF.Min(turning.SteeringSpeed, MathF.Max(1.2f, MathF.Sqrt(TurnAcceleration / maxCurv))));
        }
        top = MathF.Min(top, MathF.Sqrt(2 * StopDeceleration * MathF.Max(0f, remaining - 0.03f)) + 0.08f);
        top = MathF.Min(top, 0.7f + 1.6f * gap);
        if (MathF.Abs(jeep!.Steer - steer) > 0.35f)
        {
            top = MathF.Min(top, 0.6f);
        }
        var moving = d * v;
        var err = top - moving;
        float throttle = 0, brake = 0;
        if (err < -0.25f)
        {
            brake = Math.Clamp(-err * 0.8f, 0.1f, 1f);
            integral = MathF.Max(0, integral - dt);
        }
        else
        {
            integral = Math.Clamp(integral + err * dt * 0.25f, 0f, 0.6f);
            throttle = Math.Clamp(0.12f + 0.35f * err + integral, 0f, 1f);
            if (err < 0)
            {
                throttle = MathF.Max(0, throttle + err);
            }
        }

        // No progress for a while (caught on something): plan again from here.
        stuckTime = MathF.Abs(v) < 0.05f ? stuckTime + dt : 0;
        if (stuckTime > 4f)
        {
            replanDue = true;
            Enter(Phase.Stop);
        }
        Drive(throttle, brake, steer, false);
    }

    private Vector2 Rear(Vector2 centre, float yaw) => centre - new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * turning.CentreAhead;

    private void Drive(float throttle, float brake, float steer, bool handbrake) =>
        current = new VehicleInput(throttle, brake, steer, handbrake);

    private void Measure(Pose2 pose)
    {
        var step = pose.Position - lastPosition;
        lastPosition = pose.Position;
        var moved = step.Length();
        if (moved > 1e-4f && moved < 2f)
        {
            Figures.Length += moved;
            var sign = MathF.Sign(jeep!.ForwardSpeed);
            if (sign != 0 && MathF.Abs(jeep.ForwardSpeed) > 0.05f)
            {
                if (sign != runSign)
                {
                    runCounted = runSign == 0; // the first run is no reversal
                    runSign = sign;
                    runLength = 0;
                }
                runLength += moved;
                if (!runCounted && runLength > 1f)
                {
                    Figures.Reversals++;
                    runCounted = true;
                }
            }
        }
        var s = current.Steer;
        if (MathF.Abs(s) > 0.2f)
        {
            var side = MathF.Sign(s);
            if (lastSteerSide != 0 && side != lastSteerSide)
            {
                Figures.SteeringReversals++;
            }
            lastSteerSide = side;
        }
        Figures.SmallestGap = MathF.Min(Figures.SmallestGap, gap);
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2 * MathF.PI;
        }
        while (a < -MathF.PI)
        {
            a += 2 * MathF.PI;
        }
        return a;
    }
}
