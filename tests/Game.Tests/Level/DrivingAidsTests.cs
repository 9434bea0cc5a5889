/*
 * Runs the game headless, in its gameplay and menu scenes, to check the driving aids, the stars
 * awarded for parking and the saved switches. The first class plays levels through a runner: small
 * helpers fetch the jeep, the camera in view and the printed values, and the tests steer by key,
 * button or input override and compare what the aids show with the jeep's real pose. The second
 * class places or drives the jeep into the bay, reads the result panel and then looks for the same
 * result in the menus. State passes between scenes and runs through the preference store, so tests
 * write mode and level there before they start a scene. Changes are read a frame or more after the
 * input that causes them.
 */
using System.Numerics;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.Level.Aids;
using Vireo.Game.Menu;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Tests.Level;

/// <summary>The driving aids in the real gameplay scene: guide lines, parking sensors, top view, the cameras in reverse, the gear displays, the crash counter, the intro flight's clear view.</summary>
public sealed class DrivingAidsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The jeep comes from the static menu instance, not from the runner passed in, so call this
    /// once the gameplay scene has started and before another runner starts one.
    /// </summary>
    private static VehicleController Driven(SceneRunner game) => Gameply_Menu.instance!.ChosenJeep!.Get<VehicleController>()!;

    /// <summary>
    /// Among cameras that are shown, the highest priority wins; the sort is stable, so a tie goes
    /// to the one listed later. Last throws if no camera is shown.
    /// </summary>
    private static SceneObject Seen(SceneRunner game) =>
        game.Runtime.CurrentScene!.AllComponents<CameraView>().Where(c => c.Owner.IsShown)
            .OrderBy(c => c.Priority).Last().Owner;

    /// <summary>
    /// Starts a Ground level and presses OK on the instruction panel, without which the countdown
    /// does not run.
    /// </summary>
    private static SceneRunner Driving(int level = 1)
    {
        var game = LevelFixture.Ground(level).Seconds(1.2);
        return game.Press("OkBut");
    }

    /// <summary>A point of the jeep's frame (+X left, +Z ahead) in the world now.</summary>
    private static Vector3 World(VehicleController jeep, Vector3 local)
    {
        // Rotates the local point first and then adds the body's position; the other order would
        // swing the position about the world's origin.
        var (p, r) = jeep.Body.LivePose;
        return p + Vector3.Transform(local, r);
    }

    /// <summary>
    /// Drops the height: world X stays X and world Z becomes the 2D Y, so distances are measured on
    /// the ground.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The value a <c>report</c> of the object prints.</summary>
    private static float ReportedValue(SceneRunner game, string name) =>
        float.Parse(game.Report(name).Split("value=")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Curvature of the circle through three points on the ground, 1/m.</summary>
    private static float CircleCurvature(Vector2 a, Vector2 b, Vector2 c)
    {
        // The cross product is twice the triangle's signed area, and curvature is four times the
        // area over the product of the sides. For (1, 0), (0, 1), (-1, 0): cross 2, sides √2, √2
        // and 2, so 2 × 2 / 4 = 1, a circle of radius 1 m. Points in a line give 0; two equal
        // points give 0 / 0, so the jeep must have moved between samples.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        return 2f * MathF.Abs(cross) / ((b - a).Length() * (c - b).Length() * (c - a).Length());
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    [InlineData(-0.35f, true)]
    public void TheGuideLines_BendAsTheJeepReallyTurns_AtAHeldSteeringAngle(float steer, bool reverse)
    {
        var game = Driving();
        var jeep = Driven(game);
        if (reverse)
        {
            // The gear button is named for the gear it shows, not the one it selects: pressing
            // DriveButton puts the jeep in reverse, and pressing ReverseButton puts it back in
            // drive.
            game.Press("DriveButton");
        }
        // The wheel turned at a standstill, then a gentle push at the same angle: walking pace.
        jeep.InputOverride = new VehicleInput(0f, 0f, steer, false);
        game.Seconds(1);
        // Walking pace, held: a little gas whenever it drops under 3 km/h.
        void Creep(int frames)
        {
            // Gas is decided afresh each frame: 0.2 below 3 km/h, otherwise none and no brake, so
            // the speed hovers near 3 while the steering stays fixed.
            for (var f = 0; f < frames; f++)
            {
                jeep.InputOverride = new VehicleInput(jeep.SpeedKmh < 3f ? 0.2f : 0f, 0f, steer, false);
                game.Frames(1);
            }
        }
        // Lets the speed settle before the curvature is read, so that the lines and the later
        // drive belong to the same steady turn.
        Creep(90);
        var lines = game.Get("DrivingAids").Get<GuideLines>()!;
        Assert.True(game.IsShown("GuideLines"));
        Assert.InRange(jeep.SpeedKmh, 1f, GuideLines.ShowBelowKmh);
        var shown = lines.Curvature;
        // The driven curvature below has no sign, so this is the check that the lines bend to the
        // correct side.
        Assert.True(MathF.Sign(steer) == MathF.Sign(shown), $"steer {steer}, curvature {shown}");
        // The margin of 0.0006 covers a printed value rounded to three decimals, which can be
        // 0.0005 off.
        Assert.InRange(ReportedValue(game, "GuideLines"), shown - 6e-4f, shown + 6e-4f);

        // Where the drawn left wheel track lies now, and where the jeep's left wheel of the leading axle goes.
        var s = jeep.Settings;
        // Half the track width on +X is the left side. The leading axle is the front one in drive
        // and the rear one in reverse, half a wheelbase either way from the jeep's origin.
        var wheel = new Vector3(s.TrackWidth / 2f, 0f, (reverse ? -1f : 1f) * s.WheelBase / 2f);
        // ToList reads the positions now. Left lazy, the query would run after the drive below,
        // when the lines have moved along with the jeep.
        var drawn = Enumerable.Range(0, GuideLines.Segments).Select(k => Flat(game.Get($"Guide 0 {k}").Position)).ToList();
        var rear = new Vector3(0, 0, -s.WheelBase / 2f);
        var axle = new List<Vector2>();
        var wheelPath = new List<Vector2>();
        // Each sample is taken before the creep, so the first is the pose at which the lines were
        // captured; 60 samples, five frames apart.
        for (var k = 0; k < 60; k++)
        {
            axle.Add(Flat(World(jeep, rear)));
            wheelPath.Add(Flat(World(jeep, wheel)));
            Creep(5);
        }
        // A bump would knock the jeep off its circle and make the comparison meaningless, so the
        // run must be free of hits.
        Assert.Equal(0, jeep.Owner.Get<levelfailed>()!.Hits);
        // Samples 0, 30 and 59: points far apart keep small errors in position from swaying the
        // curvature.
        var driven = CircleCurvature(axle[0], axle[axle.Count / 2], axle[^1]);
        output.WriteLine(FormattableString.Invariant($"steer {steer}, {(reverse ? "reverse" : "forward")}: lines {shown:0.0000}/m, driven {driven:0.0000}/m ({(MathF.Abs(shown) / driven - 1f) * 100f:0.00} %) at {jeep.SpeedKmh:0.0} km/h"));
        // Compares sizes only, as a ratio: lines at 0.103/m against 0.100/m driven are 3 % out and
        // pass, 0.106 fails.
        Assert.True(MathF.Abs(MathF.Abs(shown) / driven - 1f) < 0.05f, $"lines {shown}, driven {driven}, speed {jeep.SpeedKmh}");
        Assert.InRange(MathF.Abs(shown), driven * 0.95f, driven * 1.05f);
        // Every drawn part of the track lies on the wheel's real path (10 cm), as far as the jeep went.
        // The lines measure travel along the rear axle's middle.
        var went = axle.Zip(axle.Skip(1), (a, b) => (b - a).Length()).Sum();
        var along = 0f;
        foreach (var point in drawn)
        {
            // Added before the check, so the first point counts as one segment along, not zero.
            // Points beyond the distance driven have no wheel path to compare with, and the loop
            // ends there.
            along += GuideLines.Length / GuideLines.Segments;
            if (along > went)
            {
                break;
            }
            // The distance is to the nearest sample, not to the path between samples, so sampling
            // less often would use up part of the 10 cm.
            var miss = wheelPath.Min(p => (p - point).Length());
            Assert.True(miss < 0.1f, $"drawn point {point} is {miss} m off the wheel's path, {along} m along of {went}");
        }
    }

    [Fact]
    public void TheGuideLines_ShowAheadInDriveAndBehindInReverse_OnlyWhenSlow_AndTheSettingHidesThem()
    {
        var game = Driving();
        var jeep = Driven(game);
        game.Frames(2);
        Assert.True(game.IsShown("GuideLines"));
        // In the jeep's own frame +Z is ahead, so the far end of the line lies beyond +5 m in
        // drive and beyond -5 m in reverse, whichever way the jeep faces.
        Assert.True(jeep.Owner.InverseTransformPoint(game.Get($"Guide 2 {GuideLines.Segments - 1}").Position).Z > 5f);
        game.Press("DriveButton").Frames(2);
        Assert.True(jeep.Owner.InverseTransformPoint(game.Get($"Guide 2 {GuideLines.Segments - 1}").Position).Z < -5f);
        game.Press("ReverseButton");
        jeep.InputOverride = new VehicleInput(1f, 0f, 0f, false);
        // Waits for 1 km/h over the limit, so the check does not sit on the threshold itself.
        game.Until(() => jeep.SpeedKmh > GuideLines.ShowBelowKmh + 1, 6, "15 km/h");
        game.Frames(1);
        Assert.False(game.IsShown("GuideLines"));

        var off = LevelFixture.Play(ModeTable.GroundButton, 1, before: g => AidSettings.SetGuideLines(g.Runtime.Prefs, false)).Seconds(1.2);
        Assert.False(off.IsShown("GuideLines"));
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(true, 0.5f)]
    [InlineData(true, 1.0f)]
    [InlineData(true, 2.0f)]
    [InlineData(false, 0.4f)]
    [InlineData(false, 1.5f)]
    public void TheSensors_MeasureTheGapToAPlacedWall(bool front, float gap)
    {
        var game = Driving();
        var jeep = Driven(game);
        var s = jeep.Settings;
        var start = jeep.Owner.Position;
        var ahead = front ? 1f : -1f;
        var wall = game.Runtime.CurrentScene!.CreateRoot("Test Wall");
        wall.Add(new BoxCollider { Size = new Vector3(4f, 2f, 0.3f), Center = new Vector3(0, 1f, 0) });
        wall.Add(new ShapeVisual { Size = new Vector3(4f, 2f, 0.3f), Offset = new Vector3(0, 1f, 0) });
        // The wall's centre goes half a jeep length, the gap and half the wall's 0.3 m thickness
        // away, which leaves its near face exactly the gap from the bumper. The offset is along
        // world Z, so it relies on the jeep starting out parallel to that axis.
        wall.SetPose(start + new Vector3(0, 0, ahead * (s.Length / 2f + gap + 0.15f)), Quaternion.Identity);
        if (!front)
        {
            game.Press("DriveButton");
        }
        game.Frames(3);
        var name = front ? "SensorFront" : "SensorRear";
        var other = front ? "SensorRear" : "SensorFront";
        var sensor = game.Get(name).Get<ParkingSensor>()!;
        Assert.InRange(sensor.Distance, gap - 0.03f, gap + 0.03f);
        Assert.InRange(ReportedValue(game, name), sensor.Distance - 6e-4f, sensor.Distance + 6e-4f);
        // With nothing to measure, a sensor reads its full range.
        Assert.Equal(ParkingSensor.Range, game.Get(other).Get<ParkingSensor>()!.Distance);
        // Bars: green within 2.5 m, amber within 1.2 m, red within 0.6 m.
        var lit = sensor.Bars.Count(b => b.Color.G > 100 || b.Color.R > 200);
        // A bar counts as lit by its bright green or red, and one should be lit for each limit
        // above the gap. With limits of 2.5, 1.2 and 0.6 m, a gap of 2.0 lights one, 1.0 two and
        // 0.2 three.
        Assert.Equal(ParkingSensor.BarBelow.Count(b => gap < b), lit);
        // The gaps are whole tenths and the reading is within 0.03 m of them, so rounding to one
        // decimal gives the nominal figure.
        Assert.Equal($"{gap:0.0} m", game.Text($"{name} Gap"));

        // Heard from the sensor the gear drives toward: beeps, quicker when closer; the tone when very close.
        var beep = sensor.Beep;
        var before = beep.PlayCount;
        game.Seconds(2);
        if (gap < ParkingSensor.ToneBelow)
        {
            Assert.True(sensor.Tone.IsPlaying);
        }
        else
        {
            // Beeps due in the two seconds. An interval of 0.5 s gives 4 and accepts 3 to 5, since
            // the window can open or close partway through an interval.
            var expected = 2f / ParkingSensor.BeepInterval(gap);
            Assert.InRange(beep.PlayCount - before, expected - 1.5f, expected + 1.5f);
            Assert.False(sensor.Tone.IsPlaying);
        }
        Assert.Equal(0, game.Get(other).Get<ParkingSensor>()!.Beep.PlayCount);
    }

    [Fact]
    public void TheSensorSound_StaysQuietWhenSwitchedOff()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, before: g => AidSettings.SetSensorSound(g.Runtime.Prefs, false)).Seconds(1.2).Press("OkBut");
        var jeep = Driven(game);
        var wall = game.Runtime.CurrentScene!.CreateRoot("Test Wall");
        // A collider without a visual is enough for the sensor to read. The 0.35 m below less half
        // the thickness, 0.15, leaves a gap of 0.2 m, close enough to sound if the setting were
        // on.
        wall.Add(new BoxCollider { Size = new Vector3(4f, 2f, 0.3f), Center = new Vector3(0, 1f, 0) });
        wall.SetPose(jeep.Owner.Position + new Vector3(0, 0, jeep.Settings.Length / 2f + 0.35f), Quaternion.Identity);
        game.Seconds(2);
        var sensor = game.Get("SensorFront").Get<ParkingSensor>()!;
        Assert.InRange(sensor.Distance, 0.15f, 0.25f);
        Assert.Equal(0, sensor.Beep.PlayCount);
        Assert.False(sensor.Tone.IsPlaying);
    }

    /// <summary>The gear as each of the three displays shows it: the selector, the gear button, the dashboard.</summary>
    private static (string Selector, string Button, string Dashboard) Displays(SceneRunner game)
    {
        // The selector's 0, 0.5 and 1 double to 0, 1 and 2 for D, N and R; rounding absorbs small
        // errors in the value.
        var value = game.Get("Gear").Get<UiScrollbar>()!.Value;
        var selector = (int)MathF.Round(value * 2) switch { 0 => "D", 1 => "N", _ => "R" };
        // Neutral has no button of its own: the drive button stays up with its label changed, so
        // the label has to be read.
        var button = game.IsShown("ReverseButton") ? "R" : game.Get("DriveButton").Get<UiButton>()!.Label;
        Assert.NotEqual(game.IsShown("ReverseButton"), game.IsShown("DriveButton"));
        var dashboard = game.Text("Gear Label")[..1];
        return (selector, button, dashboard);
    }

    [Fact]
    public void EveryGearControl_LeavesTheSelectorTheButtonAndTheDashboardShowingTheSameGear()
    {
        var game = Driving();
        var jeep = Driven(game);
        void Expect(string gear, string after)
        {
            // The displays get two frames to follow the gear before all three are compared.
            game.Frames(2);
            Assert.True(Displays(game) == (gear, gear, gear), $"after {after}: {Displays(game)}");
        }
        Expect("D", "the start");
        game.Key("R", true).Frames(1).Key("R", false);
        Expect("R", "the R key");
        game.Key("F", true).Frames(1).Key("F", false);
        Expect("D", "the F key");
        game.Key("N", true).Frames(1).Key("N", false);
        Expect("N", "the N key");
        game.Press("DriveButton");
        Expect("R", "the gear button");
        game.Press("ReverseButton");
        Expect("D", "the gear button again");
        // Sets the value directly, without a drag. The steps go R, N, D, so every one is a real
        // change from the gear before.
        game.Get("Gear").Get<UiScrollbar>()!.Value = 1f;
        Expect("R", "the selector to R");
        game.Get("Gear").Get<UiScrollbar>()!.Value = 0.5f;
        Expect("N", "the selector to N");
        game.Get("Gear").Get<UiScrollbar>()!.Value = 0f;
        Expect("D", "the selector to D");
        // The three displays could agree and still be wrong, so the vehicle's own gear is checked
        // as well.
        Assert.Equal(VehicleGear.Forward, jeep.Gear);
        game.Key("Down", true).Frames(1).Key("Down", false);
        Expect("R", "Down at rest");
        game.Frames(60);
        // Up is held until the gear changes, since the change need not come on the first frame.
        game.Key("Up", true).Until(() => jeep.Gear == VehicleGear.Forward, 3, "first gear from Up").Key("Up", false);
        Expect("D", "Up at rest in reverse");
    }

    [Fact]
    public void TheTopButtonAndTheTKey_ShowTheViewStraightDown_JeepUpThenNorthUp_ThenOff()
    {
        var game = Driving();
        var jeep = Driven(game);
        // Facing east separates the two modes: at yaw 0 the jeep's nose and north coincide, and
        // jeep up could not be told from north up.
        game.Do("place @player 0 0 -24 90").Frames(2);
        game.Press("TopButton").Frames(1);
        Assert.Equal("TopCamera", Seen(game).Name);
        var top = game.Get("TopCamera");
        var view = top.Get<CameraView>()!;
        Assert.True(Vector3.Dot(top.Forward, -MathUtil.Up) > 0.999f);
        // Switched on, it frames the jeep and the bay (42 m on) together: the jeep near the middle
        // (clear of the dashboard at the bottom), the bay within the view on the other side.
        var bay = game.Get("Ground Level 1 Bay").Position;
        // Distance on the ground from the view's middle to its edge: height × tan(half the angle).
        // From 40 m up with 60° that is 23.1 m, which allows the jeep 6.9 m and the bay 18.5 m
        // from the middle.
        var half = (top.Position.Y - jeep.Owner.Position.Y) * MathF.Tan(view.FieldOfView / 2f * MathF.PI / 180f);
        foreach (var (what, at, within) in new[] { ("the jeep", jeep.Owner.Position, 0.3f), ("the bay", bay, 0.8f) })
        {
            var off = Vector2.Distance(Flat(top.Position), Flat(at));
            Assert.True(off <= half * within, $"{what} {off:0.0} m from the middle of a view {half:0.0} m to its edge");
        }
        // Jeep up: the view's top is the jeep's nose (east here); then north up.
        var screenUp = Vector3.Transform(MathUtil.Up, top.Rotation);
        Assert.True(Vector3.Dot(screenUp, jeep.Owner.Forward) > 0.99f);
        game.Key("T", true).Frames(1).Key("T", false).Frames(1);
        screenUp = Vector3.Transform(MathUtil.Up, top.Rotation);
        Assert.True(Vector3.Dot(screenUp, Vector3.UnitZ) > 0.99f);
        Assert.Equal("TopCamera", Seen(game).Name);
        // The button and the T key step through one cycle: jeep up, north up, off. This is the
        // third step.
        game.Press("TopButton").Frames(1);
        Assert.False(game.IsShown("TopCamera"));
        Assert.Equal("Chase Camera", Seen(game).Name);

        // It is not one of the camera button's three.
        game.Press("TopButton").Press("cameraSwitch").Frames(1);
        // The camera button still changes the driving camera underneath; the top camera covers it
        // by priority, and the change shows once the top view goes off.
        Assert.Equal("TopCamera", Seen(game).Name);
        Assert.True(game.IsShown("High Camera"));
        // The view is on with the jeep up, so it takes two presses to pass north up and reach off.
        game.Press("TopButton").Press("TopButton").Frames(1);
        Assert.Equal("High Camera", Seen(game).Name);
    }

    [Fact]
    public void TheTopView_ZoomsWithTheWheel_PlusAndMinus_AndThePad_WithinItsLimits_AndComesBackOverTheJeep()
    {
        var game = Driving();
        var jeep = Driven(game);
        game.Press("TopButton").Frames(1);
        var topView = game.Get("TopCamera").Get<TopView>()!;
        var framed = topView.Span;
        var input = game.Runtime.Input;
        input.SetAxis("Mouse ScrollWheel", 2f);
        game.Frames(1);
        // The axis holds its value until it is set again, so without this reset the view would go
        // on zooming every frame.
        input.SetAxis("Mouse ScrollWheel", 0f);
        // Zoom multiplies per notch, so two notches scale the span by the step squared.
        Assert.Equal(framed * TopView.WheelStep * TopView.WheelStep, topView.Span, 3);
        foreach (var key in TopView.ZoomInKeys)
        {
            var before = topView.Span;
            game.Key(key, true).Seconds(0.5).Key(key, false).Frames(1);
            // Half a second of a held key divides the span by 1.4 to 1.7. The bounds are ratios
            // because the span differs each time round the loop.
            Assert.InRange(topView.Span, before / 1.7f, before / 1.4f);
        }
        game.Key("Minus", true).Seconds(1).Key("Minus", false).Frames(1);
        var pad = input.Gamepad;
        pad.Connected = true;
        pad.SetButton("DpadUp", true);
        // Far longer than needed: at 1.4 times per half second, ten seconds would zoom more than
        // 800-fold, so the span is sure to stop at its limit.
        game.Seconds(10);
        pad.SetButton("DpadUp", false);
        Assert.Equal(TopView.LeastAround, topView.Span);
        // Zoomed right in, the view is over the jeep itself.
        var top = game.Get("TopCamera");
        Assert.InRange(Vector2.Distance(Flat(top.Position), Flat(jeep.Owner.Position)), 0f, 2f);
        pad.SetButton("DpadDown", true);
        game.Seconds(10);
        pad.SetButton("DpadDown", false);
        Assert.Equal(TopView.MostAround, topView.Span);
        // Switched off and on, it frames the jeep and the bay again.
        game.Press("TopButton").Press("TopButton").Press("TopButton").Frames(1);
        // The three presses go to north up, off and on again. Switching on frames the view anew
        // and drops the zoom left by the pad.
        Assert.Equal(framed, topView.Span, 2);
    }

    [Theory]
    [InlineData("Chase Camera")]
    [InlineData("High Camera")]
    public void InReverse_TheCameraSwingsRoundToLookPastTheRear_AndBackInDrive(string name)
    {
        var game = Driving();
        var jeep = Driven(game);
        if (name == "High Camera")
        {
            game.Press("cameraSwitch");
        }
        game.Frames(30);
        var camera = game.Get(name).Get<DrivingCamera>()!;
        // The cosine between the camera's level line of sight and the jeep's nose: 1 looks
        // straight ahead, -1 straight back.
        float Looking() => Vector3.Dot(Vector3.Normalize(Flat3(camera.LookPoint - camera.CameraPosition)), jeep.Owner.Forward);
        // Metres from the jeep to the camera along its nose: negative behind the jeep, positive in
        // front of it.
        float Side() => Vector3.Dot(camera.CameraPosition - jeep.Owner.Position, jeep.Owner.Forward);
        Assert.True(Looking() > 0.9f && Side() < 0f);

        game.Key("R", true).Frames(1).Key("R", false).Frames(6);
        // Smoothly: a fifth of a second in it is on its way round, not there.
        Assert.InRange(camera.ReverseSwing, 0.2f, 0.9f);
        game.Seconds(2);
        Assert.True(Looking() < -0.9f, $"looking {Looking()}");
        Assert.True(Side() > 2f, $"side {Side()}");

        game.Key("F", true).Frames(1).Key("F", false).Seconds(2);
        Assert.True(Looking() > 0.9f && Side() < 0f);
    }

    /// <summary>
    /// Takes out the height, so a camera looking steeply down is still judged by its heading alone.
    /// </summary>
    private static Vector3 Flat3(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void TheCrashCounter_CountsTheHitsOfThree()
    {
        var game = Driving();
        Assert.Equal("0/3", game.Text("HitCount"));
        game.HitCone();
        Assert.Equal("1/3", game.Text("HitCount"));
        // Stops at two hits: a third would fail the level.
        game.HitCone();
        Assert.Equal("2/3", game.Text("HitCount"));
    }

    [Fact]
    public void TheParkingLotFlight_ShowsOnlyThePauseButton_AndTheControlsComeBackAfterIt()
    {
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 1).Seconds(2);
        Assert.Equal("AnimCam", Seen(game).Name);
        Assert.True(game.IsShown("Pause"));
        foreach (var covering in new[] { "ControlsPannel", "InstPanel", "TimerPlate", "HitPlate", "SensorFront" })
        {
            Assert.False(game.IsShown(covering), covering);
        }
        // By now 5.5 s have passed since the start and the flight is over, so the driving camera
        // is back in view.
        game.Seconds(3.5);
        Assert.True(game.IsShown("ControlsPannel"));
        Assert.True(game.IsShown("TimerPlate"));
        Assert.Equal("Chase Camera", Seen(game).Name);
    }
}

/// <summary>The result of a completion: stars on the completion panel and under the level's button, the best kept; the aids' switches in the settings.</summary>
public sealed class ResultAndSwitchTests
{
    /// <summary>Puts the driven jeep in the middle of Ground level 1's bay, turned <paramref name="turn"/>° off its lines, and runs to the completion panel.</summary>
    private static void ParkIn(SceneRunner game, float turn)
    {
        // The bay's pose is relative to its level, so the level's position and yaw are added. The
        // command is formatted with the invariant culture to keep decimal points whatever the
        // machine's locale.
        var layout = game.Get("Ground Level 1").Get<LevelInfo>()!;
        var bay = layout.Layout.Bay.Pose;
        var at = layout.Owner.Position + bay.Position;
        game.Do(FormattableString.Invariant($"place @player {at.X} {at.Y} {at.Z} {bay.Yaw + layout.Owner.Yaw + turn}"));
        game.Until(() => game.IsShown("_levelCompletePanel"), 8, "the completion panel");
    }

    /// <summary>
    /// Counts each star number once if any object of that name is shown, so the result is 0 to 3
    /// even where several objects share a name.
    /// </summary>
    private static int FilledStars(SceneRunner game) =>
        Enumerable.Range(1, 3).Count(k => game.Runtime.CurrentScene!.FindAll($"ResultStarFilled{k}").Any(o => o.IsShown));

    [Fact]
    public void ADriveParkedBeforeTheInstructionPanelsOK_TakesItsOwnTime_NotTheCountdownsNone()
    {
        var game = GameFixture.New(new Vireo.Engine.Persistence.MemoryPreferenceStore(), fps: 50);
        game.Runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        game.Runtime.Prefs.SetInt(ModeTable.Ground.ChosenLevelKey, 1);
        game.Start(SceneNames.GamePlay).Seconds(1.2);

        // Straight into Ground 1's bay with the panel still up: full gas, off, the handbrake.
        game.Key("LeftShift", true).Key("Up", true).Seconds(3).Key("Up", false).Key("LeftShift", false).Seconds(1);
        game.Key("Space", true).Until(() => game.IsShown("_barCompletion"), 8, "the completion bar");
        Assert.True(game.IsShown("InstPanel"), "never closed");
        game.Until(() => game.IsShown("_levelCompletePanel"), 8, "the completion panel");
        // The countdown has not moved because OK was never pressed. The time checked next must
        // therefore come from the stars' own clock.
        Assert.Equal("03:00:00", game.Text("timer"));
        Assert.False(game.IsShown("InstPanel"), "the instruction panel stood behind the completion panel");

        var stars = game.Runtime.CurrentScene!.AllComponents<LevelStars>().Single();
        Assert.InRange(stars.Seconds, 5f, 12f); // about 4 s of driving and 3 s in the bay
        Assert.StartsWith($"3 stars · 0:{(int)stars.Seconds:00}", game.Text("ResultLine"), StringComparison.Ordinal);
    }

    [Fact]
    public void AQuickCleanSquarePark_EarnsThreeStars_AHitAndASkewOne_AndTheBestIsKept()
    {
        var store = new Vireo.Engine.Persistence.MemoryPreferenceStore();
        var game = GameFixture.New(store, fps: 50);
        game.Runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        game.Runtime.Prefs.SetInt(ModeTable.Ground.ChosenLevelKey, 1);
        game.Start(SceneNames.GamePlay).Seconds(1.2).Press("OkBut");
        ParkIn(game, 2f); // 2° off its lines: square
        Assert.Equal(3, FilledStars(game));
        Assert.StartsWith("3 stars · 0:0", game.Text("ResultLine"), StringComparison.Ordinal);
        Assert.Contains("no hits · 2° off square", game.Text("ResultLine"), StringComparison.Ordinal);
        // The best result is kept in the preferences per mode and level, which is where both menus
        // below find it.
        Assert.Equal(3, game.Runtime.Prefs.GetInt(Keys.BestStars(Mode.Ground, 1)));

        // Again: a hit and 12° off the lines: two marks missed, one star; the best stays three.
        game.Press("Restart").Until(() => game.SceneName == SceneNames.GamePlay && game.IsShown("InstPanel"), 5, "the level again");
        // The wait above looks for the instruction panel too, because the scene has the same name
        // before and after the restart.
        game.Seconds(1.2).Press("OkBut").HitCone();
        ParkIn(game, 12f);
        Assert.Equal(1, FilledStars(game));
        Assert.Contains("1 hit · 12° off square", game.Text("ResultLine"), StringComparison.Ordinal);
        // The second run earned one star, so a save that kept the latest result instead of the
        // best would fail here.
        Assert.Equal(3, game.Runtime.Prefs.GetInt(Keys.BestStars(Mode.Ground, 1)));

        // Under the level's button in the main menu's list, and in the selection scene's.
        game.Do("load MainMenu").Frames(2);
        // Opens the list directly, without going through the menu's buttons.
        game.Get("GroundLevelPanel").SetActive(true);
        game.Frames(1);
        Assert.True(game.IsShown("GroundLevelPanel/Level1/BestStars/BestStar3"));
        Assert.False(game.IsShown("GroundLevelPanel/Level2/BestStars/BestStar1"));
        // A star not earned is solid, dark with a grey edge: nothing behind the list shows through it as gold.
        foreach (var part in new[] { "Star1", "Star1Edge" })
        {
            var image = game.Get("GroundLevelPanel/Level2/BestStars/" + part).Get<Vireo.Engine.Ui.UiImage>()!;
            Assert.True(game.IsShown("GroundLevelPanel/Level2/BestStars/" + part));
            Assert.Equal(255, image.Color.A);
        }
        Assert.Equal("star", game.Get("GroundLevelPanel/Level2/BestStars/Star1").Get<Vireo.Engine.Ui.UiImage>()!.Sprite);
        // The selection scene has its own level list, filled from the same save.
        game.Do($"load {SceneNames.GroundModeSelection}").Frames(2);
        Assert.True(game.IsShown("Level1/BestStars/BestStar3"));
    }

    /// <summary>
    /// Three stars, less one for each mark missed in time, hits and angle. 61 s, one hit or 6° each
    /// cost one. The fifth case misses all three and would reach 0, but one star is the least; the
    /// last misses two and gets 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 0, 0f, 3)]
    [InlineData(61f, 0, 0f, 2)]
    [InlineData(30f, 1, 0f, 2)]
    [InlineData(30f, 0, 6f, 2)]
    [InlineData(90f, 2, 12f, 1)]
    [InlineData(30f, 3, 40f, 1)]
    public void TheStars_CountTheMarksMet_AtLeastOne(float seconds, int hits, float off, int stars) =>
        Assert.Equal(stars, LevelStars.Score(seconds, hits, off));

    /// <summary>
    /// Parking nose in or tail in counts the same, so the difference folds into 0 to 90°: 178 is 2
    /// from 180, -170 against 10 is exactly half a turn and gives 0, 92 gives 180 - 92 = 88, and 90
    /// is the worst possible.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(178f, 0f, 2f)]
    [InlineData(-170f, 10f, 0f)]
    [InlineData(92f, 0f, 88f)]
    [InlineData(45f, -45f, 90f)]
    public void OffSquare_IsTheAngleToTheBaysLines_EitherWayIn(float jeep, float bay, float off) =>
        Assert.Equal(off, LevelStars.OffSquareDegrees(jeep, bay), 3);

    [Fact]
    public void TheSettingsSwitches_TurnTheGuideLinesAndBeepsOff_AndTheSaveRemembersThem()
    {
        // Both runners share this one store, which is all that carries the switches from the first
        // run to the second.
        var store = new Vireo.Engine.Persistence.MemoryPreferenceStore();
        var menu = GameFixture.New(store).Start(SceneNames.MainMenu).Frames(2);
        menu.Press("settting").Frames(1);
        Assert.Equal(AidSwitches.GuideOn, menu.Get("GuideLinesSwitch").Get<UiButton>()!.Label);
        menu.Press("GuideLinesSwitch").Press("BeepsSwitch").Frames(1);
        Assert.Equal(AidSwitches.GuideOff, menu.Get("GuideLinesSwitch").Get<UiButton>()!.Label);
        Assert.Equal(AidSwitches.BeepsOff, menu.Get("BeepsSwitch").Get<UiButton>()!.Label);

        // A new run on the same save: the switches read off, the level shows no guide lines.
        var next = GameFixture.New(store);
        next.Runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        next.Start(SceneNames.MainMenu).Frames(2).Press("settting").Frames(1);
        Assert.Equal(AidSwitches.GuideOff, next.Get("GuideLinesSwitch").Get<UiButton>()!.Label);
        next.Press("GuideLinesSwitch").Frames(1);
        Assert.Equal(AidSwitches.GuideOn, next.Get("GuideLinesSwitch").Get<UiButton>()!.Label);
        // The switch was just turned on, so this press turns it off again before the level loads.
        next.Press("GuideLinesSwitch").Do($"load {SceneNames.GamePlay}").Seconds(1.2);
        Assert.False(next.IsShown("GuideLines"));
        // The beeps switch was not touched in this run, so its off state can only have come from
        // the save.
        Assert.False(next.Get("SensorFront").Get<ParkingSensor>()!.SoundOn);
    }
}
