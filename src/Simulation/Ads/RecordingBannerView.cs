/*
 * Stands in for a real banner in tests: it draws nothing, but keeps its state in properties and
 * appends each operation to the call list of the network that made it. That list is shared, so the
 * order of calls across several ads can be checked. Events fire only when the test raises them;
 * LoadAd by itself brings no answer.
 */
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

public sealed class RecordingBannerView : IBannerView
{
    private readonly RecordingAdNetwork network;

    internal RecordingBannerView(RecordingAdNetwork network, string name, string adUnitId, AdSize size, string place)
    {
        this.network = network;
        Name = name;
        AdUnitId = adUnitId;
        Size = size;
        Place = place;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdLeavingApplication;

    public string Name { get; }
    public string AdUnitId { get; }
    public AdSize Size { get; }
    public string Place { get; }
    /// <summary>
    /// Starts true, so a new banner counts as visible before any Show.
    /// </summary>
    public bool Visible { get; private set; } = true;
    public bool Destroyed { get; private set; }
    public int Loads { get; private set; }

    /// <summary>
    /// An event without handlers is null, hence the fallback to 0.
    /// </summary>
    public int LoadedListeners => OnAdLoaded?.GetInvocationList().Length ?? 0;
    public int LeavingListeners => OnAdLeavingApplication?.GetInvocationList().Length ?? 0;

    public void LoadAd(AdRequest request)
    {
        Loads++;
        network.Calls.Add(Name + " load");
    }

    public void Show()
    {
        Visible = true;
        network.Calls.Add(Name + " show");
    }

    public void Hide()
    {
        Visible = false;
        network.Calls.Add(Name + " hide");
    }

    public void Destroy()
    {
        Destroyed = true;
        network.Calls.Add(Name + " destroy");
    }

    public void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
