using Vireo.Game.State;
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>
/// How the simulated ad services behave. Read at each request, so a test may change them at any
/// time. Times are seconds of unscaled time (ads do not stop when game time stops).
/// </summary>
public sealed class AdSimulationSettings
{
    private Random random;
    private int seed = 1;

    public AdSimulationSettings() => random = new Random(seed);

    /// <summary>Seconds from a load request to its answer (filled or not).</summary>
    public double LatencySeconds { get; set; } = 1.0;

    /// <summary>Share of banner loads that are filled, 0–1.</summary>
    public double BannerFillRate { get; set; } = 1.0;

    /// <summary>Share of interstitial loads that are filled, 0–1.</summary>
    public double InterstitialFillRate { get; set; } = 1.0;

    /// <summary>Share of video placement loads that are filled, 0–1.</summary>
    public double VideoFillRate { get; set; } = 1.0;

    /// <summary>Sets all three fill rates.</summary>
    public double FillRate
    {
        set
        {
            BannerFillRate = value;
            InterstitialFillRate = value;
            VideoFillRate = value;
        }
    }

    /// <summary>Seconds before an unfilled video placement asks again (0: never).</summary>
    public double VideoRetrySeconds { get; set; } = 30.0;

    /// <summary>Length of a video ad.</summary>
    public double VideoSeconds { get; set; } = 10.0;

    /// <summary>Whether the video-ad service works on this device.</summary>
    public bool VideoSupported { get; set; } = true;

    /// <summary>The address an ad opens when the player presses it (the game's own store page).</summary>
    public string StoreAddress { get; set; } = StoreLinks.GameStorePage;

    /// <summary>Seed of the fill decisions, so a run with a fill rate between 0 and 1 repeats exactly.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    internal bool Fills(double rate) => rate >= 1.0 || (rate > 0.0 && random.NextDouble() < rate);
}
