using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Game.Services.Ads;
using Vireo.Game.State;

namespace Vireo.Game.Services;

/// <summary>
/// The advertising manager: the first one created becomes <see cref="Instance"/> and lives for
/// the rest of the process. Callers reach the service only through <see cref="Instance"/>;
/// every operation may do nothing (offline, nothing loaded), and no caller waits for an outcome.
/// It drives the banner and interstitial network (<see cref="IAdNetwork"/>) and the video-ad
/// service (<see cref="IVideoAdSdk"/>) that the platform hangs on the runtime.
/// </summary>
public partial class Ads_Manager : Behaviour
{
    /// <summary>Our own placeholder ids; the publisher sets the real ones on the manager in its scene.</summary>
    public const string DefaultAppId = "vireo-app~0000000000";
    public const string DefaultBannerId = "vireo-unit/banner-0000000001";
    public const string DefaultInterstitialId = "vireo-unit/interstitial-0000000002";
    public const string DefaultVideoGameId = "vireo-video-0000003";

    /// <summary>Reward for a rewarded video watched to the end, added to "Stars".</summary>
    public const float RewardStars = 25f;

    /// <summary>Top left corner of the large banner, canvas units.</summary>
    public const int LargeBannerX = 20;
    public const int LargeBannerY = 10;

    // Settings, given in the scene that carries the manager.

    /// <summary>The ad network's application id.</summary>
    public string appID = DefaultAppId;

    /// <summary>The ad unit of both banners.</summary>
    public string bannerID = DefaultBannerId;

    /// <summary>Where the small banner sits.</summary>
    public AdPosition bannerSmallPosition = AdPosition.Top;

    public string interstitialID = DefaultInterstitialId;

    /// <summary>Game id of the video-ad service; empty: that service is never started.</summary>
    public string videoAdID = DefaultVideoGameId;

    /// <summary>Test mode: the network's test units and test videos.</summary>
    public bool enableTestMode;

    private IBannerView? smallbannerView;
    private IBannerView? largebannerView;
    private IInterstitialAd? interstitial;
    private bool isAdInitialized;
    private IAdNetwork? network;
    private IVideoAdSdk? video;
    private bool missingSdkReported;

    /// <summary>The one live manager, or null before the boot scene made it.</summary>
    public static Ads_Manager? Instance { get; internal set; }

    static Ads_Manager() => ProcessState.RegisterReset(() => Instance = null);

    /// <summary>The small banner has loaded at least once.</summary>
    public bool SmallBannerOnceLoaded { get; private set; }

    /// <summary>The large banner has loaded at least once.</summary>
    public bool LargeBannerOnceLoaded { get; private set; }

    /// <summary>Initialisation of the ad services has been started.</summary>
    public bool IsAdInitialized => isAdInitialized;

    /// <summary>
    /// Calls an operation of the live manager through its name, so the trace shows
    /// "ad OPERATION" whether or not a manager exists.
    /// </summary>
    public static void Call(Runtime runtime, string operation)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Trace.Emit("ad", operation);
        var m = Instance;
        if (m == null || m.HasEndedOrDetached)
        {
            return;
        }
        switch (operation)
        {
            case nameof(ShowSmallAdmobBanner):
                m.ShowSmallAdmobBanner();
                break;
            case nameof(HideSmallAdmobBanner):
                m.HideSmallAdmobBanner();
                break;
            case nameof(ShowLargeAdmobBanner):
                m.ShowLargeAdmobBanner();
                break;
            case nameof(HideLargeAdmobBanner):
                m.HideLargeAdmobBanner();
                break;
            case nameof(ShowInterstitial):
                m.ShowInterstitial();
                break;
            case nameof(Show_Video_Admob):
                m.Show_Video_Admob();
                break;
            case nameof(Show_Admob_Video):
                m.Show_Admob_Video();
                break;
            case nameof(DestroySmallBanner):
                m.DestroySmallBanner();
                break;
            case nameof(DestroyLargeBanner):
                m.DestroyLargeBanner();
                break;
            case nameof(InitVideoAds):
                m.InitVideoAds();
                break;
            case nameof(ShowVideoAd):
                m.ShowVideoAd();
                break;
            case nameof(Show_Video):
                m.Show_Video();
                break;
            case nameof(ShowRewardedVideoAd):
                m.ShowRewardedVideoAd();
                break;
            default:
                throw new ArgumentException($"no advertising operation '{operation}'", nameof(operation));
        }
    }

    private bool HasEndedOrDetached => !IsAttached || Owner.IsDestroyed;

    // ---- lifecycle ----

    /// <summary>One manager per process: a later one removes its own object at once.</summary>
    protected override void OnCreated()
    {
        var live = Instance;
        if (live != null && live != this && !live.HasEndedOrDetached && live.Owner.Scene?.Runtime == Owner.Scene?.Runtime)
        {
            Runtime.Destroy(Owner);
            return;
        }
        Runtime.KeepAcrossLoads(Owner);
        Instance = this;
    }

    protected override void OnStart()
    {
        if (Instance != this)
        {
            return;
        }
        if (enableTestMode)
        {
            bannerID = AdNetworkTestUnits.Banner;
            interstitialID = AdNetworkTestUnits.Interstitial;
        }
        SmallBannerOnceLoaded = false;
        LargeBannerOnceLoaded = false;
        if (IsInternetConnection())
        {
            InitializeAds();
        }
        else
        {
            isAdInitialized = false;
        }
    }

    /// <summary>The application quits: the banners go.</summary>
    protected override void OnQuit()
    {
        // Nothing was made if initialisation never started; going through the gate here would
        // start it at quit and leave a fresh small banner behind.
        if (Instance != this || !isAdInitialized)
        {
            return;
        }
        DestroySmallBanner();
        DestroyLargeBanner();
    }

    protected override void OnEnded()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // ---- start-up ----

    /// <summary>Whether the device reaches the network, by carrier data or local area network.</summary>
    public bool IsInternetConnection() =>
        Runtime.Devices.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork
            or NetworkReachability.ReachableViaLocalAreaNetwork;

    private void InitializeAds()
    {
        isAdInitialized = true;
        try
        {
            InitVideoAds();
            RequireNetwork().Initialize(appID);
            RequestBanner();
            RequestLargeBanner();
            RequestInterstitial();
        }
        catch (Exception)
        {
            // A failed step skips the rest; initialisation still counts as started, so the gate
            // lets the operations through and they find no ad to show.
        }
    }

    /// <summary>Passes when initialisation has started; otherwise starts it and stops the caller.</summary>
    private bool CheckInitialization()
    {
        if (isAdInitialized)
        {
            return true;
        }
        InitializeAds();
        return false;
    }

    /// <summary>Starts the video-ad service once, when it has a game id and works on this device.</summary>
    public void InitVideoAds()
    {
        var v = Video;
        if (string.IsNullOrEmpty(videoAdID) || v == null || !v.IsSupported || v.IsInitialized)
        {
            return;
        }
        v.Initialize(videoAdID, enableTestMode);
    }

    private static AdRequest CreateAdRequest() => AdRequest.Empty();

    private void RequestBanner()
    {
        if (smallbannerView != null)
        {
            return;
        }
        smallbannerView = RequireNetwork().CreateBanner(bannerID, AdSize.Banner, bannerSmallPosition);
        smallbannerView.OnAdLoaded += HandleAdLoaded;
        smallbannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        smallbannerView.LoadAd(CreateAdRequest());
        smallbannerView.Hide();
    }

    private void RequestLargeBanner()
    {
        if (largebannerView != null)
        {
            return;
        }
        largebannerView = RequireNetwork().CreateBanner(bannerID, AdSize.MediumRectangle, LargeBannerX, LargeBannerY);
        largebannerView.OnAdLoaded += HandleLargeBannerAdLoaded;
        largebannerView.OnAdLeavingApplication += HandleLargeBannerAdLeftApplication;
        largebannerView.LoadAd(CreateAdRequest());
        largebannerView.Hide();
    }

    /// <summary>A new interstitial replaces the current one (which is dropped); a failed load is not retried.</summary>
    private void RequestInterstitial()
    {
        interstitial = RequireNetwork().CreateInterstitial(interstitialID);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    // ---- the services ----

    private IAdNetwork? Network => network ??= Find<IAdNetwork>();

    private IVideoAdSdk? Video => video ??= Find<IVideoAdSdk>();

    private T? Find<T>() where T : class
    {
        var s = Runtime.Services.Get<T>();
        if (s == null && !missingSdkReported)
        {
            missingSdkReported = true;
            Runtime.Log.Error($"Ads_Manager on '{Owner.Path}': no {typeof(T).Name} on this runtime (the host hangs the ad services on it: GameHostOptions.PlatformServices); ads stay off");
        }
        return s;
    }

    private IAdNetwork RequireNetwork() =>
        Network ?? throw new InvalidOperationException("no ad network on this runtime");
}
