using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>
/// A fake video-ad service for tests: the test says which placements are ready and what content
/// they hold, reads what was started and shown, and ends a showing with the result it wants.
/// </summary>
public sealed class RecordingVideoAds : IVideoAdSdk
{
    public bool IsSupported { get; set; } = true;

    public bool IsInitialized { get; set; }

    /// <summary>Every <see cref="Initialize"/> call, in order.</summary>
    public List<(string GameId, bool TestMode)> Initializations { get; } = new();

    /// <summary>Placements that answer ready.</summary>
    public HashSet<string> Ready { get; } = new(StringComparer.Ordinal);

    /// <summary>Placements that are ready but hold content that cannot be shown.</summary>
    public HashSet<string> NotShowable { get; } = new(StringComparer.Ordinal);

    public List<(string PlacementId, Action<VideoResult>? Finished)> Shows { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        Initializations.Add((gameId, testMode));
        IsInitialized = true;
    }

    public bool IsReady(string placementId) => Ready.Contains(placementId);

    public PlacementContent GetPlacementContent(string placementId) =>
        Ready.Contains(placementId) && !NotShowable.Contains(placementId)
            ? new ShowableAdContent(placementId)
            : new PlacementContent(placementId);

    public void Show(ShowableAdContent content, Action<VideoResult>? finished = null) =>
        Shows.Add((content.PlacementId, finished));

    /// <summary>Ends the last showing with <paramref name="result"/>.</summary>
    public void End(VideoResult result) => Shows[^1].Finished?.Invoke(result);
}
