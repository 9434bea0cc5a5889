namespace Vireo.Game.Services.Ads;

/// <summary>How a video ad ended.</summary>
public enum VideoResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>What a placement holds right now. Only <see cref="ShowableAdContent"/> can be shown.</summary>
public class PlacementContent
{
    public PlacementContent(string placementId) => PlacementId = placementId;

    public string PlacementId { get; }
}

/// <summary>A video ad that is ready to be shown.</summary>
public sealed class ShowableAdContent : PlacementContent
{
    public ShowableAdContent(string placementId) : base(placementId)
    {
    }
}

/// <summary>The video-ad service: placements by id, each either ready with an ad or not.</summary>
public interface IVideoAdSdk
{
    /// <summary>Whether the service works on this device.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the service for a game; in test mode every ad is a test ad.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    PlacementContent GetPlacementContent(string placementId);

    /// <summary>
    /// Shows the content full-screen; <paramref name="finished"/> (optional) hears how it ended,
    /// on the main thread, on a later frame.
    /// </summary>
    void Show(ShowableAdContent content, Action<VideoResult>? finished = null);
}
