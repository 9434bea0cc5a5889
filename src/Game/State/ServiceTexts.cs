namespace Vireo.Game.State;

/// <summary>Debug log texts of the advertising manager.</summary>
public static class AdLogTexts
{
    /// <summary>Warning when the player skipped a rewarded video.</summary>
    public const string VideoSkipped = "Video was skipped.";

    /// <summary>Error when a rewarded video could not be shown to its end.</summary>
    public const string VideoFailed = "Video failed to show.";
}

/// <summary>Texts of the recommendation the share button hands to the platform.</summary>
public static class ShareTexts
{
    public const string DefaultSubject = "Vireo driving car parking";
}

/// <summary>Store addresses (configuration: the publisher sets the real page).</summary>
public static class StoreLinks
{
    /// <summary>This game's store page: shared by the share text and opened by our own ads.</summary>
    public const string GameStorePage = "https://store.vireo.example/apps/vireo-jeep-parking";
}

/// <summary>Placement ids of the video-ad account.</summary>
public static class AdPlacements
{
    /// <summary>A plain video: its result is ignored.</summary>
    public const string Video = "video";

    /// <summary>A rewarded video: finishing it pays the reward.</summary>
    public const string RewardedVideo = "rewardedVideo";
}
