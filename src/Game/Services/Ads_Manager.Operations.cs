using Vireo.Game.Services.Ads;
using Vireo.Game.State;

namespace Vireo.Game.Services;

// The public operations of the advertising service and the handlers of the ad services' events.
// "Online" is IsInternetConnection; the gate is CheckInitialization, which, before
// initialisation has started, starts it and stops the operation there.
public partial class Ads_Manager
{
    public virtual void ShowSmallAdmobBanner()
    {
        if (!IsInternetConnection() || !CheckInitialization())
        {
            return;
        }
        if (SmallBannerOnceLoaded)
        {
            smallbannerView?.Show();
        }
    }

    /// <summary>Hides the small banner once it has loaded; works offline too.</summary>
    public virtual void HideSmallAdmobBanner()
    {
        if (!SmallBannerOnceLoaded || !CheckInitialization())
        {
            return;
        }
        smallbannerView?.Hide();
    }

    public virtual void ShowLargeAdmobBanner()
    {
        if (!IsInternetConnection() || !CheckInitialization())
        {
            return;
        }
        if (LargeBannerOnceLoaded)
        {
            largebannerView?.Show();
        }
    }

    /// <summary>Hides the large banner once it has loaded; works offline too.</summary>
    public virtual void HideLargeAdmobBanner()
    {
        if (!LargeBannerOnceLoaded || !CheckInitialization())
        {
            return;
        }
        largebannerView?.Hide();
    }

    public virtual void ShowInterstitial()
    {
        if (!IsInternetConnection() || !CheckInitialization())
        {
            return;
        }
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
    }

    /// <summary>A video advertisement first, else an interstitial.</summary>
    public virtual void Show_Video_Admob()
    {
        if (!IsInternetConnection() || !CheckInitialization())
        {
            return;
        }
        if (Video?.IsReady(AdPlacements.Video) == true)
        {
            ShowPlacement(AdPlacements.Video, null);
        }
        else
        {
            ShowInterstitial();
        }
    }

    /// <summary>An interstitial first, else a video advertisement.</summary>
    public virtual void Show_Admob_Video()
    {
        if (!IsInternetConnection() || !CheckInitialization())
        {
            return;
        }
        if (interstitial != null && interstitial.IsLoaded())
        {
            ShowInterstitial();
        }
        else if (Video?.IsReady(AdPlacements.Video) == true)
        {
            ShowPlacement(AdPlacements.Video, null);
        }
    }

    /// <summary>Destroys the small banner view; the field keeps it, so no new one is made.</summary>
    public void DestroySmallBanner()
    {
        if (!CheckInitialization())
        {
            return;
        }
        smallbannerView?.Destroy();
    }

    public void DestroyLargeBanner()
    {
        if (!CheckInitialization())
        {
            return;
        }
        largebannerView?.Destroy();
    }

    // ---- video operations: no online test, no gate ----

    public bool isRewardedVideoAvailable() => Video?.IsReady(AdPlacements.RewardedVideo) == true;

    /// <summary>A plain video, its result ignored.</summary>
    public void ShowVideoAd()
    {
        if (Video?.IsReady(AdPlacements.Video) == true)
        {
            ShowPlacement(AdPlacements.Video, null);
        }
    }

    public void Show_Video() => ShowVideoAd();

    /// <summary>A rewarded video: watched to the end it adds <see cref="RewardStars"/> to "Stars".</summary>
    public void ShowRewardedVideoAd()
    {
        if (Video?.IsReady(AdPlacements.RewardedVideo) == true)
        {
            ShowPlacement(AdPlacements.RewardedVideo, HandleShowResult);
        }
    }

    private void ShowPlacement(string placementId, Action<VideoResult>? finished)
    {
        var v = Video;
        if (v?.GetPlacementContent(placementId) is ShowableAdContent content)
        {
            v.Show(content, finished);
        }
    }

    private void HandleShowResult(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Finished:
                Prefs.SetFloat(Keys.Stars, Prefs.GetFloat(Keys.Stars) + RewardStars);
                break;
            case VideoResult.Skipped:
                Log(AdLogTexts.VideoSkipped);
                break;
            case VideoResult.Failed:
                Runtime.Log.Error(AdLogTexts.VideoFailed);
                break;
        }
    }

    // ---- events of the ad services ----

    public void HandleAdLoaded(object? sender, EventArgs args) => SmallBannerOnceLoaded = true;

    public void HandleAdLeftApplication(object? sender, EventArgs args)
    {
        if (smallbannerView == null)
        {
            return;
        }
        smallbannerView.OnAdLoaded -= HandleAdLoaded;
        smallbannerView.OnAdLeavingApplication -= HandleAdLeftApplication;
    }

    public void HandleLargeBannerAdLoaded(object? sender, EventArgs args)
    {
        if (!LargeBannerOnceLoaded)
        {
            largebannerView?.Hide();
        }
        LargeBannerOnceLoaded = true;
    }

    public void HandleLargeBannerAdLeftApplication(object? sender, EventArgs args)
    {
        if (largebannerView == null)
        {
            return;
        }
        largebannerView.OnAdLoaded -= HandleLargeBannerAdLoaded;
        largebannerView.OnAdLeavingApplication -= HandleLargeBannerAdLeftApplication;
    }

    public void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
    }

    /// <summary>A fresh interstitial is loaded after each one is closed.</summary>
    public void HandleInterstitialClosed(object? sender, EventArgs args) => RequestInterstitial();

    /// <summary>The player left through the interstitial: closing it then requests no new one.</summary>
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args)
    {
        if (interstitial == null)
        {
            return;
        }
        interstitial.OnAdLoaded -= HandleInterstitialLoaded;
        interstitial.OnAdClosed -= HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
    }
}
