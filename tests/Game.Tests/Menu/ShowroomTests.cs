/*
 * Exercises the main menu's jeep showroom through a headless run and checks three things together:
 * what is on screen, what is stored in preferences and what the trace logged. A test enters with
 * OpenShowroom, presses buttons by their scene names and compares the live MainMenu behaviour with
 * the runner's view. Stored values are seeded in the callback that starts a run, so a test needing
 * more than a coin total builds its own run. Prices are the list index times 5000, and ownership
 * is a 1 stored under the jeep's own name.
 */
using Vireo.Engine.Headless;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public class ShowroomTests
{
    /// <summary>
    /// Returns the runner and the behaviour of the same run, so a test can press buttons on one and
    /// read state from the other. The coins are stored before the scene starts.
    /// </summary>
    private static (SceneRunner Runner, MainMenu Menu) OpenShowroom(int coins = 0)
    {
        var r = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(Keys.TotalCoins, coins));
        r.Press("Play");
        return (r, r.Behaviour<MainMenu>());
    }

    /// <summary>
    /// Assert.Single fails on no active jeep as well as on two, so each use also checks that
    /// exactly one model is visible.
    /// </summary>
    private static string ShownJeep(MainMenu m) => Assert.Single(m.JeepsArray, j => j.ActiveSelf).Name;

    [Fact]
    public void Entering_ShowsTheFirstJeepWithItsSelectButton_AndRefreshesNothing()
    {
        var (r, m) = OpenShowroom();
        // Index 4 is the highest one the purchase cases step to, so the list needs at least five
        // entries for them.
        Assert.True(m.JeepsArray.Count >= 5);
        Assert.Equal(0, m.JeepNumber);
        Assert.Equal(m.JeepsArray[0].Name, ShownJeep(m));
        Assert.True(r.IsShown("SelectBtn"));
        Assert.False(r.IsShown("BuyBtn"));
        Assert.False(r.IsShown("JeepPrice"));
        Assert.True(r.IsShown("Cam2"));
        Assert.False(r.IsShown("Cam1"));
        // HasKey tells a missing entry from a stored 0: merely entering writes no ownership for
        // the first jeep.
        Assert.False(r.Runtime.Prefs.HasKey(m.JeepsArray[0].Name));
        // Names double as ownership keys in the preferences, so two jeeps with one name would be
        // bought together.
        Assert.Equal(m.JeepsArray.Select(j => j.Name).Distinct().Count(), m.JeepsArray.Count);
    }

    [Fact]
    public void TheJeeps_AreTheVehiclePackagesList_InItsOrder_AsModelsWithoutDrivingParts()
    {
        var (r, m) = OpenShowroom();
        // The comparison is by position as well as by name, because the confirmed jeep is stored
        // as an index into this same order.
        Assert.Equal(Vireo.Vehicle.JeepCatalogue.All.Select(j => j.ObjectName), m.JeepsArray.Select(j => j.Name));
        Assert.All(m.JeepsArray, j => Assert.NotNull(j.Find("Model")));
        var scene = r.Runtime.CurrentScene!;
        Assert.Empty(scene.AllComponents<Vireo.Engine.Physics.RigidBody>());
        Assert.Empty(scene.AllComponents<Vireo.Vehicle.VehicleController>());
        // The count covers the whole scene, so a jeep model that brought an audio source of its
        // own would break it.
        Assert.Single(scene.AllComponents<Vireo.Engine.Audio.AudioSource>());
    }

    [Fact]
    public void SteppingRight_ShowsEachJeepInTurn_WritesJeepNoLines_AndWrapsToTheFirstWithoutALine()
    {
        var (r, m) = OpenShowroom();
        var n = m.JeepsArray.Count;
        var mark = r.Mark();
        // Index 0 is already on show at entry, so n - 1 presses reach the last jeep; with five
        // jeeps the prices read 5000, 10000, 15000 and 20000.
        for (var i = 1; i < n; i++)
        {
            r.Press("RightBtnFunction");
            Assert.Equal(m.JeepsArray[i].Name, ShownJeep(m));
            Assert.Equal(i, r.Runtime.Prefs.GetInt(Keys.JeepValue1));
            Assert.Equal((i * 5000).ToString(System.Globalization.CultureInfo.InvariantCulture), m.PriceText.Text);
            Assert.True(r.IsShown("BuyBtn"));
            Assert.False(r.IsShown("SelectBtn"));
        }
        r.Press("RightBtnFunction");
        Assert.Equal(m.JeepsArray[0].Name, ShownJeep(m));
        Assert.Equal(0, r.Runtime.Prefs.GetInt(Keys.JeepValue1));
        Assert.True(r.IsShown("SelectBtn"));

        // The wrapping press adds no line, so n presses leave n - 1 lines: with five jeeps, Jeep
        // No1 to Jeep No4.
        Assert.Equal(Enumerable.Range(1, n - 1).Select(i => "log Jeep No" + i), r.Since(mark, "log"));
        Assert.Contains("log Jeep No2", r.Since(mark, "log"));
    }

    [Fact]
    public void SteppingLeft_FromTheFirst_WrapsToTheLastWithoutALine_ThenStepsDownWithLines()
    {
        var (r, m) = OpenShowroom();
        var last = m.JeepsArray.Count - 1;
        var mark = r.Mark();

        r.Press("LeftBtnFuntion");
        Assert.Equal(m.JeepsArray[last].Name, ShownJeep(m));
        Assert.Equal(last, r.Runtime.Prefs.GetInt(Keys.JeepValue1));
        Assert.Empty(r.Since(mark, "log"));
        // Stepping has stored the first jeep as owned, although entering the showroom left its key
        // absent.
        Assert.Equal(1, r.Runtime.Prefs.GetInt(m.JeepsArray[0].Name));

        r.Press("LeftBtnFuntion");
        Assert.Equal(m.JeepsArray[last - 1].Name, ShownJeep(m));
        // The mark dates from before the wrap, so this single line again shows that the wrap
        // stayed silent.
        Assert.Equal(new[] { "log Jeep No" + (last - 1) }, r.Since(mark, "log"));
    }

    [Fact]
    public void WithOneJeep_BothStepsKeepShowingIt_AndStoreZero()
    {
        var (r, m) = OpenShowroom();
        // Shortening the live list makes index 0 both first and last, so each step wraps onto the
        // jeep it started from.
        m.JeepsArray = m.JeepsArray.Take(1).ToList();
        var mark = r.Mark();
        r.Press("LeftBtnFuntion");
        Assert.True(m.JeepsArray[0].ActiveSelf);
        Assert.Equal(0, m.JeepNumber);
        r.Press("RightBtnFunction");
        Assert.True(m.JeepsArray[0].ActiveSelf);
        Assert.Equal(0, m.JeepNumber);
        // Writes to other keys are filtered out; the two equal entries show that each press stores
        // the value once, even though it does not change.
        Assert.Equal(new[] { "pref JeepValue1=0", "pref JeepValue1=0" }, r.Since(mark, "pref").Where(l => l.Contains(Keys.JeepValue1, StringComparison.Ordinal)));
        Assert.Empty(r.Since(mark, "log"));
        Assert.True(r.IsShown("SelectBtn"));
    }

    /// <summary>
    /// The rows sit on both sides of the price: index 1 costs 5000 and index 4 costs 20000, so an
    /// equal balance buys and one coin less does not.
    /// </summary>
    [Theory]
    [InlineData(1, 5000, true)]
    [InlineData(1, 4999, false)]
    [InlineData(4, 20000, true)]
    [InlineData(4, 19999, false)]
    public void Buying_WithExactlyThePrice_LeavesZero_AndOneCoinShort_ShowsTheNotice(int index, int coins, bool buys)
    {
        var (r, m) = OpenShowroom(coins);
        for (var i = 0; i < index; i++)
        {
            r.Press("RightBtnFunction");
        }
        var jeep = m.JeepsArray[index].Name;

        r.Press("BuyBtn");

        // A refused purchase takes nothing: 4999 coins stay 4999, and no ownership is stored.
        Assert.Equal(buys ? 0 : coins, r.Runtime.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal(buys ? 1 : 0, r.Runtime.Prefs.GetInt(jeep));
        Assert.Equal(!buys, r.IsShown("NoCashPannel"));
        Assert.Equal(buys, r.IsShown("SelectBtn"));
        Assert.Equal(!buys, r.IsShown("BuyBtn"));
        Assert.Equal(!buys, r.IsShown("JeepPrice"));
        // The balance on show follows a purchase.
        Assert.Equal((buys ? 0 : coins).ToString(System.Globalization.CultureInfo.InvariantCulture), m.CoinsText.Text);
        if (!buys)
        {
            Assert.False(r.IsReachable("SelectBtn"));
            r.Press("BackNoCash");
            Assert.False(r.IsShown("NoCashPannel"));
        }
    }

    [Fact]
    public void ABoughtJeep_StaysOwned_OnLaterVisits()
    {
        var (r, m) = OpenShowroom(5000);
        r.Press("RightBtnFunction").Press("BuyBtn");
        // The second run is seeded with the same 1 that a purchase stores, so ownership here rests
        // on the preference alone and not on state left in memory.
        var again = MenuRun.Create(p => p.SetInt(m.JeepsArray[1].Name, 1));
        again.Start(SceneNames.MainMenu).Press("Play").Press("RightBtnFunction");
        Assert.True(again.IsShown("SelectBtn"));
        Assert.False(again.IsShown("BuyBtn"));
    }

    [Fact]
    public void Confirming_WithoutAStep_ConfirmsTheJeepOnShow_NotWhatJeepValue1Holds()
    {
        var r = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(Keys.JeepValue1, 3));
        r.Press("Play").Press("SelectBtn");
        Assert.Equal(0, r.Runtime.Prefs.GetInt(Keys.JeepNumber));
        Assert.Equal(0, r.Behaviour<MainMenu>().JeepNumber);
        Assert.True(r.IsShown("ModePanel"));
        Assert.False(r.IsShown("JeepPanel"));
        // The showroom controls and cameras stay as they were.
        Assert.True(r.Get("JeepSelectPanel").ActiveSelf);
        Assert.False(r.IsReachable("RightBtnFunction"));
        Assert.True(r.IsShown("Cam2"));
    }

    /// <summary>
    /// Two stored numbers must stay apart: JeepValue1 follows the jeep on show, while JeepNumber
    /// holds the confirmed one and changes only for an owned jeep.
    /// </summary>
    [Fact]
    public void AJeepForSale_IsNeverConfirmed_AndNoPathIntoALevelDrivesIt()
    {
        // Jeep 2 bought and confirmed earlier; now the player steps to jeep 3, which is for sale.
        var r = MenuRun.Start(SceneNames.MainMenu, p =>
        {
            p.SetInt(Vireo.Vehicle.JeepCatalogue.All[2].ObjectName, 1);
            p.SetInt(Keys.JeepNumber, 2);
        });
        var menu = r.Behaviour<MainMenu>();
        r.Press("Play").Press("RightBtnFunction").Press("RightBtnFunction").Press("RightBtnFunction");
        Assert.Equal(3, menu.JeepNumber);
        Assert.False(r.IsShown("SelectBtn"));
        menu.SelectButton(); // as if the hidden button were reached all the same
        Assert.Equal(2, r.Runtime.Prefs.GetInt(Keys.JeepNumber));
        Assert.False(r.IsShown("ModePanel"));
        Assert.Equal(3, r.Runtime.Prefs.GetInt(Keys.JeepValue1));

        // Back out, and into a level by the mode-selection path: the confirmed jeep 2 is driven.
        r.Press("BackJeepSelct");
        // The single frames let scene loads take effect before the next press, and the last wait
        // has to outlast the delay before the level scene is current.
        r.Do("load ModeSelection").Frames(1).Press("GroundLevel").Frames(1).Press("Level1").Seconds(5.1);
        Assert.Equal(SceneNames.GamePlay, r.SceneName);
        Assert.Equal(Vireo.Vehicle.JeepCatalogue.All[2].ObjectName, r.Get("@player").Name);
    }

    [Fact]
    public void TheCaption_NamesTheJeepOnShow()
    {
        var (r, m) = OpenShowroom();
        // A frame runs before each reading, so the caption may be updated by the frame and not by
        // the press itself.
        r.Frames(1);
        var first = r.Get("JeepName").Get<Vireo.Engine.Ui.UiText>()!.Text;
        r.Press("RightBtnFunction").Frames(1);
        var second = r.Get("JeepName").Get<Vireo.Engine.Ui.UiText>()!.Text;
        Assert.NotEqual(first, second);
        Assert.False(string.IsNullOrEmpty(second));
        Assert.Equal(1, m.JeepNumber);
    }
}
