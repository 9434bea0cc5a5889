/*
 * Drives jeep 1 from different input sources and checks that they lead to the same input record
 * and the same motion. Two dictionaries map a readable name to an action that applies one source
 * to a lab, and the theories run that action before letting time pass. The last test sets several
 * sources at once to check which one wins.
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
        /// Lets a test show that the driver really was consulted.
        /// </summary>
        public int Asked { get; private set; }

        public VehicleInput Drive(VehicleController vehicle)
        {
            Asked++;
            return input;
        }
    }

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

    private static readonly Dictionary<string, Action<DriveLab>> ReverseGas = new()
    {
        ["key R then Up"] = lab =>
        {
            lab.Key("R", true);
            // A frame has to run while R is down; pressed and released between two frames, the key
            // could go unnoticed.
            lab.Step();
            lab.Key("R", false);
            lab.Key("Up", true);
        },
        ["pad LB then right trigger"] = lab =>
        {
            var pad = lab.Runtime.Input.Gamepad;
            pad.Connected = true;
            pad.SetButton("LB", true);
            // The button needs a frame of its own for the same reason as the R key.
            lab.Step();
            pad.SetButton("LB", false);
            pad.RightTrigger = 1f;
        },
        ["driver asking reverse"] = lab => lab.Jeep.Driver = new FixedDriver(new VehicleInput(1, 0, 0, false) { Gear = VehicleGear.Reverse }),
    };

    /// <summary>
    /// Only the names go to xUnit, which keeps the test names readable; the test looks the action
    /// up again. A new dictionary entry is tested without further code.
    /// </summary>
    public static TheoryData<string> GasInputs() => new(Gas.Keys);

    public static TheoryData<string> ReverseInputs() => new(ReverseGas.Keys);

    [Theory]
    [MemberData(nameof(GasInputs))]
    public void Gas_DrivesTheJeepForward(string how)
    {
        var lab = new DriveLab(1);
        lab.Seconds(0.5);
        // Taken after half a second of standing, so movement while the jeep settles is not
        // counted.
        var start = lab.Position;
        Gas[how](lab);
        lab.Seconds(2);
        Assert.True(lab.Jeep.Input.Throttle > 0.99f, $"{how}: throttle read {lab.Jeep.Input.Throttle:F2}");
        // Projecting onto the nose direction ignores sideways drift and makes backward travel
        // negative, which the reverse test relies on.
        var moved = Vector3.Dot(lab.Position - start, lab.Body.Forward);
        Assert.True(moved > 2f, $"{how}: the jeep moved {moved:F2} m forward in 2 s");
        Assert.Equal(VehicleGear.Forward, lab.Jeep.Gear);
    }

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

    [Fact]
    public void TheOverride_WinsOverTheDriver_AndTheDriverOverTheKeys()
    {
        var lab = new DriveLab(1);
        var driver = new FixedDriver(new VehicleInput(0, 1, 0, false));
        lab.Jeep.Driver = driver;
        lab.Key("Up", true);
        lab.Step(3);
        Assert.True(driver.Asked >= 3);
        // The driver asks for the brake alone while Up is held, so any throttle here would have
        // leaked through from the key.
        Assert.Equal(new VehicleInput(0, 1, 0, false), lab.Jeep.Input);
        // The driver stays set, so the exact match below shows that the override replaces the
        // whole record and is not blended with it.
        lab.Jeep.InputOverride = new VehicleInput(0, 0, 0.5f, true);
        lab.Step();
        Assert.Equal(new VehicleInput(0, 0, 0.5f, true), lab.Jeep.Input);
    }
}
