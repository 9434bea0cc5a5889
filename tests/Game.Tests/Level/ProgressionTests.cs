/*
 * Tests how finishing a level unlocks the next and where the "next" buttons lead. NextLevel raises
 * the mode's unlock counter, while the Next operations of CanvasControl store the following level
 * number and request a scene. The scene changes on the following frame, so the tests check stored
 * values right after the press and the scene after Frames(1). Past a mode's last level the main
 * menu loads instead of the gameplay scene.
 */
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

public sealed class ProgressionTests
{
    /// <summary>
    /// The counter climbs by one a call and stops at the level played: from 2 on level 6 it gives
    /// 3, 4, 5, 6 and then stays. A counter already higher, such as 9 on level 4, is not lowered.
    /// </summary>
    [Theory]
    [InlineData(ModeTable.MultiStoryButton, Keys.UnlockMulti, 6, 2, new[] { 3, 4, 5, 6, 6, 6 })]
    [InlineData(ModeTable.GroundButton, Keys.UnlockGround, 5, 4, new[] { 5, 5 })]
    [InlineData(ModeTable.ParkingLotButton, Keys.UnlockParking, 4, 9, new[] { 9, 9 })]
    [InlineData(ModeTable.ParkingLotButton, Keys.UnlockParking, 1, 0, new[] { 1, 1 })]
    public void EachNextLevelCallRaisesTheUnlockCounterByOne_UpToTheLevelPlayed(string modeButton, string unlockKey, int level, int unlocked, int[] afterEachCall)
    {
        var game = LevelFixture.Play(modeButton, level, before: g => g.Runtime.Prefs.SetInt(unlockKey, unlocked));
        foreach (var expected in afterEachCall)
        {
            Gameply_Menu.instance!.NextLevel();
            Assert.Equal(expected, game.Runtime.Prefs.GetInt(unlockKey));
        }
        var nextValue = game.Happenings.Where(h => h.StartsWith("log NextValue", StringComparison.Ordinal)).ToList();
        if (modeButton == ModeTable.GroundButton)
        {
            // The log holds the value before the raise, and the second call, which raises nothing,
            // adds no line. The other two modes log nothing.
            Assert.Equal(new[] { $"log NextValue{unlocked}" }, nextValue);
        }
        else
        {
            Assert.Empty(nextValue);
        }
    }

    [Fact]
    public void ParkingAGroundLevelUnlocksTheNext_AndNextLoadsIt()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 5, before: g => g.Runtime.Prefs.SetInt(Keys.UnlockGround, 4));
        // Level 5 with a counter of 4 is the newest level open, so completing it moves the counter
        // to 5.
        game.Complete("Ground Level 5 Bay");
        Assert.Equal(5, game.Runtime.Prefs.GetInt(Keys.UnlockGround));
        Assert.Single(game.Happenings, h => h == "log NextValue4");

        var mark = game.Mark();
        game.Press("Next");
        var logs = game.Since(mark).Where(h => h.StartsWith("log ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "log CurrentLevelOnNext5", "log Current Level6" }, logs);
        Assert.Equal(6, game.Runtime.Prefs.GetInt(Keys.ModeSelect1));
        game.Frames(1);
        Assert.Equal(SceneNames.GamePlay, game.SceneName);
        Assert.True(game.Get("Ground Level 6").IsShown);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // Pressing Next chooses level 6 without touching the counter; that rises on completion.
        Assert.Equal(5, game.Runtime.Prefs.GetInt(Keys.UnlockGround));
    }

    /// <summary>
    /// The last levels are 15, 15 and 20. The number stored there is still one higher, 16 or 21,
    /// although no such level is loaded.
    /// </summary>
    [Theory]
    [InlineData(ModeTable.GroundButton, 15, nameof(CanvasControl.Next), Keys.ModeSelect1, 16, SceneNames.MainMenu)]
    [InlineData(ModeTable.ParkingLotButton, 15, nameof(CanvasControl.Next1), Keys.ModeSelect2, 16, SceneNames.MainMenu)]
    [InlineData(ModeTable.MultiStoryButton, 20, nameof(CanvasControl.Next2), Keys.ModeSelect3, 21, SceneNames.MainMenu)]
    [InlineData(ModeTable.MultiStoryButton, 19, nameof(CanvasControl.Next2), Keys.ModeSelect3, 20, SceneNames.GamePlay)]
    [InlineData(ModeTable.ParkingLotButton, 3, nameof(CanvasControl.Next1), Keys.ModeSelect2, 4, SceneNames.GamePlay)]
    public void NextStoresTheFollowingLevel_AndPastTheLastLevelTheMainMenuLoads(string modeButton, int level, string op, string key, int stored, string scene)
    {
        // The mode's words build the object names, so one test body serves the three modes.
        var words = LevelNames.ModeWords(ModeTable.ByButtonName(modeButton)!.Mode);
        var game = LevelFixture.Play(modeButton, level);
        game.Complete($"{words} Level {level} Bay");
        var mark = game.Mark();
        game.Press(op);
        Assert.Equal(stored, game.Runtime.Prefs.GetInt(key));
        Assert.Contains("ad HideLargeAdmobBanner", game.Since(mark));
        game.Frames(1);
        Assert.Equal(scene, game.SceneName);
        if (scene == SceneNames.GamePlay)
        {
            // The reloaded level sets game time going again (the main menu does so itself).
            Assert.True(game.Get($"{words} Level {stored}").IsShown);
            Assert.Equal(1f, game.Runtime.Time.TimeScale);
        }
    }

    /// <summary>
    /// With no level stored, the number counts as 0 and the one after it is 1.
    /// </summary>
    [Fact]
    public void AMissingChosenLevel_AdvancesToLevelOne()
    {
        // Built without LevelFixture, which takes a level number; here the mode alone is stored.
        var game = GameFixture.New(fps: 50);
        game.Runtime.Prefs.SetString(Keys.Modes, ModeTable.GroundButton);
        game.Start(SceneNames.GamePlay);
        CanvasControl.instance!.Next();
        Assert.Equal(1, game.Runtime.Prefs.GetInt(Keys.ModeSelect1));
        game.Frames(1);
        Assert.True(game.Get("Ground Level 1").IsShown);
    }

    [Fact]
    public void NextMode_ShowsTheLoadingOverlay_AndLeavesForTheModeSelection()
    {
        var game = LevelFixture.Ground(2);
        game.Complete("Ground Level 2 Bay");
        game.Press("NextMode");
        Assert.True(game.IsShown("LoadingPanel"));
        // Game time is still stopped from the completion, so the scene change must not wait for
        // it.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        game.Frames(1);
        Assert.Equal(SceneNames.ModeSelection, game.SceneName);
    }
}
