using Vireo.Engine.Ui;
using Vireo.Game.Services.Ads;

namespace Vireo.Game.Services;

/// <summary>
/// Where the advertising banners appear on the 1280×720 canvas; nothing the player needs may lie
/// there. The small banner stands at the bottom centre (the boot scene's <see cref="Ads_Manager"/>
/// asks for it there), the large one at <see cref="Ads_Manager.LargeBannerX"/>, <see cref="Ads_Manager.LargeBannerY"/>.
/// </summary>
public static class BannerAreas
{
    /// <summary>Small banner: 320×50, bottom centre.</summary>
    public static readonly Rect Small = new(
        (UiElement.CanvasWidth - AdSize.Banner.Width) / 2f, UiElement.CanvasHeight - AdSize.Banner.Height, AdSize.Banner.Width, AdSize.Banner.Height);

    /// <summary>Large banner: 300×250 at x = 20, y = 10.</summary>
    public static readonly Rect Large = new(Ads_Manager.LargeBannerX, Ads_Manager.LargeBannerY, AdSize.MediumRectangle.Width, AdSize.MediumRectangle.Height);
}
