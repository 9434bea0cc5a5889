/*
 * Tests the mode selection scene and the three level selection scenes it opens. Those three share
 * one design, so a Selection record per scene carries its keys, level count and accessors, and
 * most tests run once for each of them through Family. Pressing a level publishes its number and a
 * static flag at once and shows the loading panel; five seconds later the level is stored and the
 * gameplay scene opens, unless Back was pressed during the wait. The published values outlive
 * their scene, so MenuRun begins each run from a reset process.
 */
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Headless;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public class SelectionSceneTests
{
    /// <summary>What the tests need of the three classes of one design.</summary>
    private sealed record Selection(string Scene, string LockKey, string SelectionKey, string UnlockKey, int Levels,
        Func<SceneRunner, List<SceneObject>> Locks, Action<SceneRunner, int> PressLevel, Func<int> Published, Func<bool> Flag,
        Func<object?> Instance);

    /// <summary>
    /// Two keys open levels in different units. LockKey holds the index of the last hidden marker,
    /// so 2 hides three; UnlockKey holds the main menu's count, so 4 hides five. SelectionKey
    /// receives the chosen level. Published and Instance are functions because the static instance
    /// is set only when the scene runs, long after this table is built.
    /// </summary>
    private static readonly Dictionary<string, Selection> Family = new()
    {
        [SceneNames.GroundModeSelection] = new(SceneNames.GroundModeSelection, Keys.GroundLevel, Keys.LevelG, Keys.UnlockGround, 15,
            r => r.Behaviour<GroundLevelSelection>().locks,
            (r, k) => Level(r.Behaviour<GroundLevelSelection>(), k),
            () => GroundLevelSelection.instance!.setCurrentLevel, () => GroundLevelSelection.IsGroundmode, () => GroundLevelSelection.instance),
        [SceneNames.ParkingLotSelection] = new(SceneNames.ParkingLotSelection, Keys.GroundLS, Keys.LevelGS, Keys.UnlockParking, 15,
            r => r.Behaviour<GroundLS>().locks,
            (r, k) => Level(r.Behaviour<GroundLS>(), k),
            () => GroundLS.instance!.setCurrentLevel, () => GroundLS.IsGroundLS, () => GroundLS.instance),
        [SceneNames.MultiStorySelection] = new(SceneNames.MultiStorySelection, Keys.MultiLevel, Keys.LevelM, Keys.UnlockMulti, 20,
            r => r.Behaviour<MultiLevelSelection>().locks,
            (r, k) => Level(r.Behaviour<MultiLevelSelection>(), k),
            () => MultiLevelSelection.instance!.setCurrentLevel, () => MultiLevelSelection.IsMultilevel, () => MultiLevelSelection.instance),
    };

    // The level operations as the buttons run them (the player cannot reach a second level button
    // while the loading panel is up, but the operations must still behave).
    private static void Level(LevelSelection s, int k)
    {
        // A number without a case falls back to Level1, so a test that needs another level must
        // add its case first. Level20 belongs to MultiLevelSelection, and passing 20 for one of
        // the other two scenes fails on the cast.
        switch (k)
        {
            case 2: s.Level2(); break;
            case 3: s.Level3(); break;
            case 7: s.Level7(); break;
            case 15: s.Level15(); break;
            case 20: ((MultiLevelSelection)s).Level20(); break;
            default: s.Level1(); break;
        }
    }

    public static TheoryData<string> Scenes => new() { SceneNames.GroundModeSelection, SceneNames.ParkingLotSelection, SceneNames.MultiStorySelection };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void FirstVisit_HidesOnlyTheFirstMarker_ResetsTheTimeScale_AndPublishesItself(string scene)
    {
        var s = Family[scene];
        // Starting from a time scale of 0 makes the check for 1 show a real reset.
        var r = MenuRun.Start(scene, before: rt => rt.Time.TimeScale = 0f);
        var locks = s.Locks(r);

        Assert.Equal(1f, r.Runtime.Time.TimeScale);
        Assert.NotNull(s.Instance());
        // The list has a marker for level 1 too, so marker i belongs to level i + 1 here, not to
        // level i + 2 as in the main menu.
        Assert.Equal(s.Levels, locks.Count);
        Assert.False(locks[0].ActiveSelf);
        Assert.All(locks.Skip(1), m => Assert.True(m.ActiveSelf));
        Assert.True(r.IsReachable("Level1"));
        Assert.False(r.IsReachable("Level2"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Markers_FollowTheMainMenuProgressOfTheMode(string scene)
    {
        var s = Family[scene];
        var r = MenuRun.Start(scene, p => p.SetInt(s.UnlockKey, 4));
        // Count 4: levels 1 to 5 are open, as in the main menu's list.
        Assert.True(r.IsReachable("Level5"));
        Assert.False(r.IsReachable("Level6"));
        // The main menu hides four markers for a count of 4, over levels 2 to 5. This list also
        // hides the one over level 1, which makes five.
        Assert.Equal(5, s.Locks(r).Count(m => !m.ActiveSelf));
    }

    /// <summary>
    /// The stored value is an index, so the number hidden is value + 1: 2 hides three, and 14 hides
    /// all 15 without an error. 99 lies beyond the list of 20, so it hides them all and writes an
    /// error line. -1 hides none, not even the marker of level 1.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.GroundModeSelection, 2, 3, false)]
    [InlineData(SceneNames.ParkingLotSelection, 14, 15, false)]
    [InlineData(SceneNames.MultiStorySelection, 99, 20, true)]
    [InlineData(SceneNames.GroundModeSelection, -1, 0, false)]
    public void LockValue_HidesMarkersUpToAndIncludingIt_AndAValueBeyondTheListHidesThemAll(string scene, int value, int hidden, bool reported)
    {
        var s = Family[scene];
        var r = MenuRun.Start(scene, p => p.SetInt(s.LockKey, value));
        var locks = s.Locks(r);
        Assert.Equal(Enumerable.Range(0, s.Levels).Select(i => i >= hidden), locks.Select(m => m.ActiveSelf));
        Assert.Equal(reported, r.Since(0, "error").Any());
        // A few more frames show that even a value out of range leaves the scene running.
        r.Frames(2);
        Assert.Equal(scene, r.SceneName);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Level3ThenLevel7DuringTheWait_StoresSevenFiveSecondsAfterTheFirstPress(string scene)
    {
        var s = Family[scene];
        var r = MenuRun.Start(scene);
        // The level list shows its small banner when the scene starts.
        Assert.Contains("ad ShowSmallAdmobBanner", r.Happenings);
        var mark = r.Mark();

        s.PressLevel(r, 3);
        Assert.True(r.IsShown("loadingPanel"));
        Assert.True(s.Flag());
        // The number is published at the press itself, before anything is stored.
        Assert.Equal(3, s.Published());
        Assert.Equal(new[] { "show loadingPanel", "ad HideSmallAdmobBanner" }, r.Since(mark, "show", "ad"));

        r.Seconds(2);
        s.PressLevel(r, 7);
        // 2 + 2.9 = 4.9 seconds after the first press, just short of the five-second wait, so
        // nothing may be stored yet.
        r.Seconds(2.9);
        Assert.Equal(scene, r.SceneName);
        Assert.False(r.Runtime.Prefs.HasKey(s.SelectionKey));

        // The 0.2 seconds allowed reach 5.1 after the first press. If the second press restarted
        // the wait, the scene would change at 7 seconds and this would time out.
        r.Until(() => r.SceneName == SceneNames.GamePlay, 0.2, "GamePlay after the first wait");
        // The level is read when the wait ends, so the later press wins although the first one set
        // the time.
        Assert.Equal(7, r.Runtime.Prefs.GetInt(s.SelectionKey));
        // With the mode and its chosen level, which the gameplay scene sets itself up from.
        var mode = ModeTable.All.Single(m => m.SelectionKey == s.SelectionKey);
        // The level is written under the scene's own key first, then the mode's button name and
        // the mode's chosen level.
        Assert.Equal(new[] { $"pref {s.SelectionKey}=7", $"pref Modes={mode.ButtonName}", $"pref {mode.ChosenLevelKey}=7" }, r.Since(mark, "pref"));
        // Read by the gameplay scene after the selection scene is gone.
        Assert.Equal(7, s.Published());
        Assert.True(s.Flag());
        Assert.Single(r.Since(mark, "scene"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void BackDuringTheWait_StoresNothing_KeepsTheFlagAndLevel_AndOpensTheMenuOnItsModePanel(string scene)
    {
        var s = Family[scene];
        // The key is seeded with 0 so that a stored 2 would stand out.
        var r = MenuRun.Start(scene, p => p.SetInt(s.SelectionKey, 0));
        s.PressLevel(r, 2);
        r.Seconds(1);
        // The loading panel covers the level buttons but must leave Back free, otherwise the wait
        // could not be cancelled.
        Assert.True(r.IsReachable("Back"));
        Assert.False(r.IsReachable("Level1"));
        // The level press has already hidden the banner once. Marking here means the line found
        // below comes from Back.
        var mark = r.Mark();

        r.Press("Back");
        // The flag is set by the press, before the menu scene loads and chooses its panel.
        Assert.True(MainMenu.IsMode);
        Assert.Equal(new[] { "ad HideSmallAdmobBanner" }, r.Since(mark, "ad"));
        r.Frames(1);
        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        // 1 + 6 seconds goes past the end of the wait, so a wait that survived the scene change
        // would show up as a stored level or a jump to GamePlay.
        r.Seconds(6);

        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        Assert.Equal(0, r.Runtime.Prefs.GetInt(s.SelectionKey));
        Assert.DoesNotContain(r.Since(mark, "pref"), l => l.StartsWith("pref " + s.SelectionKey + "=", StringComparison.Ordinal));
        Assert.True(s.Flag());
        Assert.Equal(2, s.Published());
        Assert.True(r.IsShown("ModePanel"));
    }

    [Fact]
    public void ALevelNumberOutsideTheList_StoresAndLoadsNothing_AndTheLoadingPanelStays()
    {
        var r = MenuRun.Start(SceneNames.GroundModeSelection);
        var s = r.Behaviour<GroundLevelSelection>();
        s.Level3();
        // The number is changed after a valid press, so it is the check at the end of the wait
        // that has to reject 16 in a list of 15.
        s.setCurrentLevel = 16;
        r.Seconds(6);
        Assert.Equal(SceneNames.GroundModeSelection, r.SceneName);
        Assert.False(r.Runtime.Prefs.HasKey(Keys.LevelG));
        Assert.True(r.IsShown("loadingPanel"));
    }

    [Fact]
    public void FlagsOfDifferentScenes_AddUpWithinARun()
    {
        var r = MenuRun.Start(SceneNames.GroundModeSelection);
        // 5.1 seconds is just past the wait, so the first flag is set by a complete visit.
        r.Press("Level1").Seconds(5.1);
        Assert.Equal(SceneNames.GamePlay, r.SceneName);
        r.Do("load MultiStorySelection").Frames(1);
        r.Press("Level1");
        // Leaving a scene does not clear its flag. The one for the scene never visited stays
        // false.
        Assert.True(GroundLevelSelection.IsGroundmode);
        Assert.True(MultiLevelSelection.IsMultilevel);
        Assert.False(GroundLS.IsGroundLS);
        // The static instance still answers with its level although its scene has been replaced.
        Assert.Equal(1, GroundLevelSelection.instance!.setCurrentLevel);
    }

    public static TheoryData<string, string> MusicScenes => new()
    {
        { SceneNames.ModeSelection, nameof(ModeScript) },
        { SceneNames.GroundModeSelection, nameof(GroundLevelSelection) },
        { SceneNames.ParkingLotSelection, nameof(GroundLS) },
        { SceneNames.MultiStorySelection, nameof(MultiLevelSelection) },
    };

    [Theory]
    [MemberData(nameof(MusicScenes))]
    public void Music_StartsAtTheVolumeSliderValue_InSecondsAndVolume(string scene, string behaviour)
    {
        // Create resets the process state and Start opens the scene separately, so the slider
        // value can be set in between. MenuRun.Start would do both at once and leave no room for
        // it.
        var r = MenuRun.Create();
        VolumeSlider.mysound = 0.8f;
        r.Start(scene);
        var music = r.Get("Sound").Get<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal("music", music.Clip!.Name);
        // One value is used twice: 0.8 means starting 0.8 seconds into the clip and playing at
        // volume 0.8.
        Assert.Equal(0.8f, music.Time, 3);
        Assert.Equal(0.8f, music.Volume, 3);
        Assert.Equal(behaviour, r.Runtime.CurrentScene!.Find(behaviour)!.Name);

        // No volume slider has run in this process: silent, from the start of the clip.
        var silent = MenuRun.Start(scene);
        var quiet = silent.Get("Sound").Get<AudioSource>()!;
        Assert.Equal(0f, quiet.Time);
        Assert.Equal(0f, quiet.Volume);
    }

    [Theory]
    [InlineData("GroundLevel", SceneNames.GroundModeSelection, 1)]
    [InlineData("MultiSelection", SceneNames.MultiStorySelection, 2)]
    [InlineData("GroundLevel2", SceneNames.ParkingLotSelection, 3)]
    public void ModeButtons_ClearTheSelectionKeys_NoteTheMode_AndOpenTheirScene(string button, string scene, int lm)
    {
        var r = MenuRun.Start(SceneNames.ModeSelection, p =>
        {
            p.SetInt(Keys.LevelG, 5);
            p.SetInt(Keys.LevelM, 5);
            p.SetInt(Keys.LevelGS, 5);
        }, rt => rt.Time.TimeScale = 0f);
        // Unlike the level scenes, this one leaves the time scale alone when it starts, so the 0
        // must still be there.
        Assert.Equal(0f, r.Runtime.Time.TimeScale);
        var mark = r.Mark();

        r.Press(button);
        // All three selection keys are cleared whichever button is pressed, and before the mode
        // number is written.
        Assert.Equal(new[] { "pref levelG=0", "pref levelM=0", "pref levelGS=0", $"pref LM={lm}" }, r.Since(mark, "pref"));
        r.Frames(1);
        Assert.Equal(scene, r.SceneName);
        Assert.Equal(1f, r.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ModeScriptBack_ReturnsToTheMainPanel_WithoutSettingIsMode()
    {
        var r = MenuRun.Start(SceneNames.ModeSelection);
        r.Press("Back").Frames(1);
        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        // The Back button of a level selection scene sets this flag. Here it must stay false, or
        // the menu would open on its mode panel.
        Assert.False(MainMenu.IsMode);
        Assert.True(r.IsShown("MainPanel"));
    }
}
