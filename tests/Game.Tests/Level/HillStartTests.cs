using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Tests.Level;

/// <summary>
/// Hill starts in the real gameplay scene, on the steepest ramp of the fifty levels (every ramp of
/// the levels is of that slope or gentler): from a standstill on the brake, the wheel at full lock,
/// the gas comes on and the jeep climbs — never rolling back more than 0.1 m first — whether the
/// gas is the autopilot's slow pedal or a key held down.
/// </summary>
public sealed class HillStartTests
{
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    /// <summary>The steepest ramp of all the levels, the first of them in level order, with its level.</summary>
    private static readonly (LevelLayout Level, LevelPart Ramp) Steepest = Levels.Ground.Concat(Levels.ParkingLot).Concat(Levels.MultiStory)
        .SelectMany(l => l.Parts.Where(p => p.Kind == PartKind.Ramp).Select(p => (Level: l, Ramp: p)))
        .OrderByDescending(r => MathF.Round(r.Ramp.SlopeDegrees, 1)).First();

    /// <summary>Where the jeep starts: on the slope 3 m up from the foot facing up it, facing down it in reverse, or on the floor before the foot turned 30° off the ramp (one front wheel meets the slope first).</summary>
    public static TheoryData<int, string, int, string> Cases()
    {
        var data = new TheoryData<int, string, int, string>();
        for (var j = 0; j < JeepCatalogue.All.Count; j++)
        {
            foreach (var pose in new[] { "on the slope", "reversing up", "at the foot, askew" })
            {
                foreach (var side in new[] { -1, 1 })
                {
                    data.Add(j, pose, side, side < 0 ? "slow pedal" : "key");
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryJeepPullsAwayUpTheSteepestRamp_AtFullLock_RollingBackNoMoreThanATenth(int jeep, string pose, int side, string gas)
    {
        var (level, ramp) = Steepest;
        var game = LevelFixture.Play(ModeTable.Of(level.Mode).ButtonName, level.Number, jeep);
        game.Frames(2).Press("OkBut").Seconds(Entry.GearDelay + 0.2);
        var car = Gameply_Menu.instance!.ChosenJeep!.Get<VehicleController>()!;

        // The ramp's axis in the world, up the slope.
        var origin = LevelSlots.Of(level.Mode, level.Number);
        var from = origin + ramp.From;
        var d = ramp.To - ramp.From;
        var run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var up = new Vector3(d.X, 0, d.Z) / run;
        var slope = MathF.Atan2(d.Y, run);
        var rampYaw = MathF.Atan2(up.X, up.Z);
        var reverse = pose == "reversing up";
        Vector3 at;
        float yaw, pitch;
        if (pose == "at the foot, askew")
        {
            // Turned 25° off the ramp, set back across its axis so that it crawls onto the slope near the middle.
            yaw = rampYaw + side * 25f * MathUtil.Deg2Rad;
            var heading = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            var across = heading - up * Vector3.Dot(heading, up);
            at = from - up * (car.Settings.Length / 2 + 0.3f) - Vector3.Normalize(across) * 1.0f;
            pitch = 0;
        }
        else
        {
            at = from + up * 3f + new Vector3(0, 3f * MathF.Tan(slope), 0);
            yaw = reverse ? rampYaw + MathF.PI : rampYaw;
            pitch = reverse ? -slope : slope;
        }
        // Nose up the slope is a turn about the jeep's own right-hand axis (its left is +X).
        var rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        car.Owner.Components.OfType<IMovableBody>().First().PlaceAtRest(at + new Vector3(0, 0.05f, 0), rotation);

        // The wheel at full lock, to the one side or the other.
        var steer = (float)side;
        if (pose == "at the foot, askew")
        {
            // Crawl straight onto the slope until the front is up it (one front wheel meets it first,
            // the jeep stands cross-wise on its wheels), then stop there.
            game.Frames(10);
            var floor = car.Owner.Position.Y;
            var push = 0f;
            game.Until(() =>
            {
                var crawl = 0.4f - car.ForwardSpeed;
                push = Math.Clamp(push + crawl * 0.02f, 0, 1);
                car.InputOverride = new VehicleInput(Math.Clamp(0.2f + 2 * crawl + push, 0, 1), crawl < -0.2f ? 0.3f : 0, 0, false) { Gear = VehicleGear.Forward };
                return car.Owner.Position.Y - floor > 0.22f;
            }, 20, "the front up the slope");
        }
        car.InputOverride = new VehicleInput(0, 1, steer, false) { Gear = reverse ? VehicleGear.Reverse : VehicleGear.Forward };
        game.Seconds(1.5);
        var held = car.Owner.Position;
        car.InputOverride = null;

        var lowest = 0f;
        var highest = 0f;
        var t0 = game.Runtime.Time.Now;
        while (game.Runtime.Time.Now - t0 < 6 && highest < 0.3f)
        {
            var t = (float)(game.Runtime.Time.Now - t0);
            if (gas == "key")
            {
                game.Key(reverse ? "Down" : "Up", true).Key(steer < 0 ? "Left" : "Right", true);
            }
            else
            {
                // The autopilot's pedal: it comes on gently and rises while the jeep is slow.
                car.InputOverride = new VehicleInput(MathF.Min(1f, 0.12f + t * 0.6f), 0, steer, false);
            }
            game.Frames(1);
            var rise = car.Owner.Position.Y - held.Y;
            lowest = MathF.Min(lowest, rise);
            highest = MathF.Max(highest, rise);
        }
        var back = -lowest / MathF.Sin(slope);
        Assert.True(back <= 0.1f, $"{car.Settings.ObjectName} rolled {back:0.00} m back down {level.Name}'s ramp first");
        Assert.True(highest >= 0.3f, $"{car.Settings.ObjectName} climbed only {highest:0.00} m in 6 s");
        Assert.Equal(0, car.Owner.Get<levelfailed>()!.Hits);
    }
}
