/*
 * Measures the turning radius of each jeep on the test track at three steering amounts and two
 * speeds, and prints it beside the model's minimum radius. Print starts a new game for each
 * combination, holds the speed, records the later part of the path and passes it to FitCircle; the
 * mean distance from the centre is the radius. It asserts nothing, so the output is there to be
 * read.
 */
using System.Numerics;
using Vireo.Engine.Headless;
using Vireo.Game.State;
using Vireo.Vehicle;
using Xunit.Abstractions;

namespace Vireo.Game.Tests.Autopilot;

public sealed class TurningMeasure(ITestOutputHelper output)
{
    [Fact]
    public void Print()
    {
        for (var j = 0; j < JeepCatalogue.All.Count; j++)
        {
            foreach (var steer in new[] { 1f, 0.5f, 0.25f })
            {
                foreach (var speed in new[] { 1.5f, 3f })
                {
                    var game = GameFixture.New(fps: 50);
                    // Set before Start, so that the track opens with jeep j.
                    game.Runtime.Prefs.SetInt(Keys.JeepValue1, j);
                    game.Start(SceneNames.TestTrack);
                    var jeep = game.Runtime.LiveScenes().SelectMany(s => s.AllComponents<VehicleController>()).First(c => c.Owner.IsShown);
                    var pts = new List<Vector2>();
                    for (var f = 0; f < 50 * 40; f++)
                    {
                        var v = jeep.ForwardSpeed;
                        // Throttle grows with the shortfall: at a target of 3 and a speed of 2 it
                        // is 0.5, and at or above the target it is 0.
                        var thr = Math.Clamp((speed - v) * 0.5f, 0f, 1f);
                        // Brakes only beyond 0.3 over the target, so throttle and brake are never
                        // applied together.
                        var br = v > speed + 0.3f ? 0.3f : 0f;
                        jeep.InputOverride = new VehicleInput(thr, br, -steer, false);
                        game.Frames(1);
                        // Skips the first 15 s of the 40 s run, so pulling away does not distort
                        // the circle.
                        if (f > 50 * 15)
                        {
                            pts.Add(new Vector2(jeep.Owner.Position.X, jeep.Owner.Position.Z));
                        }
                    }
                    var c = FitCircle(pts);
                    var r = pts.Average(p => Vector2.Distance(p, c));
                    output.WriteLine($"{JeepCatalogue.All[j].ObjectName} steer {steer} speed {speed}: radius {r:0.000} (v {jeep.ForwardSpeed:0.00}) model {Vireo.Game.Level.Planning.LevelFootprint.ShapeOf(JeepCatalogue.All[j]).MinTurnRadius:0.000}");
                }
            }
        }
    }

    private static Vector2 FitCircle(List<Vector2> p)
    {
        // Kasa fit.
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sxz = 0, syz = 0, sz = 0;
        var n = p.Count;
        foreach (var q in p)
        {
            double x = q.X, y = q.Y, z = x * x + y * y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y; sxz += x * z; syz += y * z; sz += z;
        }
        // Solve [sxx sxy sx; sxy syy sy; sx sy n] [a b c] = [sxz syz sz]
        var m = new double[3, 4] { { sxx, sxy, sx, sxz }, { sxy, syy, sy, syz }, { sx, sy, n, sz } };
        // Clears the entries below the diagonal. Rows are not swapped, so each pivot must be
        // nonzero, which needs points that do not all lie on one line.
        for (var i = 0; i < 3; i++)
        {
            for (var k = i + 1; k < 3; k++)
            {
                var f = m[k, i] / m[i, i];
                for (var c = i; c < 4; c++) m[k, c] -= f * m[i, c];
            }
        }
        var sol = new double[3];
        // Solves from the last row up, since each row needs the unknowns to its right.
        for (var i = 2; i >= 0; i--)
        {
            var s = m[i, 3];
            for (var c = i + 1; c < 3; c++) s -= m[i, c] * sol[c];
            sol[i] = s / m[i, i];
        }
        // The fit is x² + y² = a·x + b·y + c, so the centre is half of a and b.
        return new Vector2((float)(sol[0] / 2), (float)(sol[1] / 2));
    }
}
