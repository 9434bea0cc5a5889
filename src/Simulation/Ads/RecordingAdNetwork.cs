using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>
/// A fake ad network for tests: records every call in <see cref="Calls"/> ("initialize APP",
/// "banner UNIT 320x50 Top", "banner UNIT 300x250 at 20,10", "interstitial UNIT", and per ad
/// "NAME load|show|hide|destroy"), and lets the test raise the events and set what is loaded.
/// </summary>
public sealed class RecordingAdNetwork : IAdNetwork
{
    public List<string> Calls { get; } = new();
    public List<RecordingBannerView> Banners { get; } = new();
    public List<RecordingInterstitial> Interstitials { get; } = new();

    /// <summary>When set, <see cref="Initialize"/> throws it (a network that cannot start).</summary>
    public Exception? InitializeFailure { get; set; }

    public void Initialize(string appId)
    {
        Calls.Add("initialize " + appId);
        if (InitializeFailure != null)
        {
            throw InitializeFailure;
        }
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new RecordingBannerView(this, "banner" + Banners.Count, adUnitId, size, $"{position}");
        Calls.Add($"banner {adUnitId} {size} {position}");
        Banners.Add(b);
        return b;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, int x, int y)
    {
        var b = new RecordingBannerView(this, "banner" + Banners.Count, adUnitId, size, $"at {x},{y}");
        Calls.Add($"banner {adUnitId} {size} at {x},{y}");
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new RecordingInterstitial(this, "interstitial" + Interstitials.Count, adUnitId);
        Calls.Add("interstitial " + adUnitId);
        Interstitials.Add(i);
        return i;
    }
}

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
    public bool Visible { get; private set; } = true;
    public bool Destroyed { get; private set; }
    public int Loads { get; private set; }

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

public sealed class RecordingInterstitial : IInterstitialAd
{
    private readonly RecordingAdNetwork network;

    internal RecordingInterstitial(RecordingAdNetwork network, string name, string adUnitId)
    {
        this.network = network;
        Name = name;
        AdUnitId = adUnitId;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public string Name { get; }
    public string AdUnitId { get; }

    /// <summary>What <see cref="IsLoaded"/> answers; the test sets it.</summary>
    public bool Loaded { get; set; }

    public int Shows { get; private set; }

    public int Listeners =>
        (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0) +
        (OnAdLeavingApplication?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request) => network.Calls.Add(Name + " load");

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        Shows++;
        Loaded = false;
        network.Calls.Add(Name + " show");
    }

    public void RaiseLoaded()
    {
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
