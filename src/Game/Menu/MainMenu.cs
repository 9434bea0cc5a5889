using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The hub of the game: one behaviour drives every panel of the "MainMenu" scene — the main
/// panel, settings, the quit confirmation, the showroom (MainMenu.Showroom.cs), the mode panel,
/// the three level lists and the loading screen. The choice of jeep, mode and level reaches the
/// gameplay scene only through the preference store.
/// </summary>
public partial class MainMenu
{
    [Required] public SceneObject MainPanel = null!;
    [Required] public SceneObject ModePanel = null!;
    [Required] public SceneObject JeepPanel = null!;
    [Required] public SceneObject Cam1 = null!;
    [Required] public SceneObject Cam2 = null!;
    [Required] public SceneObject JeepSelectPanel = null!;
    [Required] public SceneObject QuitPanel = null!;
    [Required] public SceneObject GroundLevelPanel = null!;
    [Required] public SceneObject ParkingLevelPanel = null!;
    [Required] public SceneObject MultyLevelPanel = null!;
    [Required] public SceneObject setting = null!;
    [Required] public SceneObject JeepPrice = null!;
    [Required] public SceneObject BuyBtn = null!;
    [Required] public SceneObject SelectBtn = null!;
    [Required] public SceneObject NoCashPannel = null!;

    /// <summary>Index of the jeep on show; its starting value comes from the scene.</summary>
    public int JeepNumber;

    [Required] public SceneObject Loading = null!;

    /// <summary>The showroom jeeps; a jeep's position is its number and its object name its ownership key.</summary>
    [Required(MinCount = 1)] public List<SceneObject> JeepsArray = new();

    [Required] public UiText PriceText = null!;
    [Required] public UiText CoinsText = null!;

    // Lock markers in level order. Marker i lies over the button of level i + 2 (level 1 is always
    // open); each list holds one marker per value its unlock count can reach, so the last one
    // covers no level button.
    [Required(MinCount = 15)] public List<SceneObject> GroundLevels = new();
    [Required(MinCount = 15)] public List<SceneObject> ParkingLevels = new();
    [Required(MinCount = 20)] public List<SceneObject> MultiLevels = new();

    // Store addresses opened by the outbound links.
    public string GameStoreAddress = StoreLinks.GameStorePage;
    public string DeveloperPageAddress = StoreLinks.DeveloperPage;
    public string Ad1Address = StoreLinks.HarbourCranePage;
    public string Ad2Address = StoreLinks.TowTruckPage;

    protected override void OnStart()
    {
        instance = this;
        // A frozen level may have sent us here.
        Time.TimeScale = 1f;
        if (IsMode)
        {
            MainPanel.SetActive(false);
            ModePanel.SetActive(true);
        }
        UnlockGroundLevels();
        UnlockMultiLevels();
        UnlockParkingLevels();
        CoinsText.Text = Prefs.GetInt(Keys.TotalCoins).ToString(System.Globalization.CultureInfo.InvariantCulture);
        HideSmallBanner();
        HideLargeBanner();
    }

    // ---- lock markers ----

    public void UnlockGroundLevels() => HideUnlocked(GroundLevels, Keys.UnlockGround, nameof(GroundLevels));

    public void UnlockMultiLevels() => HideUnlocked(MultiLevels, Keys.UnlockMulti, nameof(MultiLevels));

    public void UnlockParkingLevels() => HideUnlocked(ParkingLevels, Keys.UnlockParking, nameof(ParkingLevels));

    /// <summary>Hides markers 0 … n − 1 for an unlock count n (bound exclusive). A count beyond the
    /// list (a damaged save) hides every marker there is and says so.</summary>
    private void HideUnlocked(List<SceneObject> markers, string unlockKey, string listName)
    {
        var n = Prefs.GetInt(unlockKey);
        if (n > markers.Count)
        {
            Runtime.Log.Error($"\"{unlockKey}\" is {n} but {listName} holds only {markers.Count} lock markers; hiding all of them");
            n = markers.Count;
        }
        for (var i = 0; i < n; i++)
        {
            markers[i].SetActive(false);
        }
    }

    // ---- panel navigation ----

    public void Play()
    {
        JeepPanel.SetActive(true);
        JeepSelectPanel.SetActive(true);
        MainPanel.SetActive(false);
        Cam1.SetActive(false);
        Cam2.SetActive(true);
    }

    public void settting()
    {
        MainPanel.SetActive(false);
        setting.SetActive(true);
    }

    public void Backsetting()
    {
        setting.SetActive(false);
        MainPanel.SetActive(true);
    }

    public void Quit() => QuitPanel.SetActive(true);

    public void No()
    {
        QuitPanel.SetActive(false);
        MainPanel.SetActive(true);
    }

    public void Yes() => Runtime.Devices.Quit();

    public void Backlevel() => MainPanel.SetActive(true);

    public void BackModeSelct()
    {
        JeepPanel.SetActive(true);
        ModePanel.SetActive(false);
        JeepSelectPanel.SetActive(true);
        Cam1.SetActive(false);
        Cam2.SetActive(true);
        HideSmallBanner();
    }

    public void GroundLevelFnc()
    {
        GroundLevelPanel.SetActive(true);
        ModePanel.SetActive(false);
        ShowSmallBanner();
    }

    public void ParkingLevelFnc()
    {
        ParkingLevelPanel.SetActive(true);
        ModePanel.SetActive(false);
        ShowSmallBanner();
    }

    public void MultiLevelFnc()
    {
        MultyLevelPanel.SetActive(true);
        ModePanel.SetActive(false);
        ShowSmallBanner();
    }

    public void BackfromGroundLvl()
    {
        GroundLevelPanel.SetActive(false);
        ModePanel.SetActive(true);
        HideSmallBanner();
    }

    public void BackfromParkingLvl()
    {
        ParkingLevelPanel.SetActive(false);
        ModePanel.SetActive(true);
        HideSmallBanner();
    }

    public void BackfromMultiLvl()
    {
        MultyLevelPanel.SetActive(false);
        ModePanel.SetActive(true);
        HideSmallBanner();
    }

    // ---- mode and level choice ----

    /// <summary>Stores the name of the interface object just pressed (a mode button) under "Modes".</summary>
    public void selectModes()
    {
        var selected = Runtime.Ui.Selected;
        if (selected != null)
        {
            Prefs.SetString(Keys.Modes, selected.Name);
        }
    }

    public void ModeSelect1(int Item) => ChooseLevel(ModeTable.Ground, Item);

    public void ModeSelect2(int Item) => ChooseLevel(ModeTable.ParkingLot, Item);

    public void ModeSelect3(int Item) => ChooseLevel(ModeTable.MultiStory, Item);

    private void ChooseLevel(ModeInfo mode, int level)
    {
        Loading.SetActive(true);
        Prefs.SetInt(mode.ChosenLevelKey, level);
        // The list is the mode's own: the level chosen here is the level played, whatever a
        // mode button or a selection scene stored before (a Parking Lot choice of a selection
        // scene would otherwise lay out its level beside this one, even in a later run).
        if (Prefs.GetString(Keys.Modes) != mode.ButtonName)
        {
            Prefs.SetString(Keys.Modes, mode.ButtonName);
        }
        SelectionFlow.ForgetSelections(Runtime);
        Runtime.Scenes.Load(SceneNames.GamePlay);
        HideSmallBanner();
    }

    // ---- outbound links ----

    public void likeus() => Runtime.Devices.OpenUrl(GameStoreAddress);

    public void More_Games() => Runtime.Devices.OpenUrl(DeveloperPageAddress);

    public void Ad1() => Runtime.Devices.OpenUrl(Ad1Address);

    public void Ad2() => Runtime.Devices.OpenUrl(Ad2Address);

    public void Custom_Link(string link)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            Runtime.Log.Error("Custom_Link was given no address to open");
            return;
        }
        Runtime.Devices.OpenUrl(link);
    }

    // ---- banner wrappers ----

    public void ShowSmallBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowSmallAdmobBanner));

    public void HideSmallBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideSmallAdmobBanner));

    public void ShowLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowLargeAdmobBanner));

    public void HideLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideLargeAdmobBanner));
}
