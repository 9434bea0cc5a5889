/*
 * Simulates a banner whose load is answered after the configured latency. LoadAd schedules Answer,
 * which marks the banner loaded if the network fills it; Show, Hide and Destroy change the other
 * conditions for being on screen. They all go through Refresh, which compares the wanted state
 * with the displayed one and moves the panel between the stage's banner layer and its parked node.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>A banner of the simulated network: on screen while loaded, not hidden and not destroyed.</summary>
public sealed class SimulatedBannerView : IBannerView
{
    private readonly AdStage stage;
    private readonly Anchor anchor;
    private readonly Vector2 offset;
    private SceneObject? panel;
    /// <summary>
    /// Number of the latest load. After two quick loads the tickets are 1 and 2: the answer
    /// carrying 1 no longer matches and is dropped, so only the second counts.
    /// </summary>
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
        // An unfilled reload leaves IsLoaded as it was, so a banner already on screen stays there.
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
        // Runs before the panel is destroyed, so a displayed banner is first parked and reported
        // hidden to the stage.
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
        // Acting only on a change keeps Shown and Hidden reports paired: a second Show or a
        // repeated load reports nothing.
        if (want == displayed)
        {
            return;
        }
        displayed = want;
        if (want)
        {
            // The panel is built at the first display and reused after hiding.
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
        // Zero delay still goes through the stage's queue, so listeners are not called from inside
        // the press handler.
        stage.After(0, () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }
}
