/*
 * Checks the timing, network and fill rules of the simulated ad network and video service by
 * asking them directly in an empty scene. Requests are answered while frames run, so a test sends
 * one, advances the harness and then looks at the callbacks or the ready state. Latency, fill
 * rates, retry delay and seed come from the harness settings, which the tests change before the
 * request they should affect.
 */
using Vireo.Game.Services.Ads;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Services;

/// <summary>The simulated network and video service on their own, without a manager.</summary>
public sealed class SimulatedAdServicesTests
{
    /// <summary>
    /// Starts an empty scene so that frames can run without game objects asking for ads themselves.
    /// The services are fetched from the runtime afterwards.
    /// </summary>
    private static (AdsHarness H, IAdNetwork Network, IVideoAdSdk Video) Services(bool online = true)
    {
        var h = AdsHarness.Game(online);
        h.Runtime.Catalogue.Add("Empty", _ => { });
        h.Start("Empty");
        return (h, h.Runtime.Services.Get<IAdNetwork>()!, h.Runtime.Services.Get<IVideoAdSdk>()!);
    }

    [Fact]
    public void ALoadIsAnsweredAfterItsLatency_OnALaterFrame()
    {
        var (h, network, _) = Services();
        h.Settings.LatencySeconds = 0;
        var banner = network.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        // No frame has the number -1, so this value means "not answered yet".
        var loadedAtFrame = -1L;
        banner.OnAdLoaded += (_, _) => loadedAtFrame = h.Runtime.Time.FrameCount;
        h.Frames(1);
        var requestFrame = h.Runtime.Time.FrameCount;
        banner.LoadAd(AdRequest.Empty());
        // Even with zero latency the answer must not arrive inside the LoadAd call; it comes in
        // the frame after the request.
        Assert.Equal(-1, loadedAtFrame);
        h.Frames(1);
        Assert.Equal(requestFrame + 1, loadedAtFrame);

        h.Settings.LatencySeconds = 1.0;
        var interstitial = network.CreateInterstitial("unit");
        interstitial.LoadAd(AdRequest.Empty());
        // With a latency of 1 s the ad is still missing after 0.95 s and present after 1.05 s.
        h.Seconds(0.95);
        Assert.False(interstitial.IsLoaded());
        h.Seconds(0.1);
        Assert.True(interstitial.IsLoaded());
    }

    /// <summary>
    /// The network has to be reachable both when the ad is asked for and when the answer is due.
    /// The first row also shows that a request made offline is not taken up again once the network
    /// returns.
    /// </summary>
    [Theory]
    [InlineData(false, true)] // asked while offline
    [InlineData(true, false)] // the network went before the answer
    public void NothingLoadsWhileTheNetworkIsUnreachable(bool onlineAtRequest, bool onlineAtAnswer)
    {
        var (h, network, _) = Services(onlineAtRequest);
        var banner = network.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        var interstitial = network.CreateInterstitial("unit");
        var loads = 0;
        banner.OnAdLoaded += (_, _) => loads++;
        interstitial.OnAdLoaded += (_, _) => loads++;
        banner.LoadAd(AdRequest.Empty());
        interstitial.LoadAd(AdRequest.Empty());
        h.Frames(1);
        h.Network.Online = onlineAtAnswer;
        h.Seconds(2);
        Assert.Equal(0, loads);
        Assert.False(interstitial.IsLoaded());
        Assert.False(h.Runner.IsShown("AdSmallBanner"));
    }

    [Fact]
    public void VideoPlacementsWaitForTheNetwork_AndAnUnfilledOneAsksAgainLater()
    {
        var (h, _, video) = Services(online: false);
        // The checks close in on this delay. The network returns, and some time in the next second
        // an attempt goes unfilled. The retry is then due between 5 and 6 s after the return, so
        // the placement is not ready at 1 + 4 = 5 s but is at 6.2 s.
        h.Settings.VideoRetrySeconds = 5;
        video.Initialize("game", testMode: false);
        h.Seconds(2);
        Assert.False(video.IsReady(AdPlacements.Video));

        h.Network.Online = true;
        // Set while the service is still waiting for the network, so that its first attempt is
        // sure to go unfilled.
        h.Settings.VideoFillRate = 0;
        h.Seconds(1);
        Assert.False(video.IsReady(AdPlacements.Video));

        h.Settings.VideoFillRate = 1;
        h.Seconds(4);
        Assert.False(video.IsReady(AdPlacements.Video)); // still waiting to ask again
        h.Seconds(1.2);
        Assert.True(video.IsReady(AdPlacements.Video));
        Assert.True(video.IsReady(AdPlacements.RewardedVideo));
        Assert.False(video.IsReady("unknown"));
        // An unknown placement still yields an answer when asked for its content, but not one of
        // the type that can be shown.
        Assert.IsNotType<ShowableAdContent>(video.GetPlacementContent("unknown"));
    }

    [Fact]
    public void ShowingAVideoThatIsNotReady_Fails()
    {
        var (h, _, video) = Services();
        VideoResult? result = null;
        video.Show(new ShowableAdContent(AdPlacements.RewardedVideo), r => result = r);
        // Show returns before there is a result; the failure is delivered through the callback in
        // the next frame.
        Assert.Null(result);
        h.Frames(1);
        Assert.Equal(VideoResult.Failed, result);
    }

    /// <summary>
    /// The two extremes leave nothing to chance: at rate 0 none of the 20 ads is filled, at rate 1
    /// each of them is.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void FillRateDecidesHowManyLoadsAreFilled(double rate, int filled)
    {
        var (h, network, _) = Services();
        h.Settings.InterstitialFillRate = rate;
        var ads = Enumerable.Range(0, 20).Select(_ => network.CreateInterstitial("unit")).ToList();
        ads.ForEach(a => a.LoadAd(AdRequest.Empty()));
        h.Settle();
        Assert.Equal(filled, ads.Count(a => a.IsLoaded()));
    }

    [Fact]
    public void AHalfFillRateRepeatsExactlyForTheSameSeed()
    {
        // Each call builds new services, so a repeat can come only from the seed. It returns the
        // positions of the filled ads and not their number, because two runs could fill equally
        // many but different ones.
        int[] Run()
        {
            var (h, network, _) = Services();
            h.Settings.Seed = 7;
            h.Settings.InterstitialFillRate = 0.5;
            var ads = Enumerable.Range(0, 40).Select(_ => network.CreateInterstitial("unit")).ToList();
            ads.ForEach(a => a.LoadAd(AdRequest.Empty()));
            h.Settle();
            return ads.Select((a, i) => a.IsLoaded() ? i : -1).Where(i => i >= 0).ToArray();
        }

        var first = Run();
        // Around 20 of 40 are expected. The wide range rules out a rate that fills almost none or
        // almost all, for which equal runs would prove little.
        Assert.InRange(first.Length, 10, 30);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void AnEmptyApplicationIdIsRefused()
    {
        var (_, network, _) = Services();
        // The id is a single space, so text made of blanks must be refused just as an empty one
        // is.
        var e = Assert.Throws<ArgumentException>(() => network.Initialize(" "));
        Assert.Contains("application id", e.Message, StringComparison.Ordinal);
    }
}
