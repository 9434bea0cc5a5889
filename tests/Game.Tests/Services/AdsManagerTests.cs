/*
 * Drives the advertising manager by operation name, as the scenes do, and reads the outcome from
 * the trace, the scene and the preferences. Most tests use the simulated services, which answer a
 * load after 0.5 s; Settle waits that out. Others call UseFakes, whose recorders keep the calls
 * made to them and let the test raise events itself. Fakes, fill rates and manager fields have to
 * be set before Start, because an online manager initialises and requests its ads then. A mark
 * taken in the trace cuts off earlier lines, so a test compares only what its own steps caused.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Services;
using Vireo.Game.Services.Ads;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Operations are called by string, so nameof makes a renamed method a compile error here
    /// instead of a call that finds nothing.
    /// </summary>
    private const string Small = nameof(Ads_Manager.ShowSmallAdmobBanner);
    private const string HideSmall = nameof(Ads_Manager.HideSmallAdmobBanner);
    private const string Large = nameof(Ads_Manager.ShowLargeAdmobBanner);
    private const string HideLarge = nameof(Ads_Manager.HideLargeAdmobBanner);
    private const string Interstitial = nameof(Ads_Manager.ShowInterstitial);
    /// <summary>
    /// The two method names are easy to mix up: Show_Video_Admob tries the video first,
    /// Show_Admob_Video the interstitial first. Each falls back to the other kind.
    /// </summary>
    private const string VideoFirst = nameof(Ads_Manager.Show_Video_Admob);
    private const string InterstitialFirst = nameof(Ads_Manager.Show_Admob_Video);
    private const string Rewarded = nameof(Ads_Manager.ShowRewardedVideoAd);

    [Fact]
    public void BannersAppearOnlyWhenAsked_AtTheirPlaces_AndHideAgain()
    {
        var h = AdsHarness.WithManager().Start();
        var mark = h.Mark();
        h.Settle();
        Assert.Empty(h.AdLinesSince(mark)); // loaded, and hidden until a show

        mark = h.Mark();
        h.Call(Small).Call(Large);
        Assert.Equal(new[] { "ad-shown small-banner", "ad-shown large-banner" }, h.AdLinesSince(mark));
        Assert.Equal(new Rect(480, 0, 320, 50), h.Runner.Get("AdSmallBanner").Get<UiButton>()!.CanvasRect);
        Assert.Equal(new Rect(20, 10, 300, 250), h.Runner.Get("AdLargeBanner").Get<UiButton>()!.CanvasRect);
        // The banner belongs to the persistent scene and not to the current one, which is what
        // lets it stay up when scenes change.
        Assert.Same(h.Runtime.Persistent, h.Runner.Get("AdSmallBanner").Scene);

        mark = h.Mark();
        // The large banner is hidden twice but one line is expected, since hiding a hidden banner
        // reports nothing.
        h.Call(HideSmall).Call(HideLarge).Call(HideLarge);
        Assert.Equal(new[] { "ad-hidden small-banner", "ad-hidden large-banner" }, h.AdLinesSince(mark));
        Assert.False(h.Runner.IsShown("AdSmallBanner"));
    }

    /// <summary>
    /// The rows fit a canvas of 1280 by 720: the right edge is 960 + 320 = 1280, the bottom 670 +
    /// 50 = 720, and the centre lies at (1280 - 320) / 2 = 480 and (720 - 50) / 2 = 335.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.BottomRight, 960, 670)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void SmallBannerSitsAtItsPosition(AdPosition position, float x, float y)
    {
        var h = AdsHarness.WithManager(configure: m => m.bannerSmallPosition = position).Start().Settle().Call(Small);
        Assert.Equal(new Rect(x, y, 320, 50), h.Runner.Get("AdSmallBanner").Get<UiButton>()!.CanvasRect);
    }

    /// <summary>
    /// Walks through the three states a show request can meet: offline it does nothing, the first
    /// online one is spent on initialisation, and a later one shows the banner only if its load has
    /// finished.
    /// </summary>
    [Fact]
    public void OfflineAtLaunch_FirstOnlineShowOnlyStartsInitialisation_ALaterOneShowsTheBanner()
    {
        var h = AdsHarness.WithManager(online: false).Start().Seconds(2);
        var mark = h.Mark();
        h.Call(Small);
        Assert.False(AdsHarness.Manager.IsAdInitialized); // offline: not even the gate is reached

        h.Network.Online = true;
        h.Call(Small);
        Assert.True(AdsHarness.Manager.IsAdInitialized);
        Assert.Empty(h.AdLinesSince(mark));

        h.Call(Small); // initialised, but not loaded yet
        // The load completes here and still nothing appears, so a request made too early is
        // dropped and not kept for later.
        h.Settle();
        Assert.Empty(h.AdLinesSince(mark));
        h.Call(Small);
        Assert.Equal(new[] { "ad-shown small-banner" }, h.AdLinesSince(mark));
    }

    /// <summary>
    /// The fakes never report a load by themselves, so the banners stay unloaded however long the
    /// test waits.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HidingTheSmallBannerBeforeItEverLoaded_DoesNothing(bool online)
    {
        var h = AdsHarness.WithManager(online);
        var (network, _) = h.UseFakes();
        h.Start().Seconds(1);
        // Calls keeps growing, so a copy is needed for the comparison after the hides.
        var before = network.Calls.ToList();

        h.Call(HideSmall).Call(HideLarge);

        Assert.Equal(before, network.Calls);
        // Offline, a hide request must not start initialisation; online, Start has already done
        // it.
        Assert.Equal(online, AdsHarness.Manager.IsAdInitialized);
        if (online)
        {
            // Created, loading, hidden once at the request and never again.
            Assert.Equal(new[] { "banner0 load", "banner0 hide" }, network.Calls.Where(c => c.StartsWith("banner0 ", StringComparison.Ordinal)));
        }
        else
        {
            Assert.Empty(network.Calls);
        }
    }

    [Theory]
    [InlineData(VideoFirst, 1, 1, "video")]
    [InlineData(VideoFirst, 0, 1, "interstitial")]
    [InlineData(VideoFirst, 0, 0, null)]
    [InlineData(InterstitialFirst, 1, 1, "interstitial")]
    [InlineData(InterstitialFirst, 1, 0, "video")]
    [InlineData(InterstitialFirst, 0, 0, null)]
    public void CombinedOperationsFallBack(string operation, double videoFill, double interstitialFill, string? shown)
    {
        var h = AdsHarness.WithManager();
        // Fill rates of 1 and 0 settle in advance which kind of ad is available, and they must be
        // in place before Start sends the first requests.
        h.Settings.VideoFillRate = videoFill;
        h.Settings.InterstitialFillRate = interstitialFill;
        h.Start().Settle();
        var mark = h.Mark();

        h.Call(operation);

        // The whole list is compared, so showing both kinds would fail just as showing the wrong
        // one would.
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { "ad-shown " + shown }, h.AdLinesSince(mark));
    }

    /// <summary>
    /// Readiness alone picks the video branch. Once it is taken, a video that cannot be shown does
    /// not lead back to the interstitial.
    /// </summary>
    [Fact]
    public void VideoFirst_WithAReadyVideoThatCannotBeShown_ShowsNothing()
    {
        var h = AdsHarness.WithManager();
        var (network, video) = h.UseFakes();
        h.Start();
        video.Ready.Add(AdPlacements.Video);
        video.NotShowable.Add(AdPlacements.Video);
        // The interstitial is made available on purpose, so its zero shows can only mean that no
        // fallback took place.
        network.Interstitials[0].RaiseLoaded();

        h.Call(VideoFirst);

        Assert.Empty(video.Shows);
        Assert.Equal(0, network.Interstitials[0].Shows);
    }

    [Fact]
    public void ClosingAnInterstitialLoadsTheNext_WhichShowsOnlyOnceLoaded()
    {
        var h = AdsHarness.WithManager().Start().Settle();
        var mark = h.Mark();
        h.Call(Interstitial);
        Assert.True(h.Runner.IsShown("AdInterstitial"));

        h.Runner.Press("AdClose");
        // One frame is far shorter than the 0.5 s latency, so the replacement is still loading and
        // this call adds no line.
        h.Frames(1).Call(Interstitial);
        Assert.Equal(new[] { "ad-shown interstitial", "ad-hidden interstitial" }, h.AdLinesSince(mark));

        h.Settle().Call(Interstitial);
        Assert.Equal(new[] { "ad-shown interstitial", "ad-hidden interstitial", "ad-shown interstitial" }, h.AdLinesSince(mark));
    }

    [Fact]
    public void LeavingThroughAnAd_OpensTheStorePage_AndAfterAnInterstitialNoNewOneIsRequested()
    {
        var h = AdsHarness.WithManager().Start().Settle().Call(Small);
        h.Runner.Press("AdSmallBanner");
        Assert.Equal(new[] { StoreLinks.GameStorePage }, h.Devices.OpenedUrls);

        h.Call(Interstitial);
        h.Runner.Press("AdInterstitial"); // the ad body, not its close button
        h.Frames(1);
        h.Runner.Press("AdClose");
        // Three seconds are well beyond the latency, so the missing ad below means that none was
        // requested, not that one is still on its way.
        h.Seconds(3);
        var mark = h.Mark();
        h.Call(Interstitial);
        Assert.Empty(h.AdLinesSince(mark));
        // One page came from the banner and one from the interstitial; closing the ad and asking
        // again opened no more.
        Assert.Equal(2, h.Devices.OpenedUrls.Count);
    }

    [Fact]
    public void LeavingThroughABanner_UnsubscribesItsHandlers()
    {
        var h = AdsHarness.WithManager();
        var (network, _) = h.UseFakes();
        h.Start();
        var small = network.Banners[0];
        var large = network.Banners[1];
        // One listener of each sort is attached at first, so the zeros at the end show a removal
        // and not handlers that were never there.
        Assert.Equal((1, 1), (small.LoadedListeners, small.LeavingListeners));

        // Raising the leaving event runs the manager's handler, which detaches itself and the
        // loaded handler from that banner.
        small.RaiseLeavingApplication();
        large.RaiseLeavingApplication();

        Assert.Equal((0, 0, 0, 0), (small.LoadedListeners, small.LeavingListeners, large.LoadedListeners, large.LeavingListeners));
    }

    /// <summary>
    /// Test mode replaces the banner and interstitial units only. The app ID and the video game ID
    /// stay as configured, and the video service is told through a flag instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestModeSwapsInTheTestUnits_AndStartsVideosInTestMode(bool testMode)
    {
        var h = AdsHarness.WithManager(configure: m =>
        {
            m.enableTestMode = testMode;
            m.bannerID = "our-banner";
            m.interstitialID = "our-interstitial";
            m.videoAdID = "our-game";
            m.appID = "our-app";
        });
        var (network, video) = h.UseFakes();
        h.Start();

        var banner = testMode ? AdNetworkTestUnits.Banner : "our-banner";
        var inter = testMode ? AdNetworkTestUnits.Interstitial : "our-interstitial";
        // The order is part of the check: the library is initialised before any ad is created, and
        // each banner is hidden right after its load is requested so that it does not appear
        // unasked.
        Assert.Equal(new[]
        {
            "initialize our-app",
            $"banner {banner} 320x50 Top", "banner0 load", "banner0 hide",
            $"banner {banner} 300x250 at 20,10", "banner1 load", "banner1 hide",
            $"interstitial {inter}", "interstitial0 load",
        }, network.Calls);
        Assert.Equal(new[] { ("our-game", testMode) }, video.Initializations);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Test ad")]
    public void TestAdsSaySo(bool testMode, string label)
    {
        var h = AdsHarness.WithManager(configure: m => m.enableTestMode = testMode).Start().Settle();
        h.Call(Small).Call(Interstitial);
        // The two kinds differ: the small banner has a label object only in test mode, while the
        // interstitial and the video always have one and leave its text empty otherwise.
        Assert.Equal(testMode, h.Runner.Find("AdSmallBanner/AdTestLabel") != null);
        Assert.Equal(label, h.Runner.Get("AdInterstitial/AdTestLabel").Get<UiText>()!.Text);
        h.Runner.Press("AdClose");
        h.Call(Rewarded);
        Assert.Equal(label, h.Runner.Get("AdVideo/AdTestLabel").Get<UiText>()!.Text);
    }

    [Fact]
    public void TheBootManagerLivesOn_AndALaterSceneWithAnotherManagerDoesNotReplaceIt()
    {
        var h = AdsHarness.Game();
        // The second manager carries a different banner ID, so a takeover would show up in the ID
        // as well as in the instance.
        h.Runtime.Catalogue.Add("AnotherManager", s => s.CreateRoot("SecondAds").Add(new Ads_Manager { bannerID = "other" }));
        h.Start(SceneNames.Boot);
        var first = Ads_Manager.Instance;
        Assert.NotNull(first);
        Assert.Same(h.Runtime.Persistent, first.Owner.Scene);

        h.Runner.Until(() => h.Runner.SceneName == SceneNames.MainMenu, 3, "the main menu");
        h.Call(Small); // the manager is there when the main menu starts
        h.Runtime.Scenes.Load("AnotherManager");
        h.Frames(1);

        Assert.Equal("AnotherManager", h.Runner.SceneName);
        Assert.Same(first, Ads_Manager.Instance);
        // The object that carried the second manager is gone from the scene, not just its
        // component.
        Assert.Null(h.Runner.Find("SecondAds"));
        Assert.Equal(Ads_Manager.DefaultBannerId, AdsHarness.Manager.bannerID);
        Assert.True(h.Runner.IsShown("AdSmallBanner")); // its banner stays up across both loads
        var mark = h.Mark();
        // The surviving manager must still control the banner it showed two scenes earlier, not
        // merely leave it on screen.
        h.Call(HideSmall).Call(Small);
        Assert.Equal(new[] { "ad-hidden small-banner", "ad-shown small-banner" }, h.AdLinesSince(mark));
    }

    [Theory]
    [InlineData(VideoResult.Finished, "pref Stars=35")]
    [InlineData(VideoResult.Skipped, "log Video was skipped.")]
    [InlineData(VideoResult.Failed, "error Video failed to show.")]
    public void RewardedVideoReportsItsResult(VideoResult result, string line)
    {
        var h = AdsHarness.WithManager().Start().Settle();
        // Starting from 10 makes the reward visible as a sum: a finished video adds 25 and gives
        // 35, while a skipped or failed one leaves 10.
        h.Runtime.Prefs.SetFloat(Keys.Stars, 10f);
        Assert.True(AdsHarness.Manager.isRewardedVideoAvailable());
        var mark = h.Mark();
        h.Call(Rewarded);
        Assert.True(h.Runner.IsShown("AdSkip"));
        // The video on screen no longer counts as available, so a second request would have
        // nothing to show.
        Assert.False(AdsHarness.Manager.isRewardedVideoAvailable());
        switch (result)
        {
            case VideoResult.Finished:
                // The extra 0.1 s carries the run past the end of the 2 s video, so it finishes by
                // itself.
                h.Seconds(AdsHarness.VideoLength + 0.1);
                break;
            case VideoResult.Skipped:
                h.Runner.Press("AdSkip");
                h.Frames(1);
                break;
            default:
                h.Network.Online = false; // the stream breaks off
                h.Frames(2);
                break;
        }

        var lines = h.LinesSince(mark);
        Assert.Equal(new[] { "ad-shown rewarded-video", "ad-hidden rewarded-video" }, h.AdLinesSince(mark));
        Assert.Contains(line, lines);
        Assert.Equal(result == VideoResult.Finished ? 35f : 10f, h.Runtime.Prefs.GetFloat(Keys.Stars));
    }

    [Fact]
    public void PlainVideoResultIsIgnored_AndTheNextVideoLoadsAfterIt()
    {
        var h = AdsHarness.WithManager().Start().Settle();
        var mark = h.Mark();
        h.Call(nameof(Ads_Manager.Show_Video));
        h.Runner.Press("AdSkip");
        // The skipped video's successor is still loading one frame later, so this request leaves
        // the trace at a single shown and hidden pair.
        h.Frames(1).Call(nameof(Ads_Manager.ShowVideoAd));
        Assert.Equal(new[] { "ad-shown video", "ad-hidden video" }, h.AdLinesSince(mark));
        // Skipping a rewarded video logs a line and finishing one writes a preference; a plain
        // video must do neither.
        Assert.DoesNotContain(h.LinesSince(mark), l => l.StartsWith("log ", StringComparison.Ordinal) || l.StartsWith("pref ", StringComparison.Ordinal));

        h.Settle().Call(nameof(Ads_Manager.ShowVideoAd));
        Assert.Equal("ad-shown video", h.AdLinesSince(mark).Last());
    }

    [Fact]
    public void FullScreenAdsRunOnUnscaledTime_WhileGameTimeIsStopped()
    {
        var h = AdsHarness.WithManager().Start().Settle();
        // A stopped time scale holds game time still, so any load, countdown or video end below
        // must run on unscaled time.
        h.Runtime.Time.TimeScale = 0;
        var gameTime = h.Runtime.Time.Now;
        var mark = h.Mark();

        h.Call(InterstitialFirst);
        h.Runner.Press("AdClose");
        h.Settle().Call(Interstitial); // the next one loaded while game time stood still
        h.Runner.Press("AdClose");

        h.Call(Rewarded);
        Assert.Equal("Ad ends in 2", h.Runner.Get("AdCountdown").Get<UiText>()!.Text);
        h.Seconds(1.5);
        // The countdown rounds up: after 1.5 s of 2 s, 0.5 s is left and it reads 1. Another 0.6 s
        // makes 2.1 s, which is past the end.
        Assert.Equal("Ad ends in 1", h.Runner.Get("AdCountdown").Get<UiText>()!.Text);
        h.Seconds(0.6);

        Assert.Equal(new[]
        {
            "ad-shown interstitial", "ad-hidden interstitial", "ad-shown interstitial", "ad-hidden interstitial",
            "ad-shown rewarded-video", "ad-hidden rewarded-video",
        }, h.AdLinesSince(mark));
        // No stars were stored beforehand, so the total is the reward of 25 alone.
        Assert.Equal(25f, h.Runtime.Prefs.GetFloat(Keys.Stars));
        Assert.Equal(gameTime, h.Runtime.Time.Now);
    }

    [Fact]
    public void AFullScreenAdCoversTheGame()
    {
        var h = AdsHarness.WithManager();
        h.Runtime.Catalogue.Add("WithButton", s =>
            s.CreateRoot("Canvas").Child("Play").Add(new UiButton { Size = new System.Numerics.Vector2(200, 80) }));
        h.Start().Settle();
        h.Runtime.Scenes.Load("WithButton");
        h.Frames(1).Call(Interstitial);

        // Press refuses a covered button and names what lies over it, so the message proves that
        // the ad is in the way and not that the button is missing.
        var e = Assert.Throws<Vireo.Engine.Headless.ScriptFailure>(() => h.Runner.Press("Play"));
        Assert.Contains("AdInterstitial", e.Message, StringComparison.Ordinal);
        h.Runner.Press("AdClose");
        // No assertion is needed, because Press throws if the button still cannot be reached.
        h.Runner.Press("Play");
    }

    [Fact]
    public void QuittingDestroysBothBanners()
    {
        var h = AdsHarness.WithManager().Start().Settle().Call(Small).Call(Large);
        var mark = h.Mark();
        h.Runtime.Quit();
        Assert.Equal(new[] { "ad-hidden small-banner", "ad-hidden large-banner" }, h.AdLinesSince(mark));
        // Find looks for the object itself, so null means that the banner was destroyed and not
        // only hidden.
        Assert.Null(h.Runner.Find("AdSmallBanner"));
        Assert.Null(h.Runner.Find("AdLargeBanner"));
    }

    /// <summary>
    /// Quitting cleans up the banners, and with none created that step must not bring the services
    /// up just to have something to destroy.
    /// </summary>
    [Fact]
    public void QuittingAfterARunThatNeverWentOnline_StartsNoInitialisation()
    {
        var h = AdsHarness.WithManager(online: false);
        var (network, video) = h.UseFakes();
        h.Start().Seconds(1);
        h.Runtime.Quit();
        Assert.Empty(network.Calls);
        Assert.Empty(video.Initializations);
    }

    [Fact]
    public void AFailingStepOfInitialisationSkipsTheRest_AndTheGameGoesOn()
    {
        var h = AdsHarness.WithManager();
        var (network, video) = h.UseFakes();
        network.InitializeFailure = new InvalidOperationException("no network library");
        var mark = h.Mark();
        h.Start().Settle();

        // The flag records that initialisation was attempted, not that it succeeded, so later
        // requests do not start it again.
        Assert.True(AdsHarness.Manager.IsAdInitialized);
        Assert.Single(video.Initializations); // the step before the failing one ran
        // The failing call is recorded before it throws, and nothing follows it: no banner or
        // interstitial was ever created.
        Assert.Equal(new[] { "initialize " + Ads_Manager.DefaultAppId }, network.Calls);
        // These operations now run without any banner or interstitial behind them, and so does the
        // clean-up on quitting; none may report an error.
        h.Call(Small).Call(Large).Call(Interstitial).Call(HideSmall);
        h.Runtime.Quit();
        Assert.DoesNotContain(h.LinesSince(mark), l => l.StartsWith("error ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLargeBannerIsHiddenAgainOnItsFirstLoad()
    {
        var h = AdsHarness.WithManager();
        var (network, _) = h.UseFakes();
        h.Start();
        // Banners are recorded in the order of creation, small first, so index 1 is the large one.
        var large = network.Banners[1];
        large.Show(); // a network that shows a banner when it loads
        // The manager's loaded handler hides the banner on this first load only. If it did so on
        // every load, a refresh would take down a banner the player is being shown.
        large.RaiseLoaded();
        Assert.False(large.Visible);
        large.Show();
        large.RaiseLoaded(); // later loads leave it as it is
        Assert.True(large.Visible);
    }
}
