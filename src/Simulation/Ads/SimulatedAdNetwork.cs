using System.Numerics;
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
