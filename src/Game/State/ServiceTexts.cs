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

/// <summary>
/// Store addresses (configuration: the publisher sets the real pages here, once). Every place that
/// sends the player to this game's page takes <see cref="GameStorePage"/>: Rate us in the main
/// menu, the in-level rating dialog, the share text and our own ads.
/// </summary>
public static class StoreLinks
{
    /// <summary>This game's store page.</summary>
    public const string GameStorePage = "https://store.vireo.example/apps/vireo-jeep-parking";

    /// <summary>The publisher's page with its other games (More games).</summary>
    public const string DeveloperPage = "https://store.vireo.example/developer/vireo-games";

    /// <summary>The two games the main menu's own ad tiles show.</summary>
    public const string HarbourCranePage = "https://store.vireo.example/apps/harbour-crane";
    public const string TowTruckPage = "https://store.vireo.example/apps/tow-truck-rescue";

    /// <summary>The publisher's web site (the link in the corner of the main menu).</summary>
    public const string Website = "https://vireo.example";
}

/// <summary>Placement ids of the video-ad account.</summary>
public static class AdPlacements
{
    /// <summary>A plain video: its result is ignored.</summary>
    public const string Video = "video";

    /// <summary>A rewarded video: finishing it pays the reward.</summary>
    public const string RewardedVideo = "rewardedVideo";
}
