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
