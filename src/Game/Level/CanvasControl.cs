using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>
/// The in-level menu of the gameplay scene: pause, resume, restart, back to the main menu, the
/// intro camera of the Parking Lot levels; the advance buttons of the completion panels
/// (<see cref="Next"/>, <see cref="Next1"/>, <see cref="Next2"/>, <see cref="NextMode"/>, in
/// CanvasControl.Advance.cs) and the rating dialog with its star row (CanvasControl.Rating.cs).
/// Its banner and advertisement operations only forward to the service.
/// </summary>
public sealed partial class CanvasControl : Behaviour
{
    /// <summary>Seconds of game time the intro camera flies before the driving cameras take over.</summary>
    public const float IntroSeconds = 5f;

    /// <summary>The in-level menu of the current gameplay scene; set when the scene starts.</summary>
    public static CanvasControl? instance;

    static CanvasControl() => ProcessState.RegisterReset(() => instance = null);

    /// <summary>Read only while its scene is loaded; an ended scene is not kept alive through it.</summary>
    protected override void OnEnded()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    [Required] public SceneObject PausePanel = null!;
    [Required] public SceneObject RateUsPannel = null!;
    [Required] public SceneObject LoadingPanel = null!;
    [Required] public SceneObject ControlsPannel = null!;
    [Required] public SceneObject ratebtn = null!;
    [Required] public SceneObject thanksbtn = null!;
    [Required(MinCount = 5)] public SceneObject[] RateStars = null!;
    [Required(MinCount = 5)] public SceneObject[] WhiteStars = null!;
    [Required(MinCount = 3)] public SceneObject[] VehicleCameras = null!;
    [Required(MinCount = 1)] public SceneObject[] AnimCam = null!;

    /// <summary>The store page that <see cref="Rate_Us_Now"/> opens.</summary>
    public string storeAddress = DefaultStoreAddress;

    /// <summary>This game's page in the store.</summary>
    public const string DefaultStoreAddress = StoreLinks.GameStorePage;

    /// <summary>Pauses since the last advertisement pair.</summary>
    private int i;

    /// <summary>The chosen-level value read at the start of the last advance.</summary>
    private int currentLevels;

    /// <summary>The pause counter (0, 1; reset to 0 by the pause that shows advertisements).</summary>
    public int PauseCount => i;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        instance = this;
        if (Prefs.GetString(Keys.Modes) == ModeTable.ParkingLotButton && !OwnLevelPlay.Of(Runtime).Active)
        {
            Invoke(nameof(AnimCameraActive), 0f);
            Invoke(nameof(AnimCameraDeactive), IntroSeconds);
        }
    }

    public void AnimCameraActive()
    {
        AnimCam[0].SetActive(true);
        VehicleCameras[0].SetActive(false);
        VehicleCameras[1].SetActive(false);
        VehicleCameras[2].SetActive(false);
    }

    public void AnimCameraDeactive()
    {
        AnimCam[0].SetActive(false);
        VehicleCameras[0].SetActive(true);
        VehicleCameras[1].SetActive(true);
        VehicleCameras[2].SetActive(true);
    }

    // ---- pause menu ----

    public void Pause()
    {
        i++;
        PausePanel.SetActive(true);
        LevelEvents.Send(Runtime, LevelEventKind.Quit);
        Log(LogTexts.PauseCalled + i.ToString(CultureInfo.InvariantCulture));
        if (i == 2)
        {
            ShowLargeBanner();
            ShowVideoFirstAd();
            i = 0;
        }
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        PausePanel.SetActive(false);
        HideLargeBanner();
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        LoadingPanel.SetActive(true);
        PausePanel.SetActive(false);
        Runtime.Scenes.Load(SceneNames.GamePlay);
        HideLargeBanner();
    }

    public void Main_Menu()
    {
        Time.TimeScale = 1f;
        LoadingPanel.SetActive(true);
        var own = OwnLevelPlay.Of(Runtime);
        if (own.ReturnScene is { } back)
        {
            // A test drive of the editor's level goes back to the editor, as it was.
            Runtime.Scenes.Load(back);
        }
        else
        {
            own.OpenMyLevels = own.Active && own.Origin == OwnLevelOrigin.MyLevels;
            Runtime.Scenes.LoadAsync(SceneNames.MainMenuPosition);
        }
        HideLargeBanner();
        HideSmallBanner();
    }

    // ---- advertising forwarders ----

    public void ShowSmallBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowSmallAdmobBanner));

    public void HideSmallBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideSmallAdmobBanner));

    public void ShowLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.ShowLargeAdmobBanner));

    public void HideLargeBanner() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.HideLargeAdmobBanner));

    public void ShowVideoFirstAd() => Ads_Manager.Call(Runtime, nameof(Ads_Manager.Show_Video_Admob));
}
