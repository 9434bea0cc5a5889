namespace Vireo.Game.Services.Ads;

/// <summary>Where a banner sits on the screen (the network's standard places).</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A banner size in the network's units (one unit = one canvas unit of the 1280×720 interface).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// What an ad load asks for. The game always sends an empty one: no keywords, no test devices,
/// no extras (targeting is the network's business).
/// </summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; } = Array.Empty<string>();
    public IReadOnlyList<string> TestDevices { get; } = Array.Empty<string>();
    public IReadOnlyDictionary<string, string> Extras { get; } = new Dictionary<string, string>();

    /// <summary>A new request with nothing in it.</summary>
    public static AdRequest Empty() => new();
}

/// <summary>
/// The ad units the network publishes for development: loads with these ids always come from
/// the network's test inventory and every ad they show says "Test ad".
/// </summary>
public static class AdNetworkTestUnits
{
    public const string Banner = "vireo-test-unit/banner";
    public const string Interstitial = "vireo-test-unit/interstitial";

    public static bool IsTestUnit(string adUnitId) => adUnitId is Banner or Interstitial;
}

/// <summary>The banner and interstitial network.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for an application; throws <see cref="ArgumentException"/> for an empty id.</summary>
    void Initialize(string appId);

    /// <summary>A banner at one of the standard places. It is hidden until it has loaded, and shown unless hidden.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A banner whose top left corner is at (<paramref name="x"/>, <paramref name="y"/>) in network units.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, int x, int y);

    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>A banner view. Events come on the main thread, on a later frame than the call that caused them.</summary>
public interface IBannerView
{
    event EventHandler? OnAdLoaded;

    /// <summary>The player pressed the banner and left the game for the advertised page.</summary>
    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Removes the banner for good; later calls on it do nothing.</summary>
    void Destroy();
}

/// <summary>A full-screen ad that is loaded once and shown once.</summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;

    /// <summary>The player closed the ad.</summary>
    event EventHandler? OnAdClosed;

    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);

    /// <summary>Loaded and not yet shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the ad if it is loaded; otherwise does nothing.</summary>
    void Show();
}
