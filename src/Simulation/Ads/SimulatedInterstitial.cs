/*
 * Simulates an interstitial as a state machine: New, Loading, then Loaded or NotFilled, and from
 * Loaded to Showing and Closed. LoadAd schedules the answer on the stage, and Show hands this
 * object to a full-screen panel. BodyPressed and Closed take the player's actions back and turn
 * them into delayed events.
 */
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>An interstitial of the simulated network: loaded once, shown once, closed by the player.</summary>
public sealed class SimulatedInterstitial : IInterstitialAd
{
    private readonly AdStage stage;
    /// <summary>
    /// Called only when a loaded ad is shown, so the panel need not exist before then.
    /// </summary>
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
        // Connectivity is sampled now and passed to Filled with the answer; being offline at
        // either moment leaves the ad unfilled.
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

    /// <summary>
    /// Closed is final, since LoadAd accepts only New and NotFilled; another showing needs a new
    /// object. The state changes at once, before listeners hear of it.
    /// </summary>
    internal void Closed()
    {
        State = InterstitialState.Closed;
        stage.After(0, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
