using System.Numerics;

namespace Vireo.Game.Level.Planning;

/// <summary>The last part of a drive: a shot straight into the bay, lined up as a driver lines up with it.</summary>
public sealed partial class ParkingPlanner
{
    /// <summary>How near the bay a pose must be for the search to try a shot into it, metres.</summary>
    private const float ShotReach = 22f;

    /// <summary>The search tries a shot from every this many poses it looks at.</summary>
    private const int ShotEvery = 3;

    /// <summary>Length of a shot's steps, metres.</summary>
    private const float ShotStep = 0.1f;

    /// <summary>
    /// A drive into the bay from a pose in one direction, steered as a driver lines up with the
    /// bay's axis (feedback on the offset from the axis and the heading, within the jeep's lock and
    /// at the wheel's rate), ending when the jeep is parked; null when it would touch anything,
    /// leave the decks or overshoot. <paramref name="steer"/> is the curvature the wheel holds
    /// (null: standing, so it may start anywhere).
    /// </summary>
    private List<PlanStep>? Shot(Pose2 from, float height, int dir, float? steer, float maxCurvature, float margin)
    {
        var axis = level.Bay.Yaw;
        if (MathF.Abs(Wrap(from.Yaw - axis)) > MathF.PI / 2)
        {
            if (!level.BayEitherWay)
            {
                return null;
            }
            axis += MathF.PI;
        }
        if (MathF.Abs(Wrap(from.Yaw - axis)) > 75f * MathF.PI / 180f)
        {
            return null;
        }
        var travel = axis + (dir < 0 ? MathF.PI : 0f);
        var tf = Geometry.Forward(travel);
        var ts = Geometry.Side(travel);
        var centre = level.Bay.Position;
        // The jeep must start behind the bay's centre, the way it goes.
        if (Vector2.Dot(from.Position - centre, tf) > -0.3f)
        {
            return null;
        }
        const float lineUp = 2.6f;
        var rate = maxCurvature / 2f / StepLength * ShotStep;
        var kappa = steer ?? float.NaN;
        var pose = from;
        var h = height;
        var steps = new List<PlanStep>();
        for (var i = 0; i < 400; i++)
        {
            var rel = pose.Position - centre;
            var along = Vector2.Dot(rel, tf);
            if (along > GoalRadius)
            {
                return null;
            }
            if (along > -0.15f && AtGoal(pose, h))
            {
                return steps;
            }
            var e = Vector2.Dot(TurningPoint(pose) - centre, ts);
            var psi = Wrap(pose.Yaw + (dir < 0 ? MathF.PI : 0f) - travel);
            var want = dir * Math.Clamp(-e / (lineUp * lineUp) - 2f * MathF.Sin(psi) / lineUp, -maxCurvature, maxCurvature);
            kappa = float.IsNaN(kappa) ? want : kappa + Math.Clamp(want - kappa, -rate, rate);
            var next = Advance(pose, dir, ShotStep, kappa);
            var nh = DeckHeight(next.Position, h);
            if (nh == null || ((i & 1) == 0 && !Fits(next, nh.Value, margin)))
            {
                return null;
            }
            pose = next;
            h = nh.Value;
            steps.Add(new PlanStep(pose, h, dir, kappa));
        }
        return null;
    }
}
