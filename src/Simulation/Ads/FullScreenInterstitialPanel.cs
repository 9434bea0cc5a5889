/*
 * Shows one interstitial at a time on a single shared panel, which moves between the stage's
 * hidden holder and its full-screen layer. Open claims the panel for an ad, and the close button
 * releases it and tells that ad. The field current marks the panel as taken.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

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
        // The lambda reads current at press time, since no ad exists yet when the panel is built.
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
        // Released and parked before the ad is told, so that a listener reacting to Closed can
        // open the next interstitial at once.
        current = null;
        stage.Parked.AddChild(root);
        stage.Hidden(AdKinds.Interstitial);
        ad.Closed();
    }
}
