/*
 * Drives the test track scene through a lab and checks the on-screen controls and the dashboard.
 * Input goes in as pointer events, key presses or direct drive commands, then the lab steps the
 * simulation so that the controls, the jeep and the needle can react before they are read. Each
 * test builds its own lab, so no mode or held key carries over to another.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Vehicle.TestTrack;
using Vireo.VehicleLab;

namespace Vireo.Vehicle.Tests;

/// <summary>The on-screen controls in each controller mode, worked with the pointer as the desktop does; the dashboard.</summary>
public sealed class ControlsTests
{
    private static VehicleControls Controls(DriveLab lab) => lab.Runtime.CurrentScene!.Find("Vehicle Controls")!.Get<VehicleControls>()!;

    [Theory]
    [InlineData(MobileControllerMode.TouchScreen)]
    [InlineData(MobileControllerMode.Tilt)]
    [InlineData(MobileControllerMode.SteeringWheel)]
    public void EachMode_ShowsItsControls_SteersRightWithThePointer_AndLetsGo(MobileControllerMode mode)
    {
        var lab = new DriveLab(1, mode);
        var c = Controls(lab);
        // Exactly the panel of the chosen mode may show; the other two must be hidden.
        Assert.Equal(mode == MobileControllerMode.TouchScreen, c.ButtonsPanel.IsShown);
        Assert.Equal(mode == MobileControllerMode.Tilt, c.TiltPanel.IsShown);
        Assert.Equal(mode == MobileControllerMode.SteeringWheel, c.WheelPanel.IsShown);
        var ui = lab.Runtime.Ui;
        // The throttle key stays held, because the yaw checked below changes only while the jeep
        // moves.
        lab.Key("Up", true);
        switch (mode)
        {
            case MobileControllerMode.TouchScreen:
                ui.PointerDown(c.RightButton.CanvasRect.Center);
                break;
            case MobileControllerMode.Tilt:
                var pad = c.TiltPad.CanvasRect;
                // 0.45 of the width right of the centre is just inside the pad's edge, which lies
                // at 0.5.
                ui.PointerDown(new Vector2(pad.Center.X + pad.Width * 0.45f, pad.Center.Y));
                break;
            default:
                // Grab the top of the wheel and drag it a quarter turn clockwise.
                var wheel = c.SteeringWheel.CanvasRect;
                // The grip circle has a radius of 0.4 of the width, so the pointer stays within
                // the wheel's rectangle.
                var r = wheel.Width * 0.4f;
                ui.PointerDown(wheel.Center - new Vector2(0, r));
                // Nine moves of 10 degrees carry the pointer round the rim in small turns rather
                // than one leap.
                for (var a = 10; a <= 90; a += 10)
                {
                    // Angles run clockwise from the top, with canvas y pointing down: 0 gives (0,
                    // -r), where the wheel was grabbed, and 90 gives (r, 0), its right side.
                    var rad = a * MathF.PI / 180f;
                    ui.PointerMove(wheel.Center + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * r);
                }
                break;
        }
        lab.Seconds(2);
        Assert.True(c.Steer > 0.4f, $"the controls steer {c.Steer:F2}");
        Assert.True(lab.Jeep.Steer > 0.4f, $"the jeep steers {lab.Jeep.Steer:F2}");
        Assert.True(lab.Body.Yaw < -5f, $"the jeep turned to {lab.Body.Yaw:F1}° (right is negative)");

        // The pointer is released at the canvas origin, not over the control, and the steering
        // must still return to exactly 0.
        ui.PointerUp(Vector2.Zero);
        lab.Seconds(1);
        // Buttons released, the wheel sprung back, the emulated phone levelled again.
        Assert.Equal(0f, c.Steer);
    }

    [Fact]
    public void Mode_SurvivesASceneLoad_AndTheKeysTiltTheLevel()
    {
        var lab = new DriveLab(0);
        // The mode is set on the runtime's settings, not on the scene's controls, which is why it
        // outlives the load below.
        VehicleSettings.Of(lab.Runtime).ControllerMode = MobileControllerMode.Tilt;
        lab.Step();
        Assert.True(Controls(lab).TiltPanel.IsShown);
        lab.Runtime.Scenes.Load(TestTrackScene.SceneName);
        lab.Step();
        // The load builds new controls, so they have to be looked up again.
        var c = Controls(lab);
        Assert.True(c.TiltPanel.IsShown);
        Assert.False(c.ButtonsPanel.IsShown);
        lab.Key("A", true);
        lab.Seconds(0.2);
        // 0.2 s at 2.5 a second gives -0.5, with 0.1 allowed either way.
        Assert.InRange(c.Tilt, -0.6f, -0.4f); // tilting takes a moment: 2.5 a second
        lab.Seconds(1);
        // After 1.2 s the rate alone would give -3, so this also checks the limit at -1.
        Assert.Equal(-1f, c.Tilt);
    }

    [Fact]
    public void Dashboard_TurnsTheNeedleItIsGiven_WithSpeed_AndShowsGearAndBrake()
    {
        var lab = new DriveLab(1);
        var dash = lab.Runtime.CurrentScene!.Find("Vehicle Canvas")!.Get<VehicleDashboard>()!;
        var own = dash.SpeedNeedle!;
        var other = lab.Runtime.CurrentScene!.CreateRoot("Other Needle");
        // The needle is swapped before the first step, so that the old one is never turned.
        dash.SpeedNeedle = other;
        lab.Step();
        Assert.Equal(dash.ZeroAngle, dash.NeedleAngle, 0.1f);
        lab.Drive(throttle: 1);
        lab.Seconds(3);
        var kmh = lab.Jeep.SpeedKmh;
        // Linear from the zero angle at rest to the full-scale angle at full-scale speed; half of
        // that speed gives the angle midway.
        var expected = dash.ZeroAngle + (dash.FullScaleAngle - dash.ZeroAngle) * kmh / dash.FullScaleKmh;
        Assert.Equal(expected, dash.NeedleAngle, 0.5f);
        var (axis, angle) = AxisAngle(other.LocalRotation);
        // Clockwise on screen is a negative turn about z (into the screen), as for every interface element.
        Assert.Equal(-expected, angle * axis.Z * 180f / MathF.PI, 0.5f);
        Assert.Equal(Quaternion.Identity, own.LocalRotation); // the replaced needle is left alone
        Assert.StartsWith("D", dash.GearText, StringComparison.Ordinal);
        Assert.False(dash.BrakeOn);
        lab.Drive(brake: 1);
        lab.Step(2); // read in one frame, acted on in the next physics step
        Assert.True(dash.BrakeOn);
        Assert.True(lab.Runtime.CurrentScene!.Find("Brake Light L")!.IsShown);
    }

    private static (Vector3 Axis, float Angle) AxisAngle(Quaternion q)
    {
        // For a unit quaternion W is the cosine of half the angle, so this is the sine of that
        // half.
        var s = MathF.Sqrt(1 - q.W * q.W);
        // Near no rotation the sine is almost 0 and dividing by it would give a meaningless axis,
        // so z with angle 0 is returned.
        return s < 1e-6f ? (Vector3.UnitZ, 0f) : (new Vector3(q.X, q.Y, q.Z) / s, 2 * MathF.Acos(q.W));
    }
}
