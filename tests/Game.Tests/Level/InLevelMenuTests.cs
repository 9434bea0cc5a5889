/*
 * Plays the gameplay scene headlessly and checks its pause, completion, failure and rating panels,
 * the time scale, the intro camera and the advertisement calls. Each test starts a game through
 * LevelFixture, then alternates button or key presses with frames, because scene loads and camera
 * changes only show after time has run. What happened is read from the game's trace: a test takes
 * a mark, acts, and looks at the entries after that mark. The rating tests all begin in
 * RatingDialog and compare the star row as text through Stars.
 */
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.Game.Tests.Menu;

namespace Vireo.Game.Tests.Level;

public sealed class InLevelMenuTests
{
    /// <summary>
    /// Keeps only the "ad" and "log" entries after the mark, in trace order. The tests can then
    /// compare whole lists, so an extra or misplaced advertisement call fails them while panel and
    /// scene entries do not disturb them.
    /// </summary>
    private static List<string> AdsAndLogs(SceneRunner game, int mark) =>
        game.Since(mark).Where(h => h.StartsWith("ad ", StringComparison.Ordinal) || h.StartsWith("log ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The count runs 1, 2, then 1 again: the second pause logs 2, shows the banner and the video,
    /// and sets the count back to 0. Resume must leave the count alone, otherwise the second pause
    /// would log 1 and never reach the advertisements.
    /// </summary>
    [Fact]
    public void EverySecondPauseShowsTheAdvertisementPair_AndResumeKeepsTheCount()
    {
        var game = LevelFixture.Ground(1);
        var mark = game.Mark();
        game.Press("Pause");
        Assert.True(game.IsShown("PausePanel"));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Equal(new[] { "log PauseCalled 1" }, AdsAndLogs(game, mark));

        mark = game.Mark();
        game.Press("Resume");
        Assert.False(game.IsShown("PausePanel"));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // Resume hides the large banner even after a pause that showed none.
        Assert.Equal(new[] { "ad HideLargeAdmobBanner" }, AdsAndLogs(game, mark));

        mark = game.Mark();
        game.Press("Pause");
        Assert.Equal(new[] { "log PauseCalled 2", "ad ShowLargeAdmobBanner", "ad Show_Video_Admob" }, AdsAndLogs(game, mark));
        // The log entry said 2 but the count is already 0, so the reset belongs to the same pause
        // and does not wait for Resume.
        Assert.Equal(0, CanvasControl.instance!.PauseCount);

        game.Press("Resume");
        // Marked after Resume, so that its hide-banner entry stays out of the list compared below.
        mark = game.Mark();
        game.Press("Pause");
        Assert.Equal(new[] { "log PauseCalled 1" }, AdsAndLogs(game, mark));
    }

    [Fact]
    public void EscapePausesAndResumes_ButLeavesAFrozenLevelAlone()
    {
        var game = LevelFixture.Ground(1);
        // The key is held for one frame so that the scene's update sees it, then released so that
        // the next press counts as a new one.
        game.Key("Escape", true).Frames(1).Key("Escape", false);
        Assert.True(game.IsShown("PausePanel"));
        Assert.Contains("log PauseCalled 1", game.Happenings);
        // Further frames with the key up must not toggle the panel back.
        game.Frames(2);
        Assert.True(game.IsShown("PausePanel"));
        game.Key("Escape", true).Frames(1).Key("Escape", false);
        Assert.False(game.IsShown("PausePanel"));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        // Completion stops time just as a pause does, so Escape has to tell the two apart: here it
        // must neither open the pause panel nor resume the level.
        game.Complete("Ground Level 1 Bay");
        game.Key("Escape", true).Frames(1).Key("Escape", false).Frames(1);
        Assert.False(game.IsShown("PausePanel"));
        // Searches the whole run: of the three Escape presses the first paused, the second resumed
        // and the third did nothing, which leaves one log entry.
        Assert.Single(game.Happenings, h => h.StartsWith("log PauseCalled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a stopped state with a button on the panel of that state. The panel button
    /// must stay reachable, which shows that the pause button is covered by the panel and that
    /// input as a whole is not switched off.
    /// </summary>
    [Theory]
    [InlineData("paused", "PausePanel/Resume")]
    [InlineData("complete", "_levelCompletePanel/Next")]
    [InlineData("crashed", "LevelFail/Restart")]
    public void APanelThatStopsTheLevel_KeepsThePauseButtonOutOfReach(string state, string panelButton)
    {
        var game = LevelFixture.Ground(1);
        Assert.True(game.IsReachable("Pause"));
        switch (state)
        {
            case "paused":
                game.Press("Pause");
                break;
            case "complete":
                game.Complete("Ground Level 1 Bay");
                break;
            default:
                game.CrashOut();
                break;
        }
        Assert.False(game.IsReachable("Pause"));
        Assert.True(game.IsReachable(panelButton));
    }

    /// <summary>
    /// The first pause brings the count to 1. If the count survived the restart, the pause after it
    /// would log 2 and bring the advertisements.
    /// </summary>
    [Fact]
    public void PauseRestartPause_TheRestartedLevelCountsFromOne()
    {
        var game = LevelFixture.Ground(2);
        game.Press("Pause");
        var mark = game.Mark();
        game.Press("Restart");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(game.IsShown("LoadingPanel"));
        Assert.False(game.IsShown("PausePanel"));
        Assert.Equal(new[] { "ad HideLargeAdmobBanner" }, AdsAndLogs(game, mark).Where(h => h.StartsWith("ad", StringComparison.Ordinal)));
        // The press itself only shows the loading panel and restores time; the scene is loaded by
        // the frame that follows. The mark from before the press is still in use, so the load is
        // among the entries searched.
        game.Frames(1);
        Assert.Contains("scene GamePlay", game.Since(mark));
        // The restart reads the stored level again, so level 2 comes back and not level 1.
        Assert.True(game.Get("Ground Level 2").IsShown);
        mark = game.Mark();
        game.Press("Pause");
        Assert.Equal(new[] { "log PauseCalled 1" }, AdsAndLogs(game, mark));
    }

    /// <summary>
    /// A completed level leaves the time scale at 0. Restart has to set it back to 1, or the new
    /// level would open frozen.
    /// </summary>
    [Fact]
    public void RestartFromACompletedLevel_StartsItAgainWithTimeRunning()
    {
        var game = LevelFixture.Ground(1);
        game.Complete("Ground Level 1 Bay");
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        game.Press("Restart");
        game.Frames(1);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(game.IsShown("InstPanel"));
        Assert.False(game.IsShown("_levelCompletePanel"));
        Assert.Equal("03:00:00", game.Text("timer"));
        game.Seconds(1);
        Assert.True(game.Get("Jeep Scout").IsShown);
    }

    /// <summary>
    /// Unlike Restart, leaving for the menu hides the small banner too and takes longer than one
    /// frame. Time runs again from the press onward, so the level is still the current scene, and
    /// moving, beneath the loading panel.
    /// </summary>
    [Fact]
    public void MainMenuFromAFailedLevel_RunsTheLevelUnderTheOverlayUntilTheMenuIsReady()
    {
        var game = LevelFixture.Ground(1);
        game.CrashOut();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        var mark = game.Mark();
        game.Press("Main_Menu");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(game.IsShown("LoadingPanel"));
        Assert.Equal(new[] { "ad HideLargeAdmobBanner", "ad HideSmallAdmobBanner" }, AdsAndLogs(game, mark));
        game.Frames(1);
        Assert.Equal(SceneNames.GamePlay, game.SceneName);
        game.Until(() => game.SceneName == SceneNames.MainMenu, 1, "the main menu");
    }

    /// <summary>
    /// The hand-over is counted in game time. One frame (0.02 s) and 2 s make 2.02 s; the 3 s pause
    /// adds nothing; 2.9 s more make 4.92 s, still on the intro camera; another 0.2 s makes 5.12 s,
    /// past the limit of five.
    /// </summary>
    [Fact]
    public void AParkingLotLevelOpensOnTheIntroCamera_AndHandsOverAtFiveSeconds()
    {
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 1);
        var menu = CanvasControl.instance!;
        game.Frames(1);
        Assert.True(menu.AnimCam[0].IsShown);
        Assert.All(menu.VehicleCameras, c => Assert.False(c.IsShown, c.Name));
        var start = menu.AnimCam[0].Position;

        // A pause postpones the hand-over by the paused time.
        game.Seconds(2);
        game.Press("Pause");
        game.Seconds(3);
        game.Press("Resume");
        Assert.NotEqual(start, menu.AnimCam[0].Position);
        game.Seconds(2.9);
        Assert.True(menu.AnimCam[0].IsShown);
        game.Seconds(0.2);
        Assert.False(menu.AnimCam[0].IsShown);
        Assert.All(menu.VehicleCameras, c => Assert.True(c.IsShown, c.Name));
    }

    [Theory]
    [InlineData(ModeTable.GroundButton)]
    [InlineData(ModeTable.MultiStoryButton)]
    public void OtherModesNeverShowTheIntroCamera(string modeButton)
    {
        var game = LevelFixture.Play(modeButton, 1);
        var menu = CanvasControl.instance!;
        // Six seconds go beyond the five-second hand-over. The trace is searched from its start,
        // so an intro camera shown briefly and hidden again would also be found.
        game.Seconds(6);
        Assert.DoesNotContain(game.Happenings, h => h == "show AnimCam");
        Assert.True(menu.VehicleCameras[0].IsShown);
    }

    /// <summary>Completes Ground level 1 and opens the rating dialog from the completion panel.</summary>
    private static SceneRunner RatingDialog()
    {
        var game = LevelFixture.Ground(1);
        game.Complete("Ground Level 1 Bay");
        game.Press("RateUs");
        Assert.True(game.IsShown("RateUsPannel"));
        Assert.False(game.IsShown("ControlsPannel"));
        return game;
    }

    /// <summary>The star row by the stars' own flags ('*' filled, 'o' white), readable also while the dialog is closed.</summary>
    private static string Stars(SceneRunner game) =>
        string.Concat(Enumerable.Range(1, 5).Select(k => (game.Get($"RateStars{k}").ActiveSelf, game.Get($"WhiteStars{k}").ActiveSelf) switch
        {
            (true, false) => '*',
            (false, true) => 'o',
            (true, true) => '!',
            _ => '_',
        }));

    /// <summary>
    /// The follow-up button changes between three and four stars: 3 gives "***oo" with the thanks
    /// button, 4 gives "****o" with the rate button.
    /// </summary>
    [Theory]
    [InlineData(1, "*oooo", false, true)]
    [InlineData(2, "**ooo", false, true)]
    [InlineData(3, "***oo", false, true)]
    [InlineData(4, "****o", true, false)]
    [InlineData(5, "*****", true, false)]
    public void AStarFillsTheRowUpToItself_AndPicksTheFollowUpButton(int k, string row, bool rate, bool thanks)
    {
        var game = RatingDialog();
        // Also proves that each star starts with exactly one of its two images, since Stars writes
        // '!' for both and '_' for neither.
        Assert.Equal("ooooo", Stars(game));
        game.Press($"RateStarSlect{k}");
        Assert.Equal(row, Stars(game));
        Assert.Equal(rate, game.IsShown("ratebtn"));
        Assert.Equal(thanks, game.IsShown("thanksbtn"));
    }

    /// <summary>
    /// A press only fills stars and never empties them, so 2 after 5 leaves five filled. The button
    /// still follows the latest press, which is why thanks is offered beside a full row.
    /// </summary>
    [Fact]
    public void FiveThenTwoStars_KeepsTheRowFull_AndOffersThanks()
    {
        var game = RatingDialog();
        game.Press("RateStarSlect5").Press("RateStarSlect2");
        Assert.Equal("*****", Stars(game));
        Assert.False(game.IsShown("ratebtn"));
        Assert.True(game.IsShown("thanksbtn"));

        // The thanks button clears the stars and hides itself but leaves the dialog open, whereas
        // the rate button closes it.
        game.Press("thanksbtn");
        Assert.Equal("ooooo", Stars(game));
        Assert.False(game.IsShown("thanksbtn"));
        Assert.True(game.IsShown("RateUsPannel"));
    }

    [Fact]
    public void RateUsNow_OpensTheStorePage_ClosesTheDialog_AndRemembersIt()
    {
        var game = RatingDialog();
        game.Press("RateStarSlect4").Press("ratebtn");
        Assert.Contains($"device open-url {CanvasControl.DefaultStoreAddress}", game.Happenings);
        Assert.False(game.IsShown("RateUsPannel"));
        Assert.True(game.IsShown("ControlsPannel"));
        // Reads the button's own flag, because IsShown would be false anyway once the dialog
        // around it is closed.
        Assert.False(game.Get("ratebtn").ActiveSelf);
        Assert.Equal("ooooo", Stars(game));
        Assert.Equal(1, game.Runtime.Prefs.GetInt(Keys.Rated));
    }

    /// <summary>
    /// Closing this way resets nothing: the three stars are still filled behind the closed dialog.
    /// </summary>
    [Fact]
    public void MaybeLater_ClosesTheDialogAndLeavesTheStars()
    {
        var game = RatingDialog();
        game.Press("RateStarSlect3").Press("May_Be_Later");
        Assert.False(game.IsShown("RateUsPannel"));
        Assert.True(game.IsShown("ControlsPannel"));
        Assert.Equal("***oo", Stars(game));
    }
}
