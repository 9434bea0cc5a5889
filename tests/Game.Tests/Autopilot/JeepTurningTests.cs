using System.Numerics;
using Vireo.Game.Level.Autopilot;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Tests.Autopilot;

/// <summary>The autopilot's figures of each jeep's turn are what the jeep really does on the test track, with its own controls.</summary>
public sealed class JeepTurningTests
{
    public static TheoryData<int> Jeeps()
    {
        var d = new TheoryData<int>();
        for (var i = 0; i < JeepCatalogue.All.Count; i++)
        {
            d.Add(i);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void TheMeasuredTurningCircles_AreTheJeepsOwn_AtFullLockAndHalfLock(int jeep)
    {
        var turning = JeepTurning.Of(JeepCatalogue.All[jeep]);
        Assert.Equal(JeepCatalogue.All[jeep].ObjectName, turning.Jeep);
        foreach (var (speed, radius) in new[] { (JeepTurning.SlowSpeed, turning.RadiusSlow), (JeepTurning.FastSpeed, turning.RadiusFast) })
        {
            var full = Circle(jeep, 1f, speed, out _);
            Assert.InRange(full, radius * 0.98f, radius * 1.02f);
        }
        // Half lock turns on a circle about twice as wide: the curvature is close to proportional to the input.
        var half = Circle(jeep, 0.5f, JeepTurning.SlowSpeed, out var steerRate);
        Assert.InRange(half / turning.RadiusSlow, 1.85f, 2.05f);
        Assert.InRange(steerRate, turning.SteerRate * 0.95f, turning.SteerRate * 1.05f);
    }

    /// <summary>Drives full left at a steady speed and fits a circle to the body centre's path; also the wheel's swing rate, locks per second, from straight.</summary>
    private static float Circle(int jeep, float steer, float speed, out float steerRate)
    {
        var game = GameFixture.New(fps: 50);
        game.Runtime.Prefs.SetInt(Keys.JeepValue1, jeep);
        game.Start(SceneNames.TestTrack);
        var car = game.Runtime.LiveScenes().SelectMany(s => s.AllComponents<VehicleController>()).First(c => c.Owner.IsShown);
        var points = new List<Vector2>();
        steerRate = 0;
        for (var f = 0; f < 50 * 30; f++)
        {
            var v = car.ForwardSpeed;
            car.InputOverride = new VehicleInput(Math.Clamp((speed - v) * 0.5f, 0f, 1f), v > speed + 0.3f ? 0.3f : 0f, -steer, false);
            var before = car.Steer;
            game.Frames(1);
            if (f == 1)
            {
                steerRate = MathF.Abs(car.Steer - before) * 50f;
            }
            if (f > 50 * 12)
            {
                points.Add(new Vector2(car.Owner.Position.X, car.Owner.Position.Z));
            }
        }
        var c = Centre(points);
        return points.Average(p => Vector2.Distance(p, c));
    }

    /// <summary>Least-squares circle centre of points (the algebraic fit).</summary>
    private static Vector2 Centre(List<Vector2> p)
    {
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sxz = 0, syz = 0, sz = 0;
        foreach (var q in p)
        {
            double x = q.X, y = q.Y, z = x * x + y * y;
            sx += x;
            sy += y;
            sxx += x * x;
            syy += y * y;
            sxy += x * y;
            sxz += x * z;
            syz += y * z;
            sz += z;
        }
        var m = new double[3, 4] { { sxx, sxy, sx, sxz }, { sxy, syy, sy, syz }, { sx, sy, p.Count, sz } };
        for (var i = 0; i < 3; i++)
        {
            for (var k = i + 1; k < 3; k++)
            {
                var f = m[k, i] / m[i, i];
                for (var c = i; c < 4; c++)
                {
                    m[k, c] -= f * m[i, c];
                }
            }
        }
        var sol = new double[3];
        for (var i = 2; i >= 0; i--)
        {
            var s = m[i, 3];
            for (var c = i + 1; c < 3; c++)
            {
                s -= m[i, c] * sol[c];
            }
            sol[i] = s / m[i, i];
        }
        return new Vector2((float)(sol[0] / 2), (float)(sol[1] / 2));
    }
}
