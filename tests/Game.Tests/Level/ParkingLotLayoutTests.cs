/*
 * Covers what happens when the save holds a level number under "levelGS", as the Parking Lot
 * selection scene stores it. If that number matches the mode and level being played, GroundLM lays
 * the lot out: it sends the level's event, puts the cars on the start marker and starts the
 * countdown one second of game time later. Otherwise the scene comes from the ordinary start-up,
 * with the instruction panel shown and nothing laid out. The Play helpers write the save before
 * the scene loads, and the tests then step frames and read the scene, the happenings and
 * CompFail.TimeStart.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

/// <summary>The parking-lot layout of a level chosen in the Parking Lot selection scene ("levelGS").</summary>
public sealed class ParkingLotLayoutTests
{
    /// <summary>The gameplay scene as the Parking Lot selection scene leaves the save: "levelGS", the mode and its level.</summary>
    private static SceneRunner Play(int levelGS, int jeep = 0) => Play(levelGS, ModeTable.ParkingLotButton, levelGS, jeep);

    /// <summary>"levelGS" beside another stored mode and level.</summary>
    private static SceneRunner Play(int levelGS, string modes, int level, int jeep = 0) =>
        LevelFixture.Play(modes, level, jeep, before: g => g.Runtime.Prefs.SetInt(Keys.LevelGS, levelGS));

    /// <summary>
    /// Looked up afresh on each use, so after a restart it gives the component of the newly loaded
    /// scene. Single also fails the test if the scene holds none or more than one.
    /// </summary>
    private static GroundLM Layout => Gameply_Menu.instance!.Runtime.CurrentScene!.AllComponents<GroundLM>().Single();

    private static List<string> Events(SceneRunner game) => game.Happenings.Where(h => h.StartsWith("event ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Checks both place and heading: within 5 cm, and with the yaw equal to one decimal place.
    /// </summary>
    private static void AssertOn(SceneObject marker, SceneObject car)
    {
        Assert.True(Vector3.Distance(marker.Position, car.Position) < 0.05f, $"{car.Name} at {car.Position}, the marker at {marker.Position}");
        Assert.Equal(marker.Yaw, car.Yaw, 1);
    }

    /// <summary>
    /// The flag says whether the finish arch N3 is expected: shown for level 15, hidden for level
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(15, true)]
    public void AChosenLevel_IsLaidOut_WithItsEvent_TheCarsOnItsMarker_AndTheCountdownOneSecondLater(int n, bool extra)
    {
        var game = Play(n).Frames(1);
        var lm = Layout;
        var layout = game.Get($"Parking Lot Level {n}");
        var marker = game.Get($"Parking Lot Level {n} Start");
        Assert.Same(layout, lm.LayoutOf(n));
        Assert.Same(marker, lm.PositionOf(n));

        // In an interpolated string the doubled braces stand for single ones, so the expected text
        // ends in "{}".
        Assert.Equal(new[] { $"event Mode 3 Level {n} {{}}" }, Events(game));
        Assert.True(layout.IsShown);
        Assert.Equal(extra, game.IsShown("N3"));
        if (extra)
        {
            // The finish arch stands over the lot's lane, 7.5 m ahead of the start: not near the origin.
            Assert.InRange(Vector3.Distance(game.Get("N3").Position, marker.Position), 7f, 8f);
        }
        // All three cars go to the marker, whichever of them is being driven.
        foreach (var car in new[] { lm.Car1, lm.Car2, lm.Car3 })
        {
            AssertOn(marker, car);
        }
        Assert.False(game.IsShown("InstPanel"));

        var timer = game.Text("timer");
        // With the first frame of 0.02 s this makes 0.92 s, just short of the one-second delay;
        // the 0.2 s further on make 1.12 s, just past it.
        game.Seconds(0.9);
        Assert.False(CompFail.TimeStart);
        Assert.Equal(timer, game.Text("timer"));
        game.Seconds(0.2);
        Assert.True(CompFail.TimeStart);
        game.Seconds(0.5);
        Assert.NotEqual(timer, game.Text("timer"));
    }

    /// <summary>
    /// There are 15 lots, so 0 and 16 are the nearest numbers outside the range, and -3 stands for
    /// negative ones. The stored mode and level still name Parking Lot 3, which is what must
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(-3)]
    public void ANumberOutsideTheLots_LeavesTheSceneToTheBootstrap(int n)
    {
        // The instruction panel waits for the end of the flight over the car park.
        var game = Play(n, ModeTable.ParkingLotButton, 3).Seconds(2);
        Assert.False(game.IsShown("InstPanel"));
        // Together with the two seconds already played this ends 0.1 s after the flight, just when
        // the panel should be up.
        game.Seconds(CanvasControl.IntroSeconds - 1.9);
        Assert.Empty(Events(game));
        Assert.Equal(new[] { "Parking Lot Level 3" }, Gameply_Menu.instance!.ParkingLevels.Where(l => l.IsShown).Select(l => l.Name));
        Assert.True(game.IsShown("InstPanel"));
        Assert.False(CompFail.TimeStart);
        Assert.Equal(0, Layout.LaidOut);
        AssertOn(game.Get("Parking Lot Level 3 Start"), Gameply_Menu.instance!.ChosenJeep!);
        game.Press("OkBut");
        // Without a layout, the countdown waits for the panel's button and doesn't start by itself
        // after a second.
        Assert.True(CompFail.TimeStart);
    }

    /// <summary>
    /// Only unpaused time counts: 0.5 s before the pause and 0.4 s after it make 0.9 s, so the
    /// countdown is still waiting; 0.2 s more make 1.1 s and it runs. The 3 s of pause would have
    /// started it if they counted.
    /// </summary>
    [Fact]
    public void PausedWithinTheFirstSecond_TheCountdownStartsOneSecondOfUnpausedGameTimeAfterTheStart()
    {
        var game = Play(4).Seconds(0.5);
        game.Press("Pause").Seconds(3);
        Assert.False(CompFail.TimeStart);
        game.Press("Resume").Seconds(0.4);
        Assert.False(CompFail.TimeStart);
        game.Seconds(0.2);
        Assert.True(CompFail.TimeStart);
    }

    [Fact]
    public void KeysHeldThroughTheFlight_DriveNothing_UntilTheDrivingViewTakesOver()
    {
        var game = Play(1).Frames(1);
        var jeep = Gameply_Menu.instance!.ChosenJeep!;
        var start = jeep.Position;
        // Stops shortly before the flight ends, with the key still held, so the later part can
        // show that the same press takes effect without being repeated.
        game.Key("Up", true).Seconds(CanvasControl.IntroSeconds - 0.2);
        Assert.True(game.IsShown("AnimCam"), "the flight still plays");
        Assert.True(Vector3.Distance(start, jeep.Position) < 0.05f, $"moved {Vector3.Distance(start, jeep.Position):0.00} m during the flight");
        Assert.DoesNotContain(game.Happenings, h => h == "show Alarm" || h == "device vibrate");

        // The flight over, the same held key drives off.
        game.Seconds(1.5);
        Assert.False(game.IsShown("AnimCam"));
        // The dot product measures movement along the jeep's own forward direction, so sliding
        // sideways or rolling back wouldn't pass.
        Assert.True(Vector3.Dot(jeep.Position - start, jeep.Forward) > 0.3f, "the jeep drives off once the flight is over");
    }

    [Fact]
    public void ADrivenJeepThatIsNotOneOfTheThreeCars_IsPutOnTheMarkerToo()
    {
        var game = Play(9, jeep: 4).Frames(1);
        var lm = Layout;
        var driven = Gameply_Menu.instance!.ChosenJeep!;
        // Confirms the test's premise: jeep 4 must lie outside the three cars, or the marker check
        // would only repeat the ordinary case.
        Assert.DoesNotContain(driven, new[] { lm.Car1, lm.Car2, lm.Car3 });
        AssertOn(game.Get("Parking Lot Level 9 Start"), driven);
        Assert.Contains(game.Happenings, h => h.StartsWith("log GroundLM: the driven jeep 'Jeep Bison'", StringComparison.Ordinal));

        // The jeep drives off from there in its lot once the flight over it is over: the gate ahead lifts.
        game.Seconds(CanvasControl.IntroSeconds + 0.2).Key("Up", true).Seconds(2.5);
        // Expects exactly one trigger, so a gate that never lifts fails, and so does one that is
        // triggered twice.
        Assert.Equal(new[] { Entry.BarrierIn }, game.Get("Parking Lot Level 9/Gate 1/Barrier").Get<Vireo.Engine.Animation.Animator>()!.Triggers);
    }

    /// <summary>
    /// The save keeps lot 7 in "levelGS" throughout. The first case has the right mode but another
    /// level, the other two have the right number but another mode, so both mode and number must
    /// match before anything is laid out.
    /// </summary>
    [Theory]
    [InlineData(ModeTable.ParkingLotButton, 3, "Parking Lot Level 3")]
    [InlineData(ModeTable.GroundButton, 7, "Ground Level 7")]
    [InlineData(ModeTable.MultiStoryButton, 7, "Multi Story Level 7")]
    public void ASelectionLeftInTheSave_WhileAnotherLevelIsPlayed_LaysOutNothing(string modes, int level, string played)
    {
        // The lot chosen in the selection scene (7) once; since then another level was chosen.
        var game = Play(7, modes, level).Frames(2);
        // Only the Parking Lot case waits for the flight; in the other two modes the panel is
        // already up after two frames.
        if (modes == ModeTable.ParkingLotButton)
        {
            // The instruction panel comes after the flight over the car park.
            game.Seconds(CanvasControl.IntroSeconds);
        }
        var b = Gameply_Menu.instance!;
        // Joins the levels of all three modes, so a lot left showing beside the played level would
        // be caught as well.
        Assert.Equal(new[] { played }, b.GroundLevels.Concat(b.ParkingLevels).Concat(b.MultyStoryLevels).Where(l => l.IsShown).Select(l => l.Name));
        AssertOn(game.Get(played + " Start"), b.ChosenJeep!);
        Assert.Empty(Events(game));
        Assert.True(game.IsShown("InstPanel"));
        Assert.Equal(0, Layout.LaidOut);
    }

    [Fact]
    public void ARestart_LaysOutTheSameLevelAgain_AndSendsItsEventAgain()
    {
        var game = Play(12).Seconds(1.5);
        game.Press("Pause").Press("Restart");
        // The first event comes from the original start, so a count of 2 shows that the reloaded
        // scene laid the level out again. The wait is needed because the reload takes some frames.
        game.Until(() => game.Happenings.Count(h => h == "event Mode 3 Level 12 {}") == 2, 10, "the second layout event");
        game.Frames(2);
        Assert.True(game.IsShown("Parking Lot Level 12"));
        AssertOn(game.Get("Parking Lot Level 12 Start"), Layout.Car1);
    }
}
