using Vireo.Game.Level.Planning;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Autopilot;

/// <summary>
/// How a jeep of the showroom really turns, measured on the test track with its own controls
/// (full lock, held at a steady speed; the test that measures them keeps these figures true):
/// the radius of the circle its body centre drives at 1.5 and at 3 m/s, and how fast its wheel
/// swings out from straight, in full locks per second (it turns further to the same side at two
/// thirds of that). The body centre's curvature is close to proportional to the
/// steering input (half lock turns on a circle 1.94 times as wide), and the lock narrows a little
/// with speed.
/// </summary>
public sealed record JeepTurning(string Jeep, float RadiusSlow, float RadiusFast, float SteerRate)
{
    /// <summary>The speeds of the two measured circles, m/s.</summary>
    public const float SlowSpeed = 1.5f;
    public const float FastSpeed = 3f;

    /// <summary>The planner turns no tighter than the measured circle at this speed, widened by <see cref="PlanHeadroom"/>, so the tracker keeps steering in hand.</summary>
    public const float PlanSpeed = 2.5f;
    public const float PlanHeadroom = 1.05f;

    /// <summary>Measured figures, in showroom order.</summary>
    public static readonly IReadOnlyList<JeepTurning> Measured = new[]
    {
        new JeepTurning("Jeep Scout", 3.731f, 3.859f, 3.9f),
        new JeepTurning("Jeep Ranger", 4.301f, 4.447f, 3.45f),
        new JeepTurning("Jeep Trail", 4.806f, 4.971f, 3.0f),
        new JeepTurning("Jeep Mule", 4.869f, 5.024f, 2.7f),
        new JeepTurning("Jeep Bison", 4.915f, 5.084f, 3.0f),
    };

    /// <summary>The figures of a jeep; a jeep not measured yet falls back on its geometry (a slightly tighter circle than the real one).</summary>
    public static JeepTurning Of(JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        foreach (var t in Measured)
        {
            if (t.Jeep == jeep.ObjectName)
            {
                return t with { CentreAhead = jeep.WheelBase / 2 };
            }
        }
        var r = JeepShape.FromGeometry(jeep).MinTurnRadius * 1.06f;
        return new JeepTurning(jeep.ObjectName, r, r * 1.03f, jeep.SteerSpeed * 1.5f) { CentreAhead = jeep.WheelBase / 2 };
    }

    /// <summary>Half the wheelbase: how far the body centre lies ahead of the rear axle, metres.</summary>
    public float CentreAhead { get; init; }

    /// <summary>
    /// The fastest the jeep may drive where its plan turns the wheel as fast as plans do (half a
    /// lock in 0.7 m), m/s: the wheel keeps up at its slower rate, turning further to one side.
    /// </summary>
    public float SteeringSpeed => SteerRate / 1.5f * 0.7f / 0.5f;

    /// <summary>Radius of the body centre's circle at full lock at a speed, metres.</summary>
    public float RadiusAt(float speed)
    {
        var t = (MathF.Abs(speed) - SlowSpeed) / (FastSpeed - SlowSpeed);
        return MathF.Max(RadiusSlow * 0.9f, RadiusSlow + (RadiusFast - RadiusSlow) * t);
    }

    /// <summary>Radius of the rear axle's circle at full lock at a speed, metres (the rear axle runs along the heading; the centre swings outside it).</summary>
    public float RearRadiusAt(float speed)
    {
        var r = RadiusAt(speed);
        return MathF.Sqrt(MathF.Max(r * r - CentreAhead * CentreAhead, 1f));
    }

    /// <summary>The steering input (−1 full left … +1 full right) that turns the rear axle on a curvature (1/m, + = left) at a speed.</summary>
    public float SteerFor(float curvature, float speed) => Math.Clamp(-curvature * RearRadiusAt(speed), -1f, 1f);

    /// <summary>The jeep as the autopilot plans with it: its collider's footprint and heights, its measured turn about the rear axle.</summary>
    public JeepShape ShapeFor(JeepSettings jeep)
    {
        ArgumentNullException.ThrowIfNull(jeep);
        return new JeepShape(jeep.Length, jeep.Width, RearRadiusAt(PlanSpeed) * PlanHeadroom, BodyLow: 0.1f, BodyHigh: jeep.Height, CentreAhead: CentreAhead);
    }
}
