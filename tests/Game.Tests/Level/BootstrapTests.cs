/*
 * Starts the gameplay scene with a stored mode, level and jeep and checks what the Gameply_Menu
 * instance makes of them: the jeep and layout shown, the start position, the text and the logged
 * lines. The tests that play a level do so through LevelFixture first and only then read
 * Gameply_Menu.instance, which belongs to the started scene. Results are read both from the scene
 * objects and from the ordered Happenings list. The broken-file test instead builds a runtime of
 * its own on a damaged copy of the level folder.
 */
using Vireo.Engine.Core;
using Vireo.Game.Level;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Level;

public sealed class BootstrapTests
{
    /// <summary>
    /// Expected instructions are read from the level files themselves, so rewording a level needs
    /// no change here. Levels count from one and the list from zero: level 3 is entry 2.
    /// </summary>
    private static readonly LevelSet Levels = LevelFile.LoadAll(LevelFile.DefaultFolder);

    /// <summary>
    /// The jeep column is an index from zero. The last column is how many times the log line must
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(ModeTable.GroundButton, 3, 1, "Ground Level 3", "GroundLevelBtn3", 15)]
    [InlineData(ModeTable.ParkingLotButton, 2, 0, "Parking Lot Level 2", "ParkingLotSelection2", 15)]
    [InlineData(ModeTable.MultiStoryButton, 20, 4, "Multi Story Level 20", "MultiStorySelection20", 20)]
    public void TheChosenJeepStandsOnTheChosenLevelsStart_WithItsText(string modeButton, int level, int jeep, string layout, string logLine, int lines)
    {
        var game = LevelFixture.Play(modeButton, level, jeep);
        var bootstrap = Gameply_Menu.instance!;
        Assert.Equal(level, bootstrap.currentLevel);

        var shownJeeps = bootstrap.JeepsArray.Where(j => j.IsShown).ToList();
        // Comparing the whole list with one jeep also proves that no second jeep is left showing.
        Assert.Equal(new[] { bootstrap.JeepsArray[jeep] }, shownJeeps);
        // The layouts of the three modes are joined, so one left showing from another mode fails
        // as well.
        var allLayouts = bootstrap.GroundLevels.Concat(bootstrap.ParkingLevels).Concat(bootstrap.MultyStoryLevels);
        Assert.Equal(new[] { layout }, allLayouts.Where(l => l.IsShown).Select(l => l.Name));

        var start = game.Get(layout + " Start");
        var driven = shownJeeps[0];
        Assert.True(Vector3Near(start.Position, driven.Position), $"{driven.Position} vs {start.Position}");
        Assert.Equal(start.Yaw, driven.Yaw, 2);

        // Each level shows its own text, a Parking Lot level too (not the Ground text of its number).
        var expected = Levels.Of(ModeTable.ByButtonName(modeButton)!.Mode)[level - 1].Instruction;
        Assert.Equal(expected, game.Text("logGesture"));

        var happenings = game.Happenings.ToList();
        Assert.Equal(lines, happenings.Count(h => h == "log " + logLine));
        // A missing banner line gives -1 and fails the comparison below too, since the count above
        // has already proved the log line present.
        var banner = happenings.IndexOf("ad HideSmallAdmobBanner");
        Assert.True(banner > happenings.LastIndexOf("log " + logLine), "the small banner is hidden after the level is set up");
        Assert.DoesNotContain(happenings, h => h.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("groundlevelbtn")]
    [InlineData("")]
    [InlineData("MainMenu")]
    public void AModeThatMatchesNone_ShowsOnlyTheJeep_AndStillHidesTheBanner(string modes)
    {
        var game = LevelFixture.Play(modes, 3, jeep: 2);
        var bootstrap = Gameply_Menu.instance!;
        Assert.True(bootstrap.JeepsArray[2].IsShown);
        Assert.DoesNotContain(bootstrap.GroundLevels.Concat(bootstrap.ParkingLevels).Concat(bootstrap.MultyStoryLevels), l => l.IsShown);
        Assert.Equal("", game.Text("logGesture"));
        // Level 3 was passed in, yet without a matching mode it is not taken over and the number
        // stays 0.
        Assert.Equal(0, bootstrap.currentLevel);
        Assert.Contains("ad HideSmallAdmobBanner", game.Happenings);
        // This rules out the "log stored" fallback lines as well as the level's own.
        Assert.DoesNotContain(game.Happenings, h => h.StartsWith("log ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are stored jeep, stored level, expected jeep, expected level. Each row has one bad
    /// value beside a good one, so replacing the one must leave the other alone: jeep 9 with level
    /// 2 gives jeep 0, still on level 2.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 0, 2)]
    [InlineData(-1, 2, 0, 2)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 16, 1, 1)]
    [InlineData(1, -3, 1, 1)]
    public void AStoredJeepOrLevelOutsideTheScene_FallsBackToTheFirstJeepOrLevelOne_WithALogLine(int storedJeep, int storedLevel, int jeep, int level)
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, storedLevel, storedJeep);
        var bootstrap = Gameply_Menu.instance!;
        Assert.Equal(jeep, bootstrap.currentJeep);
        Assert.Equal(level, bootstrap.currentLevel);
        Assert.True(bootstrap.JeepsArray[jeep].IsShown);
        Assert.True(game.Get($"Ground Level {level}").IsShown);
        Assert.Equal(15, game.Happenings.Count(h => h == $"log GroundLevelBtn{level}"));
        var fallbacks = game.Happenings.Where(h => h.StartsWith("log stored", StringComparison.Ordinal)).ToList();
        // One line is due for each replaced value: stored jeep 9 and level 2 give 1 + 0.
        Assert.Equal((storedJeep != jeep ? 1 : 0) + (storedLevel != level ? 1 : 0), fallbacks.Count);
        Assert.DoesNotContain(game.Happenings, h => h.StartsWith("error", StringComparison.Ordinal));
        // Nothing is lost: the stored values stay as they were.
        Assert.Equal(storedLevel, game.Runtime.Prefs.GetInt(Keys.ModeSelect1));
        Assert.Equal(storedJeep, game.Runtime.Prefs.GetInt(Keys.JeepNumber));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void OnlyAnOwnedJeepIsDriven_TheOneLastConfirmed_ElseTheFirst(bool owned, int driven)
    {
        // The showroom's last step (to a jeep for sale) is not what the level drives.
        var game = LevelFixture.Play(ModeTable.GroundButton, 2, jeep: 0, before: g =>
        {
            g.Runtime.Prefs.SetInt(Keys.JeepValue1, 4);
            // This must win over the jeep: 0 argument, or the owned case could not end up driving
            // jeep 3.
            g.Runtime.Prefs.SetInt(Keys.JeepNumber, 3);
            if (owned)
            {
                // Ownership is a 1 stored under the jeep's object name. The catalogue supplies
                // that name when no Gameply_Menu instance exists yet.
                g.Runtime.Prefs.SetInt(Gameply_Menu.instance?.JeepsArray[3].Name ?? Vireo.Vehicle.JeepCatalogue.All[3].ObjectName, 1);
            }
        });
        var bootstrap = Gameply_Menu.instance!;
        Assert.Equal(driven, bootstrap.currentJeep);
        Assert.Equal(new[] { bootstrap.JeepsArray[driven] }, bootstrap.JeepsArray.Where(j => j.IsShown));
        Assert.Equal(bootstrap.JeepsArray[driven], game.Get("@player"));
        Assert.True(Vector3Near(game.Get("Ground Level 2 Start").Position, game.Get("@player").Position));
    }

    [Fact]
    public void TheCountdownWaitsForOk_AndOkPressedTwiceKeepsThePanelClosedAndTheFlagSet()
    {
        var game = LevelFixture.Ground(1);
        Assert.True(game.IsShown("InstPanel"));
        game.Seconds(2);
        Assert.Equal("03:00:00", game.Text("timer"));
        Assert.False(CompFail.TimeStart);

        game.Press("OkBut");
        Assert.False(game.IsShown("InstPanel"));
        Assert.True(CompFail.TimeStart);
        // The second press calls the handler directly, with the panel already closed.
        Gameply_Menu.instance!.OkBut();
        Assert.False(game.IsShown("InstPanel"));
        Assert.True(CompFail.TimeStart);
        game.Seconds(1);
        var goal = game.Goal("Ground Level 1 Bay");
        // Three minutes less one second. Had the two seconds behind the panel counted, this would
        // be 177.
        Assert.Equal(179f, goal.timeRemaining, 0.001f);
        Assert.Equal(Countdown.Text(goal.timeRemaining), game.Text("timer"));
    }

    [Fact]
    public void LogGestureSetsTheText_AndCustomLinkOpensTheAddress()
    {
        var game = LevelFixture.Ground(1);
        Gameply_Menu.instance!.LogGesture("Swipe to steer");
        Assert.Equal("Swipe to steer", game.Text("logGesture"));
        Gameply_Menu.instance.CustomLink("https://example.org/more-games");
        Assert.Contains("device open-url https://example.org/more-games", game.Happenings);
    }

    [Fact]
    public void ASceneBuiltFromABrokenLevelFile_IsRefusedWithTheFileLevelAndField()
    {
        // The damage is done in a temporary copy, removed in the finally block, so the real levels
        // stay untouched.
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(LevelFile.DefaultFolder))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }
            var file = Path.Combine(dir, "multi-07.json");
            // The text must match to the space: if the file held no such ramp, nothing would
            // change and the expected exception would not come.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"kind\": \"ramp\"", "\"kind\": \"rampe\"", StringComparison.Ordinal));
            var catalogue = new SceneCatalogue().Add("GamePlay", Scenes.GamePlayScene.FromFolder(dir));
            var runtime = new Runtime(catalogue);
            // The refusal is expected from Start. Registering the folder above lies outside the
            // assertion and must succeed.
            var e = Assert.Throws<SceneBuildException>(() => runtime.Start("GamePlay"));
            // The match stops at the bracket, so the index of the offending part is left open.
            Assert.Contains("multi-07.json: Multi Story Level 7: parts[", e.Message, StringComparison.Ordinal);
            Assert.Contains(".kind: is \"rampe\"", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The tolerance applies to the straight-line distance, not to each axis: 0.015 off on two axes
    /// is about 0.021 and fails.
    /// </summary>
    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 0.02f;
}
