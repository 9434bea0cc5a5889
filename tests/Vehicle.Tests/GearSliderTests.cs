using Vireo.Engine.Ui;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>The test track's gear slider is registered with the dashboard: its value picks the gear.</summary>
public class GearSliderTests
{
    [Theory]
    [InlineData(0f, VehicleGear.Forward, 1)]
    [InlineData(0.5f, VehicleGear.Neutral, 0)]
    [InlineData(1f, VehicleGear.Reverse, -1)]
    public void SliderValue_PicksTheGear_AndTheJeepGoesThatWayUnderGas(float value, VehicleGear gear, int direction)
    {
        var lab = new DriveLab(0);
        var slider = lab.Runtime.CurrentScene!.Find("Gear Slider")!.Get<UiScrollbar>()!;
        // Start from the other end so that setting the value is a change.
        slider.Value = value < 0.5f ? 1f : 0f;
        slider.Value = value;
        lab.Step();
        Assert.Equal(gear, lab.Jeep.Gear);
        Assert.Contains(slider, lab.Runtime.CurrentScene!.Find("Vehicle Canvas")!.Get<VehicleDashboard>()!.GearSliders);

        lab.Key("Up", true);
        lab.Seconds(2);
        var moved = lab.Position.Z;
        switch (direction)
        {
            case 1:
                Assert.True(moved > 2f, $"went {moved:F2} m in first gear");
                Assert.Equal("D1", lab.Runtime.CurrentScene!.Find("Vehicle Canvas")!.Get<VehicleDashboard>()!.GearText);
                break;
            case -1:
                Assert.True(moved < -2f, $"went {moved:F2} m in reverse");
                break;
            default:
                Assert.InRange(moved, -0.01f, 0.01f); // neutral: the engine revs, the jeep stays
                Assert.True(lab.Jeep.Rpm > lab.Jeep.Settings.IdleRpm * 2, "the engine did not rev in neutral");
                break;
        }
    }
}
