/*
 * Checks the main menu in a running scene: what it sets up from the unlock counts and coins in the
 * save, which panels its operations switch, what its buttons store and which scene follows.
 * MenuRun.Start gives a run with fresh process state and its own in-memory save, seeded before the
 * scene starts. Tests then press buttons by name, which fails when something covers the button, or
 * call MainMenu methods directly. Order is checked on the trace: Mark notes its length, the action
 * runs, and Since returns the later lines of the chosen kinds.
 */
using Vireo.Engine.Headless;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// The lists are kept by name because they belong to a MainMenu that exists only once a scene
    /// has started; Markers turns the name into the list, and failure messages print it.
    /// </summary>
    private static readonly (string Panel, string List)[] Lists =
    {
        ("GroundLevelPanel", nameof(MainMenu.GroundLevels)),
        ("ParkingLevelPanel", nameof(MainMenu.ParkingLevels)),
        ("MultyLevelPanel", nameof(MainMenu.MultiLevels)),
    };

    /// <summary>
    /// Names other than the first two fall through to MultiLevels, so a fourth list needs its own
    /// arm here or its check would silently look at the multi-level markers.
    /// </summary>
    private static List<Vireo.Engine.Core.SceneObject> Markers(MainMenu m, string list) => list switch
    {
        nameof(MainMenu.GroundLevels) => m.GroundLevels,
        nameof(MainMenu.ParkingLevels) => m.ParkingLevels,
        _ => m.MultiLevels,
    };

    [Fact]
    public void FirstRun_ShowsZeroCoins_HidesNoMarker_OpensOnMainPanel_AndHidesBothBanners()
    {
        // Time is stopped after the runtime is created but before the scene starts, so the scale
        // of 1 asserted below must come from starting the scene.
        var r = MenuRun.Start(SceneNames.MainMenu, before: rt => rt.Time.TimeScale = 0f);
        var menu = r.Behaviour<MainMenu>();

        Assert.Same(menu, MainMenu.instance);
        Assert.Equal(1f, r.Runtime.Time.TimeScale);
        Assert.Equal("0", menu.CoinsText.Text);
        Assert.True(r.IsShown("MainPanel"));
        Assert.False(r.IsShown("ModePanel"));
        Assert.True(r.IsShown("Cam1"));
        Assert.False(r.IsShown("Cam2"));
        foreach (var (_, list) in Lists)
        {
            Assert.All(Markers(menu, list), m => Assert.True(m.ActiveSelf, $"{list}: {m.Name} hidden on a first run"));
        }
        // Reading from mark 0 covers the whole run, so these two must be the only ad lines
        // written, in this order.
        Assert.Equal(new[] { "ad HideSmallAdmobBanner", "ad HideLargeAdmobBanner" }, r.Since(0, "ad"));
    }

    [Fact]
    public void UnlockCounts_HideTheFirstNMarkers_OfEachList_AndOnlyOpenLevelsCanBePressed()
    {
        var r = MenuRun.Start(SceneNames.MainMenu, p =>
        {
            p.SetInt(Keys.UnlockGround, 3);
            p.SetInt(Keys.UnlockParking, 1);
            p.SetInt(Keys.UnlockMulti, 0);
        });
        var menu = r.Behaviour<MainMenu>();

        // A count of 3 hides indexes 0 to 2; taking five entries also shows that the hiding stops
        // there.
        Assert.Equal(new[] { false, false, false, true, true }, menu.GroundLevels.Take(5).Select(m => m.ActiveSelf));
        Assert.Equal(new[] { false, true }, menu.ParkingLevels.Take(2).Select(m => m.ActiveSelf));
        Assert.All(menu.MultiLevels, m => Assert.True(m.ActiveSelf));

        // Count 3 means levels 1 to 4 are open (marker i lies over level i + 2).
        menu.GroundLevelFnc();
        Assert.True(r.IsReachable("GroundLevelPanel/Level1"));
        Assert.True(r.IsReachable("GroundLevelPanel/Level4"));
        Assert.False(r.IsReachable("GroundLevelPanel/Level5"));
        Assert.False(r.IsReachable("GroundLevelPanel/Level15"));
        // Level 5 is covered by the marker at index 3, the first one a count of 3 leaves active.
        // The press fails with the covering object's name in the message, and the missing key
        // confirms that no level was stored.
        var refused = Assert.Throws<ScriptFailure>(() => r.Press("GroundLevelPanel/Level5"));
        Assert.Contains("LockLevel5", refused.Message);
        Assert.False(r.Runtime.Prefs.HasKey(Keys.ModeSelect1));
    }

    [Theory]
    [InlineData(Keys.UnlockGround, 15, "GroundLevelPanel", 15)]
    [InlineData(Keys.UnlockParking, 15, "ParkingLevelPanel", 15)]
    [InlineData(Keys.UnlockMulti, 20, "MultyLevelPanel", 20)]
    public void ModeComplete_RibbonShowsOnlyWhenTheLastLevelIsDone(string key, int last, string panel, int levels)
    {
        // One short of the last level, the levels are open but the mode is not finished: with 15
        // levels, LockLevel15 is index 13, so a count of 14 already hides it while ModeLocked
        // stays until 15.
        var before = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(key, last - 1));
        Assert.True(before.Get(panel + "/ModeLocked").ActiveSelf);
        Assert.False(before.Get(panel + "/LockLevel" + levels).ActiveSelf);

        var after = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(key, last));
        Assert.False(after.Get(panel + "/ModeLocked").ActiveSelf);
        Assert.True(after.Get(panel + "/ModeComplete").ActiveSelf);
    }

    [Fact]
    public void UnlockCountBeyondItsList_HidesEveryMarker_AndStillShowsTheBalanceAndHidesTheBanners()
    {
        // A count past the end of the list must hide the markers there are and log an error naming
        // key and value, without cutting start-up short: the coin text and banner calls are still
        // expected.
        var r = MenuRun.Start(SceneNames.MainMenu, p =>
        {
            p.SetInt(Keys.UnlockGround, 40);
            p.SetInt(Keys.TotalCoins, 1234);
        });
        var menu = r.Behaviour<MainMenu>();

        Assert.All(menu.GroundLevels, m => Assert.False(m.ActiveSelf));
        Assert.Equal("1234", menu.CoinsText.Text);
        Assert.Equal(new[] { "ad HideSmallAdmobBanner", "ad HideLargeAdmobBanner" }, r.Since(0, "ad"));
        Assert.Contains(r.Since(0, "error"), l => l.Contains("UnlockGround", StringComparison.Ordinal) && l.Contains("40", StringComparison.Ordinal));
    }

    [Fact]
    public void BackFromASelectionScene_OpensTheMenuOnTheModePanel_ForTheRestOfTheRun()
    {
        var r = MenuRun.Start(SceneNames.ParkingLotSelection);
        r.Press("Back").Frames(1);
        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        Assert.True(r.IsShown("ModePanel"));
        Assert.False(r.IsShown("MainPanel"));

        // Through a level and back: still the mode panel.
        r.Press(ModeTable.GroundButton).Press("GroundLevelPanel/Level1").Frames(1);
        Assert.Equal(SceneNames.GamePlay, r.SceneName);
        // The way back is a plain scene load, not a menu button, so the panel choice has to
        // outlive the scene's own objects.
        r.Do("load MainMenu").Frames(1);
        Assert.True(r.IsShown("ModePanel"));

        // A new process opens on the main panel again.
        var fresh = MenuRun.Start(SceneNames.MainMenu);
        // Start resets the process state and brings a new store, so nothing of the earlier run
        // carries over.
        Assert.True(fresh.IsShown("MainPanel"));
        Assert.False(fresh.IsShown("ModePanel"));
    }

    /// <summary>
    /// Each row names an operation and the trace lines it must leave, complete and in order. The
    /// test splits panel steps at the space and uses the second word as the object's name, so those
    /// names must contain no space.
    /// </summary>
    public static TheoryData<string, string[]> NavigationTable => new()
    {
        { nameof(MainMenu.Play), new[] { "show JeepPanel", "show JeepSelectPanel", "hide MainPanel", "hide Cam1", "show Cam2" } },
        { nameof(MainMenu.settting), new[] { "hide MainPanel", "show setting" } },
        { nameof(MainMenu.Backsetting), new[] { "hide setting", "show MainPanel" } },
        { nameof(MainMenu.Quit), new[] { "show QuitPanel" } },
        { nameof(MainMenu.No), new[] { "hide QuitPanel", "show MainPanel" } },
        { nameof(MainMenu.Backlevel), new[] { "show MainPanel" } },
        { nameof(MainMenu.BackJeepSelct), new[] { "hide JeepPanel", "show MainPanel", "hide JeepSelectPanel", "show Cam1", "hide Cam2" } },
        { nameof(MainMenu.SelectButton), new[] { "hide JeepPanel", "show ModePanel" } },
        { nameof(MainMenu.BackModeSelct), new[] { "show JeepPanel", "hide ModePanel", "show JeepSelectPanel", "hide Cam1", "show Cam2", "ad HideSmallAdmobBanner" } },
        { nameof(MainMenu.GroundLevelFnc), new[] { "show GroundLevelPanel", "hide ModePanel", "ad ShowSmallAdmobBanner" } },
        { nameof(MainMenu.ParkingLevelFnc), new[] { "show ParkingLevelPanel", "hide ModePanel", "ad ShowSmallAdmobBanner" } },
        { nameof(MainMenu.MultiLevelFnc), new[] { "show MultyLevelPanel", "hide ModePanel", "ad ShowSmallAdmobBanner" } },
        { nameof(MainMenu.BackfromGroundLvl), new[] { "hide GroundLevelPanel", "show ModePanel", "ad HideSmallAdmobBanner" } },
        { nameof(MainMenu.BackfromParkingLvl), new[] { "hide ParkingLevelPanel", "show ModePanel", "ad HideSmallAdmobBanner" } },
        { nameof(MainMenu.BackfromMultiLvl), new[] { "hide MultyLevelPanel", "show ModePanel", "ad HideSmallAdmobBanner" } },
        { nameof(MainMenu.BackNoCash), new[] { "hide NoCashPannel" } },
    };

    /// <summary>
    /// Keys must match the names in NavigationTable: a row without an entry here fails with a
    /// KeyNotFoundException at the lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<MainMenu>> Operations = new()
    {
        [nameof(MainMenu.Play)] = m => m.Play(),
        [nameof(MainMenu.settting)] = m => m.settting(),
        [nameof(MainMenu.Backsetting)] = m => m.Backsetting(),
        [nameof(MainMenu.Quit)] = m => m.Quit(),
        [nameof(MainMenu.No)] = m => m.No(),
        [nameof(MainMenu.Backlevel)] = m => m.Backlevel(),
        [nameof(MainMenu.BackJeepSelct)] = m => m.BackJeepSelct(),
        [nameof(MainMenu.SelectButton)] = m => m.SelectButton(),
        [nameof(MainMenu.BackModeSelct)] = m => m.BackModeSelct(),
        [nameof(MainMenu.GroundLevelFnc)] = m => m.GroundLevelFnc(),
        [nameof(MainMenu.ParkingLevelFnc)] = m => m.ParkingLevelFnc(),
        [nameof(MainMenu.MultiLevelFnc)] = m => m.MultiLevelFnc(),
        [nameof(MainMenu.BackfromGroundLvl)] = m => m.BackfromGroundLvl(),
        [nameof(MainMenu.BackfromParkingLvl)] = m => m.BackfromParkingLvl(),
        [nameof(MainMenu.BackfromMultiLvl)] = m => m.BackfromMultiLvl(),
        [nameof(MainMenu.BackNoCash)] = m => m.BackNoCash(),
    };

    [Theory]
    [MemberData(nameof(NavigationTable))]
    public void PanelOperations_RunTheirStepsInOrder(string operation, string[] steps)
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var menu = r.Behaviour<MainMenu>();
        // Put every object the operation touches in the opposite state, so each step shows in the trace.
        foreach (var step in steps.Where(s => !s.StartsWith("ad ", StringComparison.Ordinal)))
        {
            // For "hide MainPanel" the panel is switched on first; for "show setting" the object
            // is switched off.
            var parts = step.Split(' ');
            r.Get(parts[1]).SetActive(parts[0] == "hide");
        }
        // Marked after the preparation, so that its own show and hide lines are not counted as
        // steps.
        var mark = r.Mark();

        Operations[operation](menu);

        Assert.Equal(steps, r.Since(mark, "show", "hide", "ad"));
    }

    [Theory]
    [InlineData(ModeTable.GroundButton, "GroundLevelPanel", Keys.ModeSelect1)]
    [InlineData(ModeTable.ParkingLotButton, "ParkingLevelPanel", Keys.ModeSelect2)]
    [InlineData(ModeTable.MultiStoryButton, "MultyLevelPanel", Keys.ModeSelect3)]
    public void ModeButton_StoresItsName_AndItsLevelButton_StoresOnlyItsOwnKey_AndRequestsGamePlayInTheSameFrame(string modeButton, string panel, string key)
    {
        // The three level keys start at 9, a value no press here writes, so a stray write shows
        // up. An unlock count of 2 opens levels 1 to 3, just enough for Level3.
        var r = MenuRun.Start(SceneNames.MainMenu, p =>
        {
            p.SetInt(Keys.ModeSelect1, 9);
            p.SetInt(Keys.ModeSelect2, 9);
            p.SetInt(Keys.ModeSelect3, 9);
            p.SetInt(Keys.UnlockGround, 2);
            p.SetInt(Keys.UnlockParking, 2);
            p.SetInt(Keys.UnlockMulti, 2);
        });
        r.Behaviour<MainMenu>().SelectButton();

        r.Press(modeButton);
        Assert.Equal(modeButton, r.Runtime.Prefs.GetString(Keys.Modes));
        Assert.True(r.IsShown(panel));
        Assert.False(r.IsShown("ModePanel"));

        var mark = r.Mark();
        r.Press(panel + "/Level3");
        Assert.Equal(new[] { "show Loading", $"pref {key}=3", "ad HideSmallAdmobBanner" }, r.Since(mark, "show", "pref", "ad"));
        // The press only requests the scene; the switch happens in the next frame, so Loading is
        // shown while the menu is still current.
        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        r.Frames(1);
        Assert.Equal(SceneNames.GamePlay, r.SceneName);
        foreach (var other in new[] { Keys.ModeSelect1, Keys.ModeSelect2, Keys.ModeSelect3 }.Where(k => k != key))
        {
            Assert.Equal(9, r.Runtime.Prefs.GetInt(other));
        }
        Assert.Equal(modeButton, r.Runtime.Prefs.GetString(Keys.Modes));
    }

    [Fact]
    public void SelectModes_WithNothingSelected_StoresNothing()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        // With the selection cleared and no button pressed, selectModes has no name to store and
        // must leave the key absent.
        r.Runtime.Ui.Selected = null;
        r.Behaviour<MainMenu>().selectModes();
        Assert.False(r.Runtime.Prefs.HasKey(Keys.Modes));
    }

    [Fact]
    public void OutboundLinks_OpenTheirAddresses_AndYesQuits()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var menu = r.Behaviour<MainMenu>();
        var mark = r.Mark();
        r.Press("likeus").Press("More_Games").Press("Ad1").Press("Ad2").Press("Custom_Link");
        menu.Custom_Link("https://example.org/page");
        menu.Custom_Link("");

        // Equality over the device lines checks both order and count: the last Custom_Link call
        // leaves no open-url line.
        Assert.Equal(new[]
        {
            "device open-url " + menu.GameStoreAddress,
            "device open-url " + menu.DeveloperPageAddress,
            "device open-url " + menu.Ad1Address,
            "device open-url " + menu.Ad2Address,
            "device open-url " + StoreLinks.Website,
            "device open-url https://example.org/page",
        }, r.Since(mark, "device"));
        Assert.Single(r.Since(mark, "error"));

        r.Press("Quit");
        Assert.True(r.IsShown("QuitPanel"));
        Assert.True(r.IsShown("MainPanel"));
        // MainPanel is still shown, so Play is out of reach because the hit test finds something
        // lying over it, not because its panel was closed.
        Assert.False(r.IsReachable("Play"));
        r.Press("No");
        Assert.False(r.IsShown("QuitPanel"));
        r.Press("Quit").Press("Yes");
        Assert.True(r.Runtime.Devices.QuitRequested);
    }

    [Fact]
    public void BannerWrappers_ForwardToTheAdvertisingService()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var menu = r.Behaviour<MainMenu>();
        var mark = r.Mark();
        menu.ShowSmallBanner();
        menu.HideSmallBanner();
        menu.ShowLargeBanner();
        menu.HideLargeBanner();
        Assert.Equal(new[] { "ad ShowSmallAdmobBanner", "ad HideSmallAdmobBanner", "ad ShowLargeAdmobBanner", "ad HideLargeAdmobBanner" }, r.Since(mark, "ad"));
    }
}

public sealed class StartedInAnotherSceneTests
{
    [Fact]
    public void StartedStraightInTheMainMenu_TheAdvertisingManagerIsInPlace_AndAVisitAfterBootKeepsTheFirst()
    {
        // The run begins straight in the menu, so the manager has to come into being on this path
        // too.
        var r = MenuRun.Start(SceneNames.MainMenu);
        Assert.NotNull(Vireo.Game.Services.Ads_Manager.Instance);
        var first = Vireo.Game.Services.Ads_Manager.Instance;
        // Each load is followed by a frame to let the scene change take effect; coming back must
        // keep the same object rather than put a new one in its place.
        r.Do("load ModeSelection").Frames(1).Do("load MainMenu").Frames(1);
        Assert.Same(first, Vireo.Game.Services.Ads_Manager.Instance);
    }
}
