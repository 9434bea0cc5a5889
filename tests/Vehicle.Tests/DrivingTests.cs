using System.Numerics;
using Vireo.Game.Scenes;

namespace Vireo.Vehicle.Tests;

/// <summary>Every jeep of the catalogue on the test track, with the real physics.</summary>
public class DrivingTests
{
    public static TheoryData<int> Jeeps()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < JeepCatalogue.All.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void PullsAwayBriskly_ButNotLikeARacer(int jeep)
    {
        var seconds = new DriveLab(jeep).ZeroTo20();
        Assert.InRange(seconds, 1.0, 2.5);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void StopsFrom20KmhWithinAFewMetres_StraightAndLevel(int jeep)
    {
        var lab = new DriveLab(jeep);
        var metres = lab.BrakingDistanceFrom20();
        Assert.InRange(metres, 1.5, 3.5);
        Assert.InRange(lab.Position.X, -0.05f, 0.05f);
        Assert.InRange(lab.Body.Yaw, -0.5f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void TurnsInACircleOf9To13Metres(int jeep)
    {
        var metres = new DriveLab(jeep).TurningCircle();
        Assert.InRange(metres, 9.0, 13.0);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void ReversesStraightBack_AtALimitedSpeed(int jeep)
    {
        var lab = new DriveLab(jeep);
        lab.Jeep.SetGear(VehicleGear.Reverse);
        lab.Seconds(0.5);
        lab.Key("Up", true);
        lab.Seconds(3);
        Assert.True(lab.Position.Z < -5f, $"only {lab.Position.Z:F2} m back");
        Assert.InRange(lab.Speed * 3.6f, -26f, -10f);
        Assert.InRange(lab.Position.X, -0.05f, 0.05f);
        Assert.Equal(-1, lab.Jeep.GearNumber);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void ClimbsTheRampFromStandstill_AndHoldsOnItWithTheBrake(int jeep)
    {
        var lab = new DriveLab(jeep);
        var (p, q) = DriveLab.OnRamp(2f);
        lab.Place(p, q);
        lab.Key("Down", true);
        lab.Seconds(2);
        Assert.True(Vector3.Distance(p, lab.Position) < 0.05f, "the jeep slid back on the brake");
        lab.Key("Down", false);
        lab.Key("Up", true);
        var top = TestTrackScene.RampFoot.Z + TestTrackScene.RampRun + 2f;
        lab.RunUntil(() => lab.Position.Z > top, 15, "the deck at the top of the ramp");

        var hold = new DriveLab(jeep);
        (p, q) = DriveLab.OnRamp(6f);
        hold.Place(p, q);
        var drift = hold.Drift(60, new VehicleInput(0, 1, 0, false));
        Assert.True(drift < 0.01, $"drifted {drift * 1000:F1} mm in 60 s on the ramp");
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void StandsStillOnTheFlat_WithoutJitter(int jeep)
    {
        var lab = new DriveLab(jeep);
        var drift = lab.Drift(60, VehicleInput.None);
        Assert.True(drift < 0.01, $"drifted {drift * 1000:F1} mm in 60 s");
        Assert.True(lab.Jeep.Body.IsSleeping, "the jeep is still moving");
        Assert.Equal(0f, lab.Jeep.SpeedKmh);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void HitsTheWallAtTopSpeed_WithoutPassingThroughOrBlowingUp(int jeep)
    {
        var lab = new DriveLab(jeep);
        var s = lab.Jeep.Settings;
        var start = new Vector3(0, 0, TestTrackScene.WallZ - 25f);
        lab.Place(start, Quaternion.Identity);
        lab.Seconds(0.5);
        lab.Jeep.Body.Velocity = new Vector3(0, 0, s.TopSpeedKmh / 3.6f);
        lab.Key("Up", true);
        var front = 0f;
        for (var i = 0; i < 150; i++)
        {
            lab.Step();
            front = Math.Max(front, lab.Position.Z + s.Length / 2);
            Assert.True(float.IsFinite(lab.Position.X + lab.Position.Y + lab.Position.Z), "the jeep's pose became NaN");
        }
        Assert.True(front < TestTrackScene.WallZ + 0.3f, $"the nose reached {front:F2} m; the wall is at {TestTrackScene.WallZ} m");
        Assert.True(lab.Position.Z < TestTrackScene.WallZ, "the jeep ended behind the wall");
        Assert.InRange(lab.Position.Y, -0.5f, 3f);
    }

    [Fact]
    public void JeepsDifferNoticeably()
    {
        var all = JeepCatalogue.All;
        Assert.True(all.Count >= 5);
        Assert.Equal(all.Count, all.Select(j => j.ObjectName).Distinct().Count());
        Assert.True(all.Max(j => j.Mass) / all.Min(j => j.Mass) > 1.8f);
        Assert.True(all.Max(j => j.Length) - all.Min(j => j.Length) > 1f);
        Assert.True(all.Max(j => j.EngineTorque) / all.Min(j => j.EngineTorque) > 2f);
        Assert.True(all.Max(j => j.SteerLock) - all.Min(j => j.SteerLock) >= 2f);
    }
}
