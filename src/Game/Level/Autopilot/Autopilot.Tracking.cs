using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>Following the plan: the controls worked each frame, stretch by stretch, and the drive's figures.</summary>
public sealed partial class Autopilot
{
    /// <summary>Deceleration planned for stopping at the end of a stretch, m/s².</summary>
    private const float StopDeceleration = 0.9f;

    /// <summary>Sideways acceleration allowed in a turn, m/s².</summary>
    private const float TurnAcceleration = 1.2f;

    /// <summary>Off the plan by more than this (metres, or radians of heading) and the drive is planned again.</summary>
    private const float ReplanOffset = 0.3f;
    private static readonly float ReplanHeading = 12f * MathF.PI / 180f;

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
    /// <summary>What last held the drive up (said when the autopilot gives up), or null.</summary>
    private string? trouble;
    private VehicleGear? gearWanted;

    private enum Phase
    {
        Settle,
        Planning,
        Shift,
        Drive,
        Stop,
        Hold,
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
        if (crashes != null && crashes.Hits != hitsSeen)
        {
            hitsSeen = crashes.Hits;
            Touched(pose, v);
        }
        switch (phase)
        {
            case Phase.Settle:
                // Standing on the brake until the jeep is at rest, then planning from there.
                Drive(0, 1, current.Steer, false);
                if (MathF.Abs(v) < RestSpeed && phaseTime > 0.1f)
                {
                    Replan();
                }
                break;
            case Phase.Planning:
                Drive(0, 1, current.Steer, false);
                TakePlan(PlanPickup.For(Runtime).WaitsForPlans);
                break;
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
                Follow(pose, height, v, dt);
                break;
        }
    }

    /// <summary>
    /// The jeep touched an obstacle: it stops at once and, at rest, backs off the way it came
    /// (away from what it touched, where that way is free) and plans again from there.
    /// </summary>
    private void Touched(Pose2 pose, float v)
    {
        if (phase is Phase.Hold || State != AutopilotState.Driving)
        {
            return;
        }
        var moving = MathF.Abs(v) > RestSpeed ? MathF.Sign(v) : (plan != null && segment < plan.Segments.Count ? plan.Segments[segment].Direction : 0);
        backOff = -(int)moving;
        trouble = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it touched something at {pose.X:0.0}, {pose.Z:0.0}");
        job?.Cancel();
        job = null;
        if (++Figures.Replans > MaxReplans)
        {
            Fail(Trouble());
            return;
        }
        Enter(Phase.Settle);
        Drive(0, 1, current.Steer, false);
    }

    /// <summary>Why the drive gives up after planning again and again.</summary>
    private string Trouble() => trouble != null
        ? $"planned {MaxReplans} times and still off the drive: {trouble}"
        : $"planned {MaxReplans} times and still off the drive";

    /// <summary>After a stop: on to the next stretch, plan again, or hold in the bay.</summary>
    private void NextStretch(Pose2 pose, float height)
    {
        if (replanDue)
        {
            if (++Figures.Replans > MaxReplans)
            {
                Fail(Trouble());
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
        if (level!.Map.BayLines is not { } lines)
        {
            return false;
        }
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

    private void Follow(Pose2 pose, float height, float v, float dt)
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

        // No progress for a while (caught on something, or the slope too steep): plan again from here.
        stuckTime = MathF.Abs(v) < 0.05f ? stuckTime + dt : 0;
        if (stuckTime > 4f)
        {
            var climbing = MathF.Abs(p.Height - pts[Math.Min(pts.Count - 1, index + 5)].Height) > 0.05f;
            trouble = string.Format(System.Globalization.CultureInfo.InvariantCulture, climbing ? "cannot climb the ramp at {0:0.0}, {1:0.0}" : "stuck at {0:0.0}, {1:0.0}", pose.X, pose.Z);
            replanDue = true;
            Enter(Phase.Stop);
        }
        if (AboutToTouch(pose, v, height, remaining))
        {
            return;
        }
        Drive(throttle, brake, steer, false);
    }

    /// <summary>How far ahead the autopilot looks for an obstacle it is about to touch, seconds of driving at the present speed and wheel.</summary>
    private const float LookAhead = 0.4f;

    /// <summary>Poses along the look ahead at which the clearance is taken.</summary>
    private const int LookSteps = 4;

    /// <summary>
    /// Whether the jeep, driven on as it goes for <see cref="LookAhead"/> (its speed, its wheel
    /// where it is; no further than its stretch of the drive has left), would touch something:
    /// then it stops at once, as after a touch, backs off and plans again — so the drive's small
    /// errors in a tight spot end in a stop, not a crash.
    /// </summary>
    private bool AboutToTouch(Pose2 pose, float v, float height, float remaining)
    {
        var speed = MathF.Abs(v);
        if (speed < RestSpeed)
        {
            return false;
        }
        var kappa = -jeep!.Steer / turning.RearRadiusAt(speed);
        var dir = v > 0 ? 1 : -1;
        // No further than the stretch goes (it stops at its end, where the drive turns about), and a little.
        var reach = MathF.Min(speed * LookAhead, MathF.Max(0f, remaining) + 0.1f) + 0.05f;
        // The closest the jeep comes to anything on the way (not only at its end: the nose swings out in a turn).
        var then = float.MaxValue;
        for (var k = 1; k <= LookSteps; k++)
        {
            then = MathF.Min(then, planner!.Clearance(planner.Advance(pose, dir, reach * k / LookSteps, kappa), height, 0.5f));
        }
        // Closing in on something (not leaving what it touches already).
        if (then > 0.02f || then >= gap - 0.01f)
        {
            return false;
        }
        backOff = v > 0 ? -1 : 1;
        trouble = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"nearly touched something at {pose.X:0.0}, {pose.Z:0.0}");
        if (++Figures.Replans > MaxReplans)
        {
            Fail(Trouble());
            return true;
        }
        Enter(Phase.Settle);
        Drive(0, 1, current.Steer, false);
        return true;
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
