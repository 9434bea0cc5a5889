/*
 * Measures how the jeep answers to key presses: distance moved, speed gained or lost, and time to
 * full lock. Each test builds a DriveLab, lets it stand or brings it to speed with KeysUpTo, then
 * presses keys and samples the state frame by frame, at 0.02 s a frame. Extremes are collected
 * inside the loops because a peak or a roll back can be over before the last frame. Speeds are in
 * m/s and negative when backing, so the reverse tests negate them.
 */
using System.Numerics;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>
/// The keys as a parker uses them, on every jeep of the catalogue on level ground: taps that move
/// the jeep about as far as they are long, a brake key that slows before it stops, backing up at
/// walking pace, and steering keys that turn gently at speed.
/// </summary>
public sealed class KeyFeelTests
{
    /// <summary>
    /// Yields catalogue indexes, which is what DriveLab takes; a jeep added to the catalogue is
    /// tested without a change here, and must meet the same limits.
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

    /// <summary>Tap length (s) → the distance it may move the jeep from standing (cm).</summary>
    private static readonly (double Seconds, double MinCm, double MaxCm)[] Taps =
    {
        (0.2, 2, 15),
        (0.4, 6, 40),
        (0.8, 20, 120),
    };

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void AGasTapFromStanding_MovesTheJeepAboutAsFarAsItIsLong(int jeep)
    {
        var last = 0.0;
        // Taps must run from shortest to longest, as each distance is compared with the one
        // before: after a tap of 10 cm the next must exceed 15 cm. Each tap gets a fresh lab, so
        // no build-up or position carries over.
        foreach (var (seconds, min, max) in Taps)
        {
            var cm = new DriveLab(jeep).KeyTap(seconds, "Up") * 100;
            Assert.True(cm >= min && cm <= max, $"{JeepCatalogue.All[jeep].DisplayName}: a {seconds} s tap moved {cm:F1} cm, not {min}–{max}");
            Assert.True(cm > last * 1.5, $"a {seconds} s tap moved {cm:F1} cm, hardly more than the shorter one's {last:F1}");
            last = cm;
        }
    }

    /// <summary>
    /// The pauses lie on both sides of a third of a second: 0.28 s is 14 frames and 0.4 s is 20,
    /// with the limit near 16.7.
    /// </summary>
    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.28, true)]
    [InlineData(0.4, false)]
    [InlineData(0.6, false)]
    public void PressedAgainWithinAThirdOfASecond_TheGasGoesOnBuildingUp(double pause, bool keeps)
    {
        var lab = new DriveLab(1);
        lab.Seconds(1);
        lab.Key("Up", true);
        lab.Seconds(0.6);
        lab.Key("Up", false);
        lab.Seconds(pause);
        lab.Key("Up", true);
        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            lab.Step();
            peak = MathF.Max(peak, lab.Speed);
        }
        // Going on from 0.6 s of holding, the second press asks for 0.65–0.85 m/s; started afresh, for 0.35–0.55.
        if (keeps)
        {
            Assert.True(peak > 0.6f, $"after a {pause} s pause the second press peaked at {peak:F2} m/s");
        }
        else
        {
            Assert.True(peak < 0.6f, $"after a {pause} s pause the second press peaked at {peak:F2} m/s, as if it had gone on");
        }
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void TheBrakeKey_SlowsOnATap_AndStopsWhenHeld_ThenBacksUpAtWalkingPace(int jeep)
    {
        var tap = new DriveLab(jeep);
        tap.Seconds(1);
        tap.KeysUpTo(3.3f);
        var before = tap.Speed;
        tap.Key("Down", true);
        tap.Seconds(0.4);
        var lost = before - tap.Speed;
        // The loss must be felt yet leave the jeep rolling: from at least 3.3 m/s, losing 1.8
        // still leaves 1.5.
        Assert.InRange(lost, 0.5f, 1.8f);

        var held = new DriveLab(jeep);
        held.Seconds(1);
        held.KeysUpTo(20f / 3.6f);
        var brakeStart = held.Position;
        held.Key("Down", true);
        held.RunUntil(() => held.Speed < 0.05f, 3, "a stop on the held brake key");
        var metres = Vector3.Distance(brakeStart with { Y = 0 }, held.Position with { Y = 0 });
        // Stopping from 20 km/h (5.56 m/s) within 4.5 m takes a mean deceleration of about 3.4
        // m/s².
        Assert.True(metres < 4.5, $"{metres:F2} m from 20 km/h to a stop on the held key");
        held.RunUntil(() => held.Jeep.Gear == VehicleGear.Reverse, 2, "reverse after the stop");
        var fastest = 0f;
        // Down has stayed pressed since the braking, so these 6 s are driven in reverse. The lower
        // limit shows the jeep gets up to pace, the upper that the key's speed cap holds.
        for (var i = 0; i < 300; i++)
        {
            held.Step();
            fastest = MathF.Max(fastest, -held.Speed);
        }
        Assert.InRange(fastest, 2.4f, KeyFeel.ReverseKeySpeed + 0.03f);
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void ShiftAndDown_BackUpToTheJeepsOwnReverseSpeed(int jeep)
    {
        var lab = new DriveLab(jeep);
        lab.Seconds(1);
        lab.Key("LeftShift", true);
        lab.Key("Down", true);
        var fastest = 0f;
        for (var i = 0; i < 250; i++)
        {
            lab.Step();
            fastest = MathF.Max(fastest, -lab.Speed);
        }
        var own = lab.Jeep.Settings.ReverseTopSpeedKmh / 3.6f;
        Assert.InRange(fastest, own - 0.3f, own + 0.3f);
        // Shows that Shift lifts the cap of the plain key. Together with the range above it needs
        // a catalogue jeep whose own reverse speed is more than 0.7 m/s over that cap.
        Assert.True(fastest > KeyFeel.ReverseKeySpeed + 1f);
    }

    /// <summary>
    /// The time windows do not overlap, so passing all three rows proves that steering slows down
    /// with speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25, 0.4)]
    [InlineData(15f, 0.5, 0.8)]
    [InlineData(30f, 0.85, 1.2)]
    public void TheSteeringKeys_TurnToFullLockTheSlowerTheFasterTheJeepGoes(float kmh, double min, double max)
    {
        var lab = new DriveLab(1);
        lab.Seconds(1);
        if (kmh > 0)
        {
            lab.KeysUpTo(kmh / 3.6f);
        }
        lab.Key("Right", true);
        // KeysUpTo has let the gas go, so the jeep coasts while the wheel turns.
        var seconds = lab.RunUntil(() => lab.Jeep.Steer >= 0.999f, 3, "full lock");
        Assert.InRange(seconds, min, max);
        lab.Key("Right", false);
        var back = lab.RunUntil(() => lab.Jeep.Steer == 0f, 1, "the wheel back at the centre");
        Assert.True(back <= 0.3, $"back to the centre in {back:F2} s");
    }

    [Theory]
    [MemberData(nameof(Jeeps))]
    public void UpTheRamp_ATapMovesTheJeepUp_AndNeverBack(int jeep)
    {
        var lab = new DriveLab(jeep);
        var (p, q) = DriveLab.OnRamp(3f);
        lab.Place(p, q);
        lab.Seconds(2);
        var start = lab.Position.Z;
        var lowest = start;
        lab.Key("Up", true);
        for (var i = 0; i < 40; i++)
        {
            lab.Step();
            // Z grows up the ramp, so the smallest Z is the furthest roll back. It is followed
            // both while the gas takes over and for 3 s after release, as a jeep could slip at
            // either moment and still end higher.
            lowest = MathF.Min(lowest, lab.Position.Z);
        }
        lab.Key("Up", false);
        for (var i = 0; i < 150; i++)
        {
            lab.Step();
            lowest = MathF.Min(lowest, lab.Position.Z);
        }
        Assert.True(lab.Position.Z - start > 0.03f, $"a 0.8 s tap moved it {(lab.Position.Z - start) * 100:F1} cm up the ramp");
        Assert.True(start - lowest < 0.002f, $"rolled {(start - lowest) * 1000:F0} mm back");
    }

    [Fact]
    public void TheGasKeyPressedWhileRolling_DoesNotHoldTheJeepBack()
    {
        var lab = new DriveLab(1);
        lab.Seconds(1);
        lab.KeysUpTo(3f);
        // Coasts for five frames, so the reference speed is that of a jeep rolling with no key
        // held.
        lab.Step(5);
        var before = lab.Speed;
        lab.Key("Up", true);
        var slowest = before;
        for (var i = 0; i < 25; i++)
        {
            lab.Step();
            slowest = MathF.Min(slowest, lab.Speed);
        }
        Assert.True(slowest > before - 0.05f, $"pressing the gas at {before:F2} m/s slowed the jeep to {slowest:F2}");
        Assert.True(lab.Speed > before, "held, the gas speeds the jeep up");
    }
}
