/*
 * Plays Ground level 1 headlessly and checks what parking in its bay does: coins, the completion
 * bar, the delayed completion with its replay, and the countdown. LevelFixture starts the scene at
 * 50 frames a second, which gives one physics step a frame, so frame counts here stand for stay
 * reports. A stay report earns a coin and adds 0.007 to the bar; a report with a full bar
 * schedules the completion one second of game time later, which shows the panel and stops game
 * time. Tests read results from the scene, the stored preferences and the log of happenings, and
 * also from static state such as CompFail.TimeStart and CanvasControl.instance.
 */
using System.Numerics;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Tests.Level;

public sealed class ParkingGoalTests
{
    /// <summary>
    /// Goes with LevelFixture.Ground(1): a test that starts another level needs that level's bay
    /// name. Adding " Lines" gives the target for placing the jeep.
    /// </summary>
    private const string Bay = "Ground Level 1 Bay";

    /// <summary>
    /// The 143 follows from the step size: 142 × 0.007 = 0.994 leaves the bar just short, and the
    /// next report would make 1.001, which is held at exactly 1.
    /// </summary>
    [Fact]
    public void EveryStayEarnsACoin_And143StaysFillTheBar()
    {
        var game = LevelFixture.Ground(1);
        // A balance above zero shows that coins are added to what is stored rather than counted
        // afresh.
        game.Runtime.Prefs.SetInt(Keys.TotalCoins, 10);
        Assert.False(game.IsShown("_barCompletion"));
        game.Do($"place @player at \"{Bay} Lines\"");
        game.Frames(1);
        Assert.Equal(11, game.Coins());
        Assert.True(game.IsShown("_barCompletion"));
        Assert.True(game.IsShown("Green"));
        Assert.False(game.IsShown("yellow"));
        Assert.Equal(0.007f, game.Fill(), 5);

        game.Until(() => game.Coins() == 10 + 142, 5, "142 stay reports");
        Assert.True(game.Fill() < 1f, $"fill after 142 stays is {game.Fill()}");
        game.Frames(1);
        Assert.Equal(1f, game.Fill());
        Assert.Equal(10 + 143, game.Coins());
    }

    /// <summary>
    /// Starting two below the maximum, the first two of five reports reach it and the other three
    /// must leave it there. The bar is counted separately: five reports make 0.035, hence the bound
    /// of 0.03.
    /// </summary>
    [Fact]
    public void TheCoinBalanceSaturatesAtTheLargestInteger_NeverWrappingNegative()
    {
        var game = LevelFixture.Ground(1);
        game.Runtime.Prefs.SetInt(Keys.TotalCoins, int.MaxValue - 2);
        game.Do($"place @player at \"{Bay} Lines\"").Frames(5);
        Assert.Equal(int.MaxValue, game.Coins());
        Assert.True(game.Fill() > 0.03f, "the bar still fills");
    }

    [Fact]
    public void TheLevelCompletesOneSecondAfterTheFirstFullStep()
    {
        var game = LevelFixture.Ground(1);
        // Taken before the completion, so that the same camera objects can be checked as hidden
        // afterwards.
        var cameras = CanvasControl.instance!.VehicleCameras;
        game.ParkUntilFull(Bay);
        game.Frames(1); // the first stay report with a full bar schedules the completion
        var firstFull = game.Runtime.Time.Now;
        var mark = game.Mark();

        game.Until(() => game.IsShown("_levelCompletePanel"), 2, "the completion panel");
        // The delay is one second; the margin allows for frames of 0.02 s, since the panel can
        // only be seen at the end of a frame.
        Assert.InRange(game.Runtime.Time.Now - firstFull, 0.99, 1.03);
        // Preference writes are dropped because coins earned while the jeep stays in the bay would
        // otherwise mix with the completion's own steps.
        var after = game.Since(mark).Where(h => !h.StartsWith("pref ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "show _levelCompletePanel", "ad ShowLargeAdmobBanner", "ad Show_Admob_Video", "timescale 0", "hide Chase Camera" },
            after.SkipWhile(h => h != "show _levelCompletePanel").Take(5));
        Assert.All(cameras, c => Assert.False(c.IsShown, c.Name));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(game.Goal(Bay).IsDone);

        // Game time has stopped: no more coins, no second panel or advertisement.
        var coins = game.Coins();
        // Frames still run here, but with a time scale of 0 they bring no game time and so no
        // further stay reports.
        game.Seconds(2);
        Assert.Equal(coins, game.Coins());
        Assert.Single(game.Happenings, h => h == "ad Show_Admob_Video");
    }

    [Fact]
    public void SeveralCompletionBatchesInOneLongFrame_StartTheReplayOnce()
    {
        var game = LevelFixture.Ground(1);
        var recorder = LevelVehicle.Recorder(game.Runtime)!;
        var plays = 0;
        // Counts changes into Playing, not just the final state: a replay started twice would end
        // in the same state but give 2.
        recorder.StateChanged += s => plays += s == RecorderState.Playing ? 1 : 0;
        recorder.Record(); // as the replay zone near the start does
        // Gives the recorder some steps to play back before the completion asks for the replay.
        game.Frames(30);
        game.ParkUntilFull(Bay);
        game.Frames(6); // six full steps: six batches scheduled 0.02 s apart
        // The six batches fall due within about 0.1 s of each other, one second after they were
        // scheduled, so a single frame of 1.2 s covers them all.
        game.Runtime.Frame(1.2); // they all fall due in this one frame
        Assert.True(game.IsShown("_levelCompletePanel"));
        Assert.Equal(RecorderState.Playing, recorder.State);
        Assert.Equal(1, plays);
        Assert.Single(game.Happenings, h => h == "show _levelCompletePanel");
        Assert.Single(game.Happenings, h => h == "ad Show_Admob_Video");
    }

    [Fact]
    public void TheCompletionReplay_PlaysBehindTheCompletionPanel_WhileGameTimeStandsStill()
    {
        var game = LevelFixture.Ground(1);
        game.Press("OkBut");
        var recorder = LevelVehicle.Recorder(game.Runtime)!;
        recorder.Record(); // as the replay zone at the start does
        // Drives for a while during the recording, so the replay has real movement and the jeep's
        // position can be seen to change during playback.
        game.Key("LeftShift", true).Key("Up", true).Seconds(1.5).Key("Up", false).Key("LeftShift", false).Seconds(0.5);
        var mark = game.Mark();
        game.Complete(Bay);
        // The completion's steps in their order: the replay asked for first, then the panel, then time stops.
        Assert.Equal(RecorderState.Playing, recorder.State);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Only these two happenings are compared, since their order is the point: the panel must
        // be up before game time stops.
        var steps = game.Since(mark).Where(h => h is "show _levelCompletePanel" or "timescale 0").ToList();
        Assert.Equal(new[] { "show _levelCompletePanel", "timescale 0" }, steps);

        var jeep = game.Get("@player");
        var at = jeep.Position;
        var index = recorder.PlaybackIndex;
        game.Seconds(1);
        // The index moves on although game time stands still, so playback doesn't depend on the
        // time scale.
        Assert.InRange(recorder.PlaybackIndex - index, 45, 55); // about one recorded step per 0.02 s
        Assert.True(Vector3.Distance(at, jeep.Position) > 1f, $"the jeep stays at {jeep.Position}");
        Assert.True(game.IsShown("_levelCompletePanel"));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void LeavingTheBayResetsTheBar_AndItFillsFromNothingOnReturn()
    {
        var game = LevelFixture.Ground(1);
        game.Do($"place @player at \"{Bay} Lines\"").Frames(50);
        // 50 frames are 50 reports, and 50 × 0.007 = 0.35, well short of full, so leaving now
        // can't trigger a completion.
        Assert.Equal(0.35f, game.Fill(), 3);
        var mark = game.Mark();
        game.Do("place @player 0 0 0 0").Frames(2);
        Assert.False(game.IsShown("_barCompletion"));
        Assert.True(game.IsShown("yellow"));
        Assert.True(game.IsShown("Green"), "Green is never hidden by the bay");
        Assert.Equal(0f, game.Fill());
        Assert.Equal(new[] { "hide _barCompletion", "show yellow" }, game.Since(mark).Where(h => !h.StartsWith("pref ", StringComparison.Ordinal)));

        game.Do($"place @player at \"{Bay} Lines\"").Frames(1);
        // One report's worth shows that the bar starts again from zero and doesn't resume at 0.35.
        Assert.Equal(0.007f, game.Fill(), 5);
    }

    [Fact]
    public void DrivingOutAfterTheBarIsFull_StillCompletesTheLevel()
    {
        var game = LevelFixture.Ground(1);
        // The extra frame matters: ParkUntilFull stops when the bar becomes full, and only the
        // next report schedules the completion. Leaving the bay then hides the bar but doesn't
        // cancel what is scheduled.
        game.ParkUntilFull(Bay).Frames(1);
        game.Do("place @player 0 0 0 0").Frames(2);
        Assert.False(game.IsShown("_barCompletion"));
        game.Seconds(1.1);
        Assert.True(game.IsShown("_levelCompletePanel"));
    }

    /// <summary>
    /// The last field is sixtieths of a second, cut off and not rounded: 61.25 s leaves 0.25 × 60 =
    /// 15, while 0.01 s is 0.6 of a sixtieth and reads 00. The 0.001 added to 1/60 keeps float
    /// error from dropping that case below one whole sixtieth.
    /// </summary>
    [Theory]
    [InlineData(180f, "03:00:00")]
    [InlineData(90.5f, "01:30:30")]
    [InlineData(59.5f, "00:59:30")]
    [InlineData(0f, "00:00:00")]
    [InlineData(61.25f, "01:01:15")]
    [InlineData(0.01f, "00:00:00")]
    [InlineData(1f / 60f + 0.001f, "00:00:01")]
    // Once the time is up it stays at zero, however far below zero the countdown has gone.
    [InlineData(-0.5f, "00:00:00")]
    [InlineData(-75.25f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void TheCountdownReadsMinutesSecondsAndSixtieths_AndStaysAtZeroOnceTimeIsUp(float t, string text) =>
        Assert.Equal(text, Countdown.Text(t));

    [Fact]
    public void TheCountdownRunsOutOnce_ShowsTheFailPanelOnce_AndTimeGoesOn()
    {
        var game = LevelFixture.Ground(1);
        game.Press("OkBut");
        var goal = game.Goal(Bay);
        // Set after the panel is dismissed and the clock is running, so that the time runs out
        // within the test's 0.6 s.
        goal.timeRemaining = 0.5f;
        game.Seconds(0.4);
        Assert.False(game.IsShown("FailPanel"));
        game.Seconds(0.2);
        Assert.True(game.IsShown("FailPanel"));
        // The countdown goes on below zero; the clock shows zero.
        Assert.True(goal.timeRemaining < 0f);
        Assert.Equal("00:00:00", game.Text("timer"));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(CompFail.TimeStart);

        // Hidden by hand so that a second showing would be noticed during the next second,
        // although the time remaining is still below zero.
        game.Get("FailPanel").SetActive(false);
        game.Seconds(1);
        Assert.False(game.IsShown("FailPanel"));
        Assert.Single(game.Happenings, h => h == "show FailPanel");
        // 0.5 s less the 1.6 s played gives about -1.1.
        Assert.True(goal.timeRemaining < -1f);
        Assert.Equal("00:00:00", game.Text("timer"));

        // The bay still completes the level after the time has run out.
        game.Complete(Bay);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("completion")]
    public void TheCountdownStandsStill_WhileGameTimeIsStopped_AndRunsOnWhenItGoesOn(string stop)
    {
        var game = LevelFixture.Ground(1);
        game.Press("OkBut");
        game.Seconds(1);
        var goal = game.Goal(Bay);
        // One second has passed since the start; 0.05 s either way covers the frames around the
        // button press.
        Assert.InRange(goal.timeRemaining, Countdown.StartSeconds - 1.05f, Countdown.StartSeconds - 0.95f);
        if (stop == "pause")
        {
            game.Press("Pause");
        }
        else
        {
            game.Complete(Bay);
        }
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(CompFail.TimeStart, "only game time stands still: the countdown's flag stays set");
        var left = goal.timeRemaining;
        var text = game.Text("timer");

        game.Seconds(3);
        Assert.Equal(left, goal.timeRemaining);
        Assert.Equal(text, game.Text("timer"));

        // Only the pause can be resumed from here, so the second half of the check is left out for
        // the completion.
        if (stop == "pause")
        {
            game.Press("Resume");
            game.Seconds(1);
            Assert.InRange(goal.timeRemaining, left - 1.05f, left - 0.95f);
        }
    }

    [Fact]
    public void TheBaySpinsAt25DegreesASecondOfGameTime_AndStopsWhilePaused()
    {
        var game = LevelFixture.Ground(1);
        var bay = game.Get(Bay);
        var before = bay.Yaw;
        game.Seconds(2);
        // 25° a second for 2 s gives 50°. The second check expects the same angle after two paused
        // seconds, which ties the spin to game time.
        Assert.Equal(before + 50f, bay.Yaw, 1);
        game.Press("Pause");
        game.Seconds(2);
        Assert.Equal(before + 50f, bay.Yaw, 1);
    }
}
