/*
 * Drives a jeep headless on the test track and checks which input the vehicle takes from keys,
 * gamepad, driver object and override, and how it then moves. Two tables pair a case name with an
 * action that sets up one way of driving; the theories receive the names, look the action up and
 * apply it to a fresh DriveLab. The tests set state, run frames of 0.02 s, then read Jeep.Input,
 * Gear, Steer or the position. A key or trigger stays as set until the test changes it, so it acts
 * through the frames that follow.
 */
using System.Numerics;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>
/// Every way of driving fills the same input record and moves the jeep the same way: the keys, the
/// gamepad, and a driver standing in for the player (an autopilot).
/// </summary>
public sealed class DriverInputTests
{
    /// <summary>Asks for the same input every frame, as an autopilot would.</summary>
    private sealed class FixedDriver(VehicleInput input) : IVehicleDriver
    {
        /// <summary>
        /// Counts the calls to Drive, so a test can tell that the vehicle really consulted the
        /// driver.
        /// </summary>
        public int Asked { get; private set; }

        public VehicleInput Drive(VehicleController vehicle)
        {
            Asked++;
            return input;
        }
    }

    /// <summary>
    /// The theories pass only the name and look the action up here, so a new entry becomes a test
    /// case by itself and a failure message can say which way of driving broke.
    /// </summary>
    private static readonly Dictionary<string, Action<DriveLab>> Gas = new()
    {
        ["key Up"] = lab => lab.Key("Up", true),
        ["key W"] = lab => lab.Key("W", true),
        ["pad right trigger"] = lab =>
        {
            lab.Runtime.Input.Gamepad.Connected = true;
            lab.Runtime.Input.Gamepad.RightTrigger = 1f;
        },
        ["driver"] = lab => lab.Jeep.Driver = new FixedDriver(new VehicleInput(1, 0, 0, false)),
    };

    /// <summary>
    /// The actions that first pick reverse need a frame between picking the gear and giving gas;
    /// the others rely on the jeep standing still. The driver differs from the pedals: it asks for
    /// throttle, not brake, and names the gear itself.
    /// </summary>
    private static readonly Dictionary<string, Action<DriveLab>> ReverseGas = new()
    {
        // As in a driving game: in reverse, Down is the gas (Up would be the brake, and at a standstill first gear).
        ["key R then Down"] = lab =>
        {
            lab.Key("R", true);
            // Runs one frame with R down; pressed and let go between two frames, the key would be
            // up again before any frame ran.
            lab.Step();
            lab.Key("R", false);
            lab.Key("Down", true);
        },
        ["key Down at rest"] = lab => lab.Key("Down", true),
        ["key S at rest"] = lab => lab.Key("S", true),
        ["pad LB then left trigger"] = lab =>
        {
            var pad = lab.Runtime.Input.Gamepad;
            pad.Connected = true;
            pad.SetButton("LB", true);
            lab.Step();
            pad.SetButton("LB", false);
            pad.LeftTrigger = 1f;
        },
        ["pad left trigger at rest"] = lab =>
        {
            lab.Runtime.Input.Gamepad.Connected = true;
            lab.Runtime.Input.Gamepad.LeftTrigger = 1f;
        },
        ["driver asking reverse"] = lab => lab.Jeep.Driver = new FixedDriver(new VehicleInput(1, 0, 0, false) { Gear = VehicleGear.Reverse }),
    };

    public static TheoryData<string> GasInputs() => new(Gas.Keys);

    public static TheoryData<string> ReverseInputs() => new(ReverseGas.Keys);

    [Theory]
    [MemberData(nameof(GasInputs))]
    public void Gas_DrivesTheJeepForward(string how)
    {
        var lab = new DriveLab(1);
        lab.Seconds(0.5);
        var start = lab.Position;
        Gas[how](lab);
        lab.Seconds(2);
        Assert.True(lab.Jeep.Input.Throttle > 0.99f, $"{how}: throttle read {lab.Jeep.Input.Throttle:F2}");
        // Projects the movement on the jeep's nose as it points at the end, so sideways drift does
        // not count and backward travel comes out negative.
        var moved = Vector3.Dot(lab.Position - start, lab.Body.Forward);
        Assert.True(moved > 2f, $"{how}: the jeep moved {moved:F2} m forward in 2 s");
        Assert.Equal(VehicleGear.Forward, lab.Jeep.Gear);
    }

    /// <summary>
    /// The gear is checked as well as the movement, since a jeep that merely rolled back could pass
    /// on distance alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReverseInputs))]
    public void ReverseGear_ThenGas_DrivesTheJeepBackward(string how)
    {
        var lab = new DriveLab(1);
        lab.Seconds(0.5);
        var start = lab.Position;
        ReverseGas[how](lab);
        lab.Seconds(2);
        Assert.Equal(VehicleGear.Reverse, lab.Jeep.Gear);
        var moved = Vector3.Dot(lab.Position - start, lab.Body.Forward);
        Assert.True(moved < -1f, $"{how}: the jeep moved {moved:F2} m along its nose in 2 s");
    }

    /// <summary>
    /// All sources are left on while the next one is added: Up asks for gas, the driver for full
    /// brake, the override for half steer and handbrake. The whole input must equal the winner's,
    /// so a mixture of two sources fails too.
    /// </summary>
    [Fact]
    public void TheOverride_WinsOverTheDriver_AndTheDriverOverTheKeys()
    {
        var lab = new DriveLab(1);
        var driver = new FixedDriver(new VehicleInput(0, 1, 0, false));
        lab.Jeep.Driver = driver;
        lab.Key("Up", true);
        lab.Step(3);
        Assert.True(driver.Asked >= 3);
        Assert.Equal(new VehicleInput(0, 1, 0, false), lab.Jeep.Input);
        lab.Jeep.InputOverride = new VehicleInput(0, 0, 0.5f, true);
        lab.Step();
        Assert.Equal(new VehicleInput(0, 0, 0.5f, true), lab.Jeep.Input);
    }

    /// <summary>
    /// The counterpart of the ReverseGas cases: here the gear is set to reverse first, and the
    /// forward pedal at rest has to change it back before it can drive.
    /// </summary>
    [Theory]
    [InlineData("Up")]
    [InlineData("pad")]
    public void UpAtRestInReverse_EngagesFirstGear_AndDrivesForward(string how)
    {
        var lab = new DriveLab(1);
        lab.Seconds(0.5);
        lab.Jeep.SetGear(VehicleGear.Reverse);
        var start = lab.Position;
        if (how == "Up")
        {
            lab.Key("Up", true);
        }
        else
        {
            lab.Runtime.Input.Gamepad.Connected = true;
            lab.Runtime.Input.Gamepad.RightTrigger = 1f;
        }
        lab.Seconds(2);
        Assert.Equal(VehicleGear.Forward, lab.Jeep.Gear);
        Assert.True(Vector3.Dot(lab.Position - start, lab.Body.Forward) > 1f);
    }

    [Fact]
    public void DownWhileRollingForward_Brakes_ThenAtTheStopBacksUp()
    {
        var lab = new DriveLab(1);
        lab.Seconds(0.5);
        // Shift gives full throttle at once, so 1.5 s is enough to get the jeep rolling.
        lab.Key("LeftShift", true);
        lab.Key("Up", true);
        lab.Seconds(1.5);
        lab.Key("Up", false);
        lab.Key("LeftShift", false);
        lab.Key("Down", true);
        // Two frames after the press the jeep still rolls, so Down must read as a brake that is
        // building up, with no throttle and no gear change yet.
        lab.Step(2);
        Assert.Equal(VehicleGear.Forward, lab.Jeep.Gear);
        Assert.True(lab.Jeep.Input.Brake > 0.2f && lab.Jeep.Input.Throttle == 0f);
        lab.Seconds(0.6);
        Assert.True(lab.Jeep.Input.Brake > 0.99f, $"brake {lab.Jeep.Input.Brake:F2} after 0.6 s held");
        lab.RunUntil(() => lab.Jeep.Gear == VehicleGear.Reverse, 5, "reverse after the stop");
        // RunUntil returns on the first frame that shows reverse, so this is the speed at the
        // change itself: the gear may not flip while the jeep is still rolling noticeably.
        Assert.True(MathF.Abs(lab.Speed) < DriverInputMapping.StandstillSpeed + 0.05f);
        // Down is still held and has now turned from brake into gas, so the speed goes negative.
        lab.Seconds(1.5);
        Assert.True(lab.Speed < -0.5f, $"backing at {lab.Speed} m/s");
    }

    [Fact]
    public void AHeldPedalKeyBuildsUp_ShiftGivesFullAtOnce_TheTriggersKeepTheirTravel()
    {
        var lab = new DriveLab(1);
        lab.Seconds(1);
        lab.Key("Up", true);
        lab.Step();
        Assert.InRange(lab.Jeep.Input.Throttle, 0.3f, 0.8f);
        lab.Seconds(2);
        Assert.True(lab.Jeep.Input.Throttle > 0.99f, $"throttle {lab.Jeep.Input.Throttle:F2} after 2 s held");
        lab.Key("Up", false);
        // A second without the key lets the built-up throttle go, so the full value below comes
        // from Shift and not from the earlier hold.
        lab.Seconds(1);

        lab.Key("LeftShift", true);
        lab.Key("Up", true);
        lab.Step();
        Assert.Equal(1f, lab.Jeep.Input.Throttle);
        lab.Key("Up", false);
        lab.Key("LeftShift", false);
        lab.Step();

        var pad = lab.Runtime.Input.Gamepad;
        pad.Connected = true;
        pad.LeftTrigger = 0.3f;
        lab.Step();
        Assert.Equal(0.3f, lab.Jeep.Input.Brake, 1f / DriverInputMapping.Steps);
    }

    [Fact]
    public void SteeringKeys_ReachFullLockWithinAThirdOfASecond_AndCentreWhenLetGo_ThePadStaysAnalogue()
    {
        var lab = new DriveLab(1);
        lab.Seconds(0.5);
        lab.Key("Right", true);
        // A third of a second is 16.7 frames; 0.34 s makes it 17 whole ones.
        lab.Seconds(0.34);
        Assert.True(lab.Jeep.Steer > 0.999f, $"steer {lab.Jeep.Steer} after 0.34 s");
        lab.Key("Right", false);
        lab.Seconds(0.3);
        Assert.Equal(0f, lab.Jeep.Steer);

        var pad = lab.Runtime.Input.Gamepad;
        pad.Connected = true;
        pad.RightTrigger = 0.4f;
        pad.LeftStick = new Vector2(0.5f, 0f);
        lab.Step();
        // Analogue, to the nearest 1/4096 of the travel.
        Assert.Equal(0.4f, lab.Jeep.Input.Throttle, 1f / DriverInputMapping.Steps);
        // Half travel is 2048 of 4096 steps, so it must come through exactly; 0.4 would be step
        // 1638.4, which is why the throttle above needs a tolerance.
        Assert.Equal(0.5f, lab.Jeep.Input.Steer);
        Assert.Equal(0f, lab.Jeep.Input.SteerRate);
    }
}
