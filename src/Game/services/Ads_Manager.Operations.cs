namespace Vireo.Game.Services;

// The public operations of the advertising service. The services work fills them in; until
// then they do nothing, which every caller accepts.
public partial class Ads_Manager
{
    public virtual void ShowSmallAdmobBanner()
    {
    }

    public virtual void HideSmallAdmobBanner()
    {
    }

    public virtual void ShowLargeAdmobBanner()
    {
    }

    public virtual void HideLargeAdmobBanner()
    {
    }

    public virtual void ShowInterstitial()
    {
    }

    /// <summary>A video advertisement first, else an interstitial.</summary>
    public virtual void Show_Video_Admob()
    {
    }

    /// <summary>An interstitial first, else a video advertisement.</summary>
    public virtual void Show_Admob_Video()
    {
    }
}
