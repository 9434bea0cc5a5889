/*
 * Starts a level through LevelFixture, acts on it with keys, button presses, pointer moves or
 * place commands, lets frames or seconds pass, and reads the outcome from scene objects,
 * components and the Happenings list. Much of the meaning lies in the timing: the gear set-up and
 * the hints fall due at fixed moments, so waits are chosen to end just before and just after them.
 * Tests that drive or use the buttons mostly press OkBut first to close the instruction panel.
 * Gameply_Menu.instance and Entry.isTouchableArea are static, so they are read only after the
 * scene has started.
 */
using System.Numerics;
using Vireo.Engine.Animation;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Level;
using Vireo.Game.Scenes;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Tests.Level;

/// <summary>The cockpit aids in the real gameplay scene: gear, needle, cameras, control scheme, barrier, reverse hint, replay zone, touch area.</summary>
public sealed class CockpitTests
{
    private static Entry Cockpit(SceneRunner game) => game.Get("Cockpit/Entry").Get<Entry>()!;

    /// <summary>
    /// Reads the static Gameply_Menu instance, so a level must have been started and a jeep chosen
    /// before this is called.
    /// </summary>
    private static VehicleController Driven(SceneRunner game) => Gameply_Menu.instance!.ChosenJeep!.Get<VehicleController>()!;

    /// <summary>The camera a player sees: the shown one with the highest priority, the last shown among equals.</summary>
    private static SceneObject Seen(SceneRunner game) =>
        game.Runtime.CurrentScene!.AllComponents<CameraView>().Where(c => c.Owner.IsShown)
            .OrderBy(c => c.Priority).Last().Owner;

    [Fact]
    public void OneSecondIn_TheGearReadsFirstForward_AndTheDriveButtonBecomesUsable_ThenItSwapsTheGear()
    {
        // The clock stops at 0.9 s and then at 1.1 s, on either side of the one-second gear
        // set-up, so the button is seen both unusable and usable.
        var game = LevelFixture.Ground(1).Seconds(0.9);
        var drive = game.Get("DriveButton").Get<UiButton>()!;
        Assert.False(drive.Interactable);

        game.Seconds(0.2);
        // The selector reads 0 for forward and 1 for reverse.
        Assert.Equal(0f, game.Get("Gear").Get<UiScrollbar>()!.Value);
        Assert.True(game.IsShown("DriveButton"));
        Assert.False(game.IsShown("ReverseButton"));
        Assert.True(drive.Interactable);
        Assert.Equal(VehicleGear.Forward, Driven(game).Gear);

        // The drive button puts the jeep in reverse (the selector at 1) and shows the reverse button in its place.
        game.Press("DriveButton").Frames(2);
        Assert.Equal(1f, game.Get("Gear").Get<UiScrollbar>()!.Value);
        Assert.Equal(VehicleGear.Reverse, Driven(game).Gear);
        Assert.True(game.IsShown("ReverseButton"));
        Assert.False(game.IsShown("DriveButton"));
        Assert.Equal("R", game.Get("Gear Label").Get<UiText>()!.Text);

        game.Press("ReverseButton").Frames(2);
        Assert.Equal(VehicleGear.Forward, Driven(game).Gear);
        Assert.True(game.IsShown("DriveButton"));
    }

    /// <summary>Ways a reverse is engaged in the level's first second, before the level's own gear set-up runs.</summary>
    public static TheoryData<string> EarlyReverses => new() { "R key", "Down held", "selector", "driver" };

    [Theory]
    [MemberData(nameof(EarlyReverses))]
    public void AReverseEngagedInTheFirstSecond_StaysEngagedThroughTheLevelsGearSetUp(string how)
    {
        var game = LevelFixture.Ground(1).Frames(5);
        var jeep = Driven(game);
        var start = jeep.Owner.Position;
        switch (how)
        {
            case "R key":
                game.Key("R", true).Frames(2).Key("R", false);
                break;
            case "Down held":
                game.Key("Down", true);
                break;
            case "selector":
                // Moves the selector itself, with no key or button involved.
                game.Get("Gear").Get<UiScrollbar>()!.Value = 1f;
                break;
            default:
                jeep.Driver = new ReverseOnce();
                break;
        }
        game.Until(() => jeep.Gear == VehicleGear.Reverse, 0.5, "reverse engaged");
        // Guards the test's own premise: a reverse engaged only around or after the set-up would
        // prove nothing about surviving it.
        Assert.True(game.Runtime.Time.Now < Entry.GearDelay - 0.2, "engaged before the set-up");

        // Ends half a second past the set-up however long the reverse took: engaged at 0.3 s, the
        // wait is GearDelay + 0.2 s.
        game.Seconds(Entry.GearDelay + 0.5 - game.Runtime.Time.Now);
        Assert.Equal(VehicleGear.Reverse, jeep.Gear);
        Assert.Equal(1f, game.Get("Gear").Get<UiScrollbar>()!.Value);
        Assert.True(game.IsShown("ReverseButton"));
        Assert.Equal("R", game.Get("Gear Label").Get<UiText>()!.Text);
        // The R key and the selector only choose the gear, so movement is checked just for the two
        // ways that also give gas.
        if (how is "Down held" or "driver")
        {
            // Gas held in reverse: the jeep has gone backwards, never forwards.
            var moved = Vector3.Dot(jeep.Owner.Position - start, jeep.Owner.Forward);
            // The projection on the jeep's nose is signed, so this demands at least 5 cm of
            // backward travel.
            Assert.True(moved < -0.05f, $"moved {moved:0.00} m along its nose");
            Assert.True(jeep.ForwardSpeed <= 0.01f, $"forward speed {jeep.ForwardSpeed:0.00} m/s");
        }
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("crashed")]
    public void KeysPressedWhileTheLevelStandsStill_LeaveTheJeepsGearAsItWas(string how)
    {
        // Waiting until the gear set-up is over keeps its own change of gear from being mistaken
        // for an effect of the keys.
        var game = LevelFixture.Ground(1).Seconds(Entry.GearDelay + 0.2);
        game.Press("OkBut").Frames(2);
        if (how == "paused")
        {
            game.Press("Pause");
        }
        else
        {
            game.CrashOut();
        }
        // Both the pause and the crash stop game time, while frames still run and keys are still
        // read below.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        var jeep = Driven(game);
        Assert.Equal(VehicleGear.Forward, jeep.Gear);

        // Down held at a standstill, then the reverse and neutral keys: behind the panel, none of them takes.
        game.Key("Down", true).Frames(20).Key("Down", false).Frames(1);
        // Reverse and neutral are pressed one after the other, so a gear taken from either would
        // show in the checks that follow.
        game.Key("R", true).Frames(2).Key("R", false).Key("N", true).Frames(2).Key("N", false).Frames(2);
        Assert.Equal(VehicleGear.Forward, jeep.Gear);
        Assert.Equal(0f, game.Get("Gear").Get<UiScrollbar>()!.Value);
        Assert.True(game.IsShown("DriveButton"));
        Assert.False(game.IsShown("ReverseButton"));
        Assert.Equal("D1", game.Get("Gear Label").Get<UiText>()!.Text);

        // The counter-check: the same key that was ignored behind the panel now engages reverse,
        // so the checks above did not pass merely because the key does nothing. The crashed case
        // ends before this.
        if (how == "paused")
        {
            // Resumed, the keys drive again.
            game.Press("Resume").Key("Down", true).Seconds(1).Key("Down", false);
            Assert.Equal(VehicleGear.Reverse, jeep.Gear);
        }
    }

    /// <summary>A driver as the autopilot drives: asks for reverse once, then keeps the gas on.</summary>
    private sealed class ReverseOnce : IVehicleDriver
    {
        /// <summary>
        /// False until the first Drive call, which is the one that carries the gear request.
        /// </summary>
        private bool asked;

        public VehicleInput Drive(VehicleController vehicle)
        {
            // After the first call Gear is null, which asks for no change. Repeating the request
            // on each step would engage reverse again after the set-up and hide a gear that had
            // been lost.
            var input = new VehicleInput(0.4f, 0, 0, false) { Gear = asked ? null : VehicleGear.Reverse };
            asked = true;
            return input;
        }
    }

    /// <summary>
    /// Null leaves the preference unwritten and must act like 0. Choice 5 lies beyond the three
    /// needles, and -1 in the second column stands for the dashboard's own needle.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, -1)]
    public void TheStoredNeedleChoice_PicksTheDashboardsNeedle(int? carDone, int needle)
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, before: g =>
        {
            if (carDone is { } v)
            {
                g.Runtime.Prefs.SetInt(Keys.CarDone, v);
            }
        }).Frames(2);
        var dashboard = game.Get("ControlsPannel").Get<VehicleDashboard>()!;
        var expected = needle < 0 ? dashboard.OwnNeedle : Cockpit(game).Needles[needle];
        Assert.Same(expected, dashboard.SpeedNeedle);
        Assert.Equal(3, Cockpit(game).Needles.Length);
        // The needle in use is the one seen, and the only one.
        Assert.True(expected!.IsShown, $"{expected.Name} is hidden");
        // Distinct keeps a needle from being counted twice should the dashboard's own be one of
        // the three.
        Assert.Equal(new[] { expected }, Cockpit(game).Needles.Append(dashboard.OwnNeedle!).Distinct().Where(n => n.IsShown));
    }

    [Fact]
    public void TheLookButton_ShowsTheMovingCameraWithTheHandForFourSeconds_AndTheSecondPressGoesBack()
    {
        var game = LevelFixture.Ground(1).Seconds(0.5);
        game.Press("OkBut").Press("ChangeCamera").Frames(1);
        Assert.Equal("MovingCamera", Seen(game).Name);
        Assert.False(game.IsShown("Chase Camera"));
        Assert.True(game.IsShown("HandImage"));
        // The hint lasts four seconds: it must still show at 3.9 s and be gone after another 0.2
        // s, while the camera stays.
        game.Seconds(3.9);
        Assert.True(game.IsShown("HandImage"));
        game.Seconds(0.2);
        Assert.False(game.IsShown("HandImage"));
        Assert.Equal("MovingCamera", Seen(game).Name);

        game.Press("ChangeCamera").Frames(1);
        Assert.Equal("Chase Camera", Seen(game).Name);
        Assert.False(game.IsShown("MovingCamera"));
        // The second press brings the counter back to its start, so the next one would show the
        // moving camera again.
        Assert.Equal(0, Cockpit(game).CameraCounter);
    }

    [Fact]
    public void ADragOnTheLookView_TurnsTheMovingCamera_APointerOnlyPassingOverDoesNot()
    {
        // Plays a fresh level for each action and returns how far the camera's yaw changed, so the
        // two runs share nothing but the pointer's path.
        float Turned(string action)
        {
            var game = LevelFixture.Ground(1).Seconds(0.5);
            game.Press("OkBut").Press("ChangeCamera").Frames(5);
            var before = game.Get("MovingCamera").Yaw;
            // This first command is the only difference between the runs: "down" presses the
            // pointer, "move" lets it hover.
            game.Do($"pointer 640 400 {(action == "drag" ? "down" : "move")}").Frames(2);
            // Four moves, to 700, 780, 860 and 940, which with the start at 640 make the 300 units
            // named in the message.
            for (var x = 700; x <= 940; x += 80)
            {
                game.Do($"pointer {x} 400 move").Frames(1);
            }
            game.Do("pointer 940 400 up").Frames(2);
            return game.Get("MovingCamera").Yaw - before;
        }

        // The moving camera turns slowly by itself when no one drags it: the drag is the difference.
        var by = MathF.Abs(((Turned("drag") - Turned("pass") + 540f) % 360f) - 180f);
        // The sum above folds the difference of the two yaws, so that passing through 0° does not
        // read as nearly a full turn: -355 + 540 is 185, and less 180 that leaves 5°.
        Assert.True(by > 10f, $"a 300-unit drag on the look view turned the moving camera {by:F1}° more than passing over it");
    }

    [Fact]
    public void LookPressesWithinFourSeconds_TheFirstPressesHintEndsTheThirdPressesHintEarly()
    {
        // With the first press at 0 s, the second comes at 1 s and the third at 2 s. The first
        // press's timer is due at 4 s, though the third press alone would keep the hint until 6 s.
        var game = LevelFixture.Ground(1).Seconds(0.5);
        game.Press("OkBut").Press("ChangeCamera").Seconds(1);
        game.Press("ChangeCamera");
        Assert.False(game.IsShown("HandImage")); // the second press takes the hint away at once
        game.Seconds(1).Press("ChangeCamera");
        Assert.True(game.IsShown("HandImage"));
        // The first press's hint timer comes due 4 s after it, 2 s after the third press.
        game.Seconds(1.9);
        Assert.True(game.IsShown("HandImage"));
        game.Seconds(0.2);
        Assert.False(game.IsShown("HandImage"));
        // Only the hint ends early. The look view opened by the third press stays.
        Assert.True(game.IsShown("MovingCamera"));
    }

    [Theory]
    [InlineData(MobileControllerMode.TouchScreen)]
    [InlineData(MobileControllerMode.SteeringWheel)]
    public void TheSteerButton_CyclesWheelTiltButtons_FromTheWheelAtEveryLoad(MobileControllerMode chosen)
    {
        // The scheme is stored before the scene loads. Either stored value must lead to the same
        // sequence below, which shows that the cycle starts afresh and not from the stored scheme.
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, before: g => VehicleSettings.Of(g.Runtime).ControllerMode = chosen).Seconds(0.5);
        game.Press("OkBut");
        var panels = new[] { ("Steer Buttons", MobileControllerMode.TouchScreen), ("Tilt Panel", MobileControllerMode.Tilt), ("Wheel Panel", MobileControllerMode.SteeringWheel) };
        // The fourth press is there to prove that the cycle closes and comes back to the wheel.
        foreach (var mode in new[] { MobileControllerMode.SteeringWheel, MobileControllerMode.Tilt, MobileControllerMode.TouchScreen, MobileControllerMode.SteeringWheel })
        {
            game.Press("ControlSwitch").Frames(1);
            Assert.Equal(mode, VehicleSettings.Of(game.Runtime).ControllerMode);
            // Checks both directions: the panel of the current scheme shows and the other two are
            // hidden.
            Assert.All(panels, p => Assert.Equal(p.Item2 == mode, game.IsShown(p.Item1)));
        }
    }

    [Fact]
    public void TheCameraButton_ShowsTheThreeCamerasInTurn_OneAtATime()
    {
        var game = LevelFixture.Ground(1).Seconds(0.5);
        game.Press("OkBut");
        // The chase camera is the starting one, so the first press gives the high camera. The
        // repeated last entry checks the wrap from the third camera to the first.
        foreach (var expected in new[] { "High Camera", "Close Camera", "Chase Camera", "High Camera" })
        {
            game.Press("cameraSwitch").Frames(1);
            Assert.Equal(expected, Seen(game).Name);
            Assert.Single(new[] { "Chase Camera", "High Camera", "Close Camera" }, game.IsShown);
        }
    }

    [Fact]
    public void DrivingThroughTheGate_LiftsTheArmBeforeTheJeepReachesIt_AndItFallsBehind()
    {
        // The instruction panel comes after the flight over the car park.
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 1).Seconds(CanvasControl.IntroSeconds + 0.1);
        game.Press("OkBut");
        var gate = game.Get("Parking Lot Level 1/Gate 1");
        var animator = gate.Find("Barrier")!.Get<Animator>()!;
        var arm = gate.Find("Barrier")!.Get<BarrierArm>()!;
        var jeep = Gameply_Menu.instance!.ChosenJeep!;
        // Signed distance of the jeep's centre from the gate along the gate's forward axis:
        // negative on the approach, positive once through.
        var along = () => Vector3.Dot(jeep.Position - gate.Position, gate.Forward);
        // Adding half the length to that distance gives the nose, subtracting it gives the rear.
        var half = JeepCatalogue.All[0].Length / 2;

        game.Key("Up", true);
        // Stops with the nose 0.3 m short of the gate, where the arm must already be up.
        game.Until(() => along() + half >= -0.3f, 10, "the jeep's nose at the gate");
        Assert.Equal(new[] { Entry.BarrierIn }, animator.Triggers);
        Assert.True(arm.Angle >= 60f, $"the arm is at {arm.Angle:0}° when the jeep reaches it");
        // The rear clear of the zone: "Out", and the arm comes down behind the jeep.
        game.Until(() => animator.Triggers.Count == 2, 5, "the jeep out of the gate's zone");
        Assert.Equal(new[] { Entry.BarrierIn, Entry.BarrierOut }, animator.Triggers);
        // The rear's distance past the gate at the moment "Out" fires must match the zone's reach
        // to within half a metre.
        Assert.InRange(along() - half, LevelAidParts.GateReach - 0.5f, LevelAidParts.GateReach + 0.5f);
        // The gas is released and the handbrake held, and 1.5 s gives the arm time to come all the
        // way down.
        game.Key("Up", false).Key("Space", true).Seconds(1.5);
        Assert.Equal(0f, arm.Angle);
    }

    [Fact]
    public void OnlyThePlayersJeepMovesTheBarrier()
    {
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 1).Seconds(0.5);
        var gate = game.Get("Parking Lot Level 1/Gate 1");
        // A cone (tagged "GameOver") put in the gate's zone.
        game.Do($"place \"Parking Lot Level 1/Cone 1\" at \"Parking Lot Level 1/Gate 1/Entry\"").Frames(3);
        // Neither "In" nor "Out" may have fired, although the cone stands right on the entry zone.
        Assert.Empty(gate.Find("Barrier")!.Get<Animator>()!.Triggers);
    }

    [Fact]
    public void TheJeepsBodyInTheHintZone_HidesTheMarkerAndShowsTheHintForThreeSecondsOfGameTime_ItsRearSwitchesTheZoneOff()
    {
        var game = LevelFixture.Play(ModeTable.MultiStoryButton, 14).Seconds(0.5);
        game.Press("OkBut");
        var zone = game.Get("Multi Story Level 14/Reverse Hint 1/Reverse Zone");
        var marker = game.Get("Multi Story Level 14/Reverse Hint 1/Cylinder");
        var length = JeepCatalogue.All[0].Length;
        // The jeep heads for the bay through the zone: its nose a metre in, its rear outside.
        var heading = -zone.Forward;
        // Puts the nose one metre short of the zone's middle. For a 4 m jeep the centre is 2 + 2 -
        // 1 = 3 m short and the rear 5 m short.
        var at = zone.Position - heading * (2f + length / 2 - 1f);
        // The jeep drives against the zone's forward axis, hence the half turn added to its yaw.
        game.Do(FormattableString.Invariant($"place @player {at.X} {at.Y} {at.Z} {zone.Yaw + 180f}")).Frames(2);
        Assert.False(marker.IsShown);
        Assert.True(game.IsShown("RevImage"));

        // A pause of two seconds does not count.
        game.Seconds(1).Press("Pause").Seconds(2).Press("Resume");
        // About 2.8 s of game time have passed, but 4.8 s with the pause, so a hint timed by the
        // real clock would already be gone.
        game.Seconds(1.8);
        Assert.True(game.IsShown("RevImage"));
        game.Seconds(0.3);
        Assert.False(game.IsShown("RevImage"));
        // The body alone leaves the zone on. Only the rear's entry, below, switches it off.
        Assert.True(zone.IsShown);

        // Further in: the rear ("Player2") enters, the marker comes back and the zone is switched off.
        at = zone.Position;
        game.Do(FormattableString.Invariant($"place @player {at.X} {at.Y} {at.Z} {zone.Yaw + 180f}")).Frames(2);
        Assert.True(marker.IsShown);
        Assert.False(zone.IsShown);
    }

    [Fact]
    public void DrivingOffTheStart_StartsTheRecordingOnce_AndTheCompletionReplaysIt()
    {
        var game = LevelFixture.Ground(1).Seconds(0.5);
        game.Press("OkBut");
        var recorder = LevelVehicle.Recorder(game.Runtime)!;
        Assert.Equal(RecorderState.Idle, recorder.State);
        // Full throttle (Shift with Up) for 3 s, a second off the gas, then the handbrake: the jeep stops in the bay 42 m ahead.
        game.Key("LeftShift", true).Key("Up", true).Seconds(1);
        Assert.Equal(RecorderState.Recording, recorder.State);
        // The zone hides itself on the first entry, which keeps a second entry from sending
        // another record request.
        Assert.False(game.IsShown(LevelAidParts.ReplayZoneName));
        game.Seconds(2).Key("Up", false).Key("LeftShift", false).Seconds(1).Key("Space", true);
        // Counts over the whole run so far, so a zone shown again and hidden a second time would
        // fail.
        Assert.Single(game.Happenings, h => h == "hide " + LevelAidParts.ReplayZoneName);
        game.Until(() => game.IsShown("_levelCompletePanel"), 10, "the completion panel");
        // Completing the level takes the recorder from recording to playing with no further input.
        Assert.Equal(RecorderState.Playing, recorder.State);
        Assert.True(recorder.Frames.Count > 100, $"{recorder.Frames.Count} recorded steps");
    }

    [Fact]
    public void ASecondEntryWhileTheZoneIsStillActive_SendsASecondRecordRequest_WhichStopsTheRecording()
    {
        var game = LevelFixture.Ground(1).Seconds(0.5);
        var zone = game.Get("Ground Level 1/" + LevelAidParts.ReplayZoneName);
        // A scene whose zone hides another object than itself keeps hearing the jeep.
        zone.Get<TouchReplay>()!.PlanTrigger = game.Get("Ground Level 1/Line 1");
        var recorder = LevelVehicle.Recorder(game.Runtime)!;
        var start = game.Get("Ground Level 1 Start").Position;
        // Sets the jeep down the given metres beyond the start along world Z, then runs three
        // frames so the zone can notice. At 2.5 the jeep touches the zone, at 0 it is clear of it.
        void Put(float ahead) => game.Do(FormattableString.Invariant($"place @player {start.X} {start.Y} {start.Z + ahead} 0")).Frames(3);
        Put(2.5f);
        Assert.Equal(RecorderState.Recording, recorder.State);
        // The jeep has to leave first, because it is a new entry that sends the next request.
        Put(0f);
        Put(2.5f);
        // A record request works as a switch: the first starts the recording, the next one stops
        // it.
        Assert.Equal(RecorderState.Idle, recorder.State);
    }

    [Fact]
    public void PressingTheTouchArea_SetsTheFlagAndLogsP_ReleasingClearsItAndLogsN()
    {
        var game = LevelFixture.Ground(1).Seconds(0.5);
        game.Press("OkBut");
        Assert.False(Entry.isTouchableArea);
        // Marks the place in the happenings, so the lines logged while the level was set up stay
        // out of the comparison at the end.
        var mark = game.Mark();
        game.Do("pointer 640 340 down").Frames(1);
        Assert.True(Entry.isTouchableArea);
        // The pointer moves 60 units before it is released, so the flag must clear on a release
        // away from the point of the press.
        game.Do("pointer 700 340 move").Do("pointer 700 340 up").Frames(1);
        Assert.False(Entry.isTouchableArea);
        // The order counts as well: "P" on the press, then "N" on the release, and no other log
        // line in between.
        Assert.Equal(new[] { "log P", "log N" }, game.Since(mark).Where(h => h.StartsWith("log ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBrakeLightsOfTheDrivenJeep_ShowWhileTheBrakeIsOn()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, jeep: 2).Seconds(1.1);
        game.Press("OkBut");
        var jeep = Gameply_Menu.instance!.ChosenJeep!;
        var lights = new[] { jeep.Find("Brake Light L")!, jeep.Find("Brake Light R")! };
        Assert.All(lights, l => Assert.False(l.IsShown));
        game.Key("Space", true).Frames(3);
        Assert.All(lights, l => Assert.True(l.IsShown));
        // The cockpit must hold the lights of the driven jeep itself, left before right, since the
        // comparison is in order.
        Assert.Equal(lights, Cockpit(game).Brakes01);
        game.Key("Space", false).Frames(3);
        Assert.All(lights, l => Assert.False(l.IsShown));
        Assert.False(game.Get("Cockpit/Brakes").Get<Vireo.Engine.Audio.AudioSource>()!.PlayOnAwake);
    }
}
