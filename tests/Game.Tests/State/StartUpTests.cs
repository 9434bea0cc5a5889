/*
 * Covers what the game does and reads before a player has made any progress. Fixture games are
 * stepped frame by frame to check when the boot scene gives way to the main menu, and their
 * preferences are read for defaults and mismatched kinds. The scene catalogue and the mode table
 * are checked directly, without starting a game, because other code finds scenes by position and
 * modes by button name.
 */
using Vireo.Game.Platform;
using Vireo.Engine.Persistence;
using Vireo.Game.State;

namespace Vireo.Game.Tests.State;

public class StartUpTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(240)] // a fast machine must not open the menu earlier
    public void MainMenuOpensTwoSecondsAfterLaunch_NotEarlier(int fps)
    {
        var game = GameFixture.New(fps: fps);
        game.Start(SceneNames.Boot);
        // One frame short of two seconds, 119 frames at 60 fps or 479 at 240, so the next single
        // frame must be the one that changes the scene.
        game.Frames(2 * fps - 1);
        Assert.Equal(SceneNames.Boot, game.SceneName);
        game.Frames(1);
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        Assert.Contains("t=2.000 scene MainMenu", game.Trace);
    }

    [Fact]
    public void TheBootSceneIsFirstInTheBuild_AndTheMainMenuSecond()
    {
        var c = GameCatalogue.Create();
        Assert.Equal(SceneNames.Boot, c[0].Name);
        Assert.Equal(SceneNames.MainMenu, c[SceneNames.MainMenuPosition].Name);
        foreach (var name in new[] { SceneNames.GamePlay, SceneNames.ModeSelection, SceneNames.GroundModeSelection, SceneNames.ParkingLotSelection, SceneNames.MultiStorySelection })
        {
            Assert.True(c.IndexOf(name) > 1, name);
        }
    }

    [Fact]
    public void FirstRun_ReadsEveryDefault()
    {
        var game = GameFixture.New();
        var prefs = game.Runtime.Prefs;
        Assert.Equal(0, prefs.GetInt(Keys.TotalCoins));
        Assert.Equal(0, prefs.GetInt(Keys.JeepValue1));
        Assert.Equal("", prefs.GetString(Keys.Modes));
        Assert.Equal(0, prefs.GetInt(Keys.CarDone));
        foreach (var m in ModeTable.All)
        {
            Assert.Equal(0, prefs.GetInt(m.UnlockKey));
        }
        Assert.Equal(0f, prefs.GetFloat(Keys.Stars));
    }

    [Fact]
    public void AValueOfAnotherKindReadsAsMissing()
    {
        var game = GameFixture.New();
        game.Runtime.Prefs.SetString(Keys.TotalCoins, "lots");
        Assert.Equal(0, game.Runtime.Prefs.GetInt(Keys.TotalCoins));
        // The caller's own default comes back, which shows that the mismatched string is treated
        // as absent and not converted to 0.
        Assert.Equal(7, game.Runtime.Prefs.GetInt(Keys.TotalCoins, 7));
    }

    [Theory]
    [InlineData("GroundLevelBtn", "modeselect1", "UnlockGround", 15)]
    [InlineData("ParkingLotBtn", "modeselect2", "UnlockParking", 15)]
    [InlineData("MultiStoryBtn", "modeselect3", "UnlockMulti", 20)]
    public void TheModeTableMatchesButtonNamesExactly(string button, string chosenKey, string unlockKey, int levels)
    {
        var m = ModeTable.ByButtonName(button)!;
        Assert.Equal((chosenKey, unlockKey, levels), (m.ChosenLevelKey, m.UnlockKey, m.LevelCount));
        // The lookup is case-sensitive, and a name that matches no button gives null rather than a
        // fallback mode.
        Assert.Null(ModeTable.ByButtonName(button.ToLowerInvariant()));
        Assert.Null(ModeTable.ByButtonName(""));
    }
}
