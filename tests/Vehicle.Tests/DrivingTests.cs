/*
 * Measures the catalogue's jeeps on the simulated test track and holds the figures to fixed
 * limits. The theories take a catalogue index, build a DriveLab for it and let the lab's measuring
 * methods do the driving; the assertions only judge the returned numbers and the state the jeep is
 * left in. JeepsDifferNoticeably compares catalogue data without driving, and HitCounter collects
 * collision reports for the wall test.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Vehicle.TestTrack;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>
/// Every jeep of the catalogue on the test track, with the real physics: the driving table
/// (bench/Bench's drive-table prints the same figures).
/// </summary>
public class DrivingTests
{
    /// <summary>
    /// Passes indices because DriveLab chooses its jeep by index; a jeep added to the catalogue is
    /// covered without a change here.
    /// </summary>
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
        // ZeroTo20 first lets the jeep stand for a second, which is not part of the result.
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
        // The jeep drives along z, so x is its sideways drift: 5 cm at most, with half a degree of
        // yaw.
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
        var (metres, kmh) = lab.Reverse(3);
        Assert.True(metres > 5, $"only {metres:F2} m back");
        // Backward speed is negative, so the lower bound is the fastest allowed. A limit of 15
        // km/h, for example, would accept -16 to -10.
        Assert.InRange(kmh, -lab.Jeep.Settings.ReverseTopSpeedKmh - 1, -10);
        Assert.InRange(lab.Position.X, -0.05f, 0.05f);
        Assert.Equal(-1, lab.Jeep.GearNumber);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void ClimbsTheRampFromStandstill_AndHoldsOnItWithTheBrake(int jeep)
    {
        var (slip, climb, rollback) = new DriveLab(jeep).RampStart();
        Assert.True(slip < 0.01, $"slid {slip * 1000:F1} mm back on the brake");
        // RampStart reports NaN when the deck is not reached within 15 s; other failures show up
        // in the distances.
        Assert.False(double.IsNaN(climb), "never reached the deck at the top of the ramp");
        Assert.True(rollback < 0.01, $"rolled {rollback * 1000:F0} mm back before pulling away");

        // The first lab's jeep has driven up the ramp by now, so the long hold starts with a new
        // one, 6 m up the slope.
        var hold = new DriveLab(jeep);
        var (p, q) = DriveLab.OnRamp(6f);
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
        // The dashboard shows exactly nothing, not a flicker of a few thousandths.
        Assert.Equal(0f, lab.Jeep.SpeedKmh);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void HitsTheWallAtTopSpeed_WithoutPassingThroughOrBlowingUp_AndTheHitIsReported(int jeep)
    {
        var lab = new DriveLab(jeep);
        // Added before the run, so the first contact with the wall is recorded.
        var hits = lab.Body.Add(new HitCounter());
        var (past, finite) = lab.WallAtTopSpeed();
        Assert.True(finite, "the jeep's pose became NaN");
        // At most one 5 ms physics step of travel into the wall, for that one step.
        var topSpeed = lab.Jeep.Settings.TopSpeedKmh / 3.6;
        // With topSpeed in m/s, 36 km/h would be 10 m/s and allow 10 * 0.005 = 0.05 m.
        Assert.True(past < topSpeed * 0.005, $"the nose went {past:F2} m into the wall");
        Assert.True(lab.Position.Z < TestTrackScene.WallZ, "the jeep ended behind the wall");
        // Wide limits on the height, to catch a jeep thrown into the air or pushed through the
        // ground.
        Assert.InRange(lab.Position.Y, -0.5f, 3f);
        // Other contacts are filtered out by name. First throws if the wall was never reported,
        // which also fails the test.
        var first = hits.Hits.First(h => h.Other.Name == "Wall");
        Assert.True(first.RelativeSpeed > topSpeed * 0.8, $"the hit was reported at {first.RelativeSpeed:F1} m/s, the jeep came at {topSpeed:F1}");
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void DoesNotTunnelThroughAThinWall_AtTopSpeed(int jeep)
    {
        // A wall as thin as a level's outer walls (0.2 m), put up across the road while the scene runs.
        var lab = new DriveLab(jeep);
        var thin = lab.Runtime.CurrentScene!.CreateRoot("Thin Wall");
        // The centre lies half the thickness behind WallZ, so the near face is exactly at WallZ,
        // the plane WallAtTopSpeed measures from. At x = 60 the track's own wall, which ends at x
        // = 20, cannot stop the jeep instead.
        thin.LocalPosition = new Vector3(60, 1, TestTrackScene.WallZ + 0.1f);
        thin.Add(new BoxCollider { Size = new Vector3(10, 2, 0.2f) });
        var (past, finite) = lab.WallAtTopSpeed(x: 60);
        Assert.True(finite);
        Assert.True(past < 0.1, $"the nose went {past:F2} m into a 0.2 m wall");
        Assert.True(lab.Position.Z < TestTrackScene.WallZ, "the jeep passed through the thin wall");
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void CreepsAtWalkingPace_AndStopsWithinAHandspan(int jeep)
    {
        // A tap of the gas key moves the jeep a little and it stands again by itself.
        var (peak, rolled) = new DriveLab(jeep).Tap(0.25);
        Assert.InRange(peak, 0.5, 3);
        // The lower bound matters too: a tap must move the jeep at least 2 cm.
        Assert.InRange(rolled, 0.02, 0.5);
        // From walking pace the foot brake stops it within a quarter of a metre.
        var stop = new DriveLab(jeep).StopFromWalkingPace();
        Assert.InRange(stop, 0.05, 0.3);
    }

    [Fact]
    public void JeepsDifferNoticeably()
    {
        var all = JeepCatalogue.All;
        Assert.True(all.Count >= 5);
        // Distinct drops repeated names, so the counts agree only if no two jeeps share one.
        Assert.Equal(all.Count, all.Select(j => j.ObjectName).Distinct().Count());
        Assert.True(all.Max(j => j.Mass) / all.Min(j => j.Mass) > 1.8f);
        Assert.True(all.Max(j => j.Length) - all.Min(j => j.Length) > 1f);
        Assert.True(all.Max(j => j.EngineTorque) / all.Min(j => j.EngineTorque) > 2f);
        Assert.True(all.Max(j => j.SteerLock) - all.Min(j => j.SteerLock) >= 2f);
    }
}

/// <summary>Keeps the collision-enter reports its object hears.</summary>
internal sealed class HitCounter : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so the first match is the first impact.
    /// </summary>
    public List<Collision> Hits { get; } = new();

    protected override void OnCollisionBegin(Collision collision) => Hits.Add(collision);
}
