namespace Vireo.Simulation.Ads;

/// <summary>The kinds of ad the trace names in "ad-shown KIND" and "ad-hidden KIND".</summary>
public static class AdKinds
{
    public const string SmallBanner = "small-banner";
    public const string LargeBanner = "large-banner";
    public const string Interstitial = "interstitial";
    public const string Video = "video";
    public const string RewardedVideo = "rewarded-video";
}
