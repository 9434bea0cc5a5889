using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>
/// The banner and interstitial network of this build: a real service without a server. Loads
/// take <see cref="AdSimulationSettings.LatencySeconds"/> of unscaled time and are filled at the
/// configured rates; nothing loads while the network is unreachable (at the request or at its
/// answer); events come on the main thread on a later frame. The ads are drawn by the window
/// like any interface element, above the game.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly AdStage stage;
    private FullScreenInterstitialPanel? interstitialPanel;

    public SimulatedAdNetwork(AdStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        this.stage = stage;
    }

    /// <summary>The application id the network was started with, or null.</summary>
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId))
        {
            throw new ArgumentException("the ad network needs an application id; the one given is empty", nameof(appId));
        }
        AppId = appId;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new SimulatedBannerView(stage, adUnitId, size, AdPanels.AnchorOf(position), Vector2.Zero);

    public IBannerView CreateBanner(string adUnitId, AdSize size, int x, int y) =>
        new SimulatedBannerView(stage, adUnitId, size, Anchor.TopLeft, new Vector2(x, y));

    public IInterstitialAd CreateInterstitial(string adUnitId) =>
        new SimulatedInterstitial(stage, adUnitId, () => interstitialPanel ??= new FullScreenInterstitialPanel(stage));

    /// <summary>Whether a load of this unit is answered with an ad now.</summary>
    internal static bool Filled(AdStage stage, string adUnitId, bool onlineAtRequest, double fillRate) =>
        onlineAtRequest && stage.Online && !string.IsNullOrWhiteSpace(adUnitId) && stage.Settings.Fills(fillRate);
}

/// <summary>A banner of the simulated network: on screen while loaded, not hidden and not destroyed.</summary>
public sealed class SimulatedBannerView : IBannerView
{
    private readonly AdStage stage;
    private readonly Anchor anchor;
    private readonly Vector2 offset;
    private SceneObject? panel;
    private int ticket;
    private bool visible = true;
    private bool displayed;

    internal SimulatedBannerView(AdStage stage, string adUnitId, AdSize size, Anchor anchor, Vector2 offset)
    {
        this.stage = stage;
        AdUnitId = adUnitId;
        Size = size;
        this.anchor = anchor;
        this.offset = offset;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdLeavingApplication;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the banner is on screen now.</summary>
    public bool IsDisplayed => displayed;

    /// <summary>The trace's name of this banner's kind.</summary>
    public string Kind => Size.Height >= 100 ? AdKinds.LargeBanner : AdKinds.SmallBanner;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }
        var mine = ++ticket;
        var online = stage.Online;
        IsLoading = true;
        stage.After(stage.Settings.LatencySeconds, () => Answer(mine, online));
    }

    private void Answer(int mine, bool onlineAtRequest)
    {
        if (IsDestroyed || mine != ticket)
        {
            return;
        }
        IsLoading = false;
        if (!SimulatedAdNetwork.Filled(stage, AdUnitId, onlineAtRequest, stage.Settings.BannerFillRate))
        {
            return;
        }
        IsLoaded = true;
        Refresh();
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Show()
    {
        visible = true;
        Refresh();
    }

    public void Hide()
    {
        visible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        Refresh();
        if (panel != null)
        {
            Runtime.Destroy(panel);
            panel = null;
        }
    }

    private void Refresh()
    {
        var want = visible && IsLoaded && !IsDestroyed;
        if (want == displayed)
        {
            return;
        }
        displayed = want;
        if (want)
        {
            panel ??= AdPanels.Banner(Size, anchor, offset, AdNetworkTestUnits.IsTestUnit(AdUnitId), Pressed);
            stage.BannerLayer.AddChild(panel);
            stage.Shown(Kind);
        }
        else
        {
            if (panel != null)
            {
                stage.Parked.AddChild(panel);
            }
            stage.Hidden(Kind);
        }
    }

    private void Pressed()
    {
        if (!displayed)
        {
            return;
        }
        stage.LeaveApplication();
        stage.After(0, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }
}

/// <summary>An interstitial of the simulated network: loaded once, shown once, closed by the player.</summary>
public sealed class SimulatedInterstitial : IInterstitialAd
{
    private readonly AdStage stage;
    private readonly Func<FullScreenInterstitialPanel> panel;

    internal SimulatedInterstitial(AdStage stage, string adUnitId, Func<FullScreenInterstitialPanel> panel)
    {
        this.stage = stage;
        AdUnitId = adUnitId;
        this.panel = panel;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public InterstitialState State { get; private set; } = InterstitialState.New;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State is not (InterstitialState.New or InterstitialState.NotFilled))
        {
            return; // loading, loaded, or already used: an interstitial serves one showing
        }
        State = InterstitialState.Loading;
        var online = stage.Online;
        stage.After(stage.Settings.LatencySeconds, () =>
        {
            if (State != InterstitialState.Loading)
            {
                return;
            }
            if (!SimulatedAdNetwork.Filled(stage, AdUnitId, online, stage.Settings.InterstitialFillRate))
            {
                State = InterstitialState.NotFilled;
                return;
            }
            State = InterstitialState.Loaded;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public bool IsLoaded() => State == InterstitialState.Loaded;

    public void Show()
    {
        if (State != InterstitialState.Loaded)
        {
            return;
        }
        if (!panel().Open(this))
        {
            return; // another interstitial is on screen; this one stays loaded
        }
        State = InterstitialState.Showing;
    }

    internal void BodyPressed()
    {
        stage.LeaveApplication();
        stage.After(0, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }

    internal void Closed()
    {
        State = InterstitialState.Closed;
        stage.After(0, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}

public enum InterstitialState
{
    New,
    Loading,
    NotFilled,
    Loaded,
    Showing,
    Closed,
}

/// <summary>The one full-screen panel of the interstitials, built once and reused.</summary>
public sealed class FullScreenInterstitialPanel
{
    private readonly AdStage stage;
    private readonly SceneObject root;
    private readonly UiText testLabel;
    private SimulatedInterstitial? current;

    internal FullScreenInterstitialPanel(AdStage stage)
    {
        this.stage = stage;
        root = AdPanels.Interstitial(() => current?.BodyPressed(), Close, out testLabel);
        stage.Parked.AddChild(root);
    }

    internal bool Open(SimulatedInterstitial ad)
    {
        if (current != null)
        {
            return false;
        }
        current = ad;
        testLabel.Text = AdNetworkTestUnits.IsTestUnit(ad.AdUnitId) ? AdPanels.TestLabel : "";
        stage.FullScreenLayer.AddChild(root);
        stage.Shown(AdKinds.Interstitial);
        return true;
    }

    private void Close()
    {
        var ad = current;
        if (ad == null)
        {
            return;
        }
        current = null;
        stage.Parked.AddChild(root);
        stage.Hidden(AdKinds.Interstitial);
        ad.Closed();
    }
}
