/*
 * Builds the object trees of the simulated ads: banners of two layouts, a full-screen interstitial
 * and a full-screen video. Each builder makes a detached root, hangs pictures and texts on it
 * through the small helpers at the end, wires the presses to the caller's actions and returns the
 * root for the caller to place in a layer. No ad state is kept here. Parts that change after
 * building, such as the test label, the countdown and the moving jeep, are handed back as out
 * parameters, so the caller need not search for them by name.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>
/// The look of the simulated ads. They advertise the game itself (another mode, a jeep of the
/// showroom), so nothing foreign appears on screen; in test mode each one says "Test ad".
/// Sizes and places are canvas units of the 1280×720 interface.
/// </summary>
internal static class AdPanels
{
    /// <summary>
    /// These are scene object names, not visible text. The test label's name is shared by banners
    /// and full-screen ads, so it identifies a label only within one ad.
    /// </summary>
    public const string SmallBannerName = "AdSmallBanner";
    public const string LargeBannerName = "AdLargeBanner";
    public const string InterstitialName = "AdInterstitial";
    public const string VideoName = "AdVideo";
    public const string CloseName = "AdClose";
    public const string SkipName = "AdSkip";
    public const string CountdownName = "AdCountdown";
    public const string TestLabelName = "AdTestLabel";
    public const string TestLabel = "Test ad";

    /// <summary>
    /// Ink serves both as the banner background and as the lettering on the gold "Play now" plates,
    /// so changing it affects both.
    /// </summary>
    private static readonly Rgba Ink = new(24, 30, 40);
    private static readonly Rgba Gold = new(255, 206, 64);
    private static readonly Rgba Pale = new(220, 228, 236);

    /// <summary>A banner: the whole of it is the ad body, which <paramref name="pressed"/> hears.</summary>
    public static SceneObject Banner(AdSize size, Anchor anchor, Vector2 offset, bool test, Action pressed)
    {
        // Height alone picks the layout: a 320x50 banner is small and a 300x250 one is large. The
        // offsets below are fixed numbers, so another size gets one of these two layouts unscaled.
        var large = size.Height >= 100;
        var root = new SceneObject(large ? LargeBannerName : SmallBannerName);
        // The button sits on the root itself and takes the full ad size, which makes the whole
        // banner one press target.
        root.Add(new UiButton { Anchor = anchor, Offset = offset, Size = new Vector2(size.Width, size.Height), Color = Ink, Outline = Gold })
            .Bind("open the advertised page", pressed);
        if (large)
        {
            Image(root, "AdJeep", "jeep", new Vector2(0, -50), new Vector2(200, 110), Gold);
            Text(root, "AdTitle", GameInfo.Title, 24, new Vector2(0, 30), new Vector2(280, 32), Gold, bold: true);
            Text(root, "AdLine", "New jeeps in the showroom", 18, new Vector2(0, 62), new Vector2(280, 26), Pale);
            // The plate is only a picture that does not block the pointer, so a press on it counts
            // as a press on the ad body.
            var play = Image(root, "AdPlay", null, new Vector2(0, 98), new Vector2(140, 34), Gold);
            play.Get<UiImage>()!.Roundness = 0.4f;
            Text(play, "AdPlayText", "Play now", 18, Vector2.Zero, new Vector2(140, 34), Ink, bold: true);
        }
        else
        {
            Image(root, "AdJeep", "jeep", new Vector2(-122, 0), new Vector2(60, 38), Gold);
            Text(root, "AdLine", "Multi Story: 20 levels of ramps", 17, new Vector2(28, -6), new Vector2(230, 24), Pale);
            Text(root, "AdTitle", GameInfo.Title, 13, new Vector2(28, 14), new Vector2(230, 18), Gold);
        }
        // The choice is made once, at build time; a banner built without the label has no hidden
        // one to switch on later.
        if (test)
        {
            // Half the size is subtracted to reach the top left corner of the banner: for 320x50
            // the offset is (-130, -17), for 300x250 it is (-120, -117).
            Text(root, TestLabelName, TestLabel, 12, new Vector2(-size.Width / 2f + 30, -size.Height / 2f + 8), new Vector2(56, 14), Gold);
        }
        return root;
    }

    /// <summary>The full-screen interstitial, with its close button at the top right.</summary>
    public static SceneObject Interstitial(Action bodyPressed, Action closePressed, out UiText testLabel)
    {
        var root = new SceneObject(InterstitialName);
        // With the Stretch anchor the zero size means no margin around the parent's area, not an
        // invisible button.
        root.Add(new UiButton { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero, Color = new Rgba(18, 22, 30) })
            .Bind("open the advertised page", bodyPressed);
        Text(root, "AdTitle", "Try Multi Story mode", 56, new Vector2(0, -230), new Vector2(1000, 70), Gold, bold: true);
        Image(root, "AdJeep", "jeep", new Vector2(0, -40), new Vector2(420, 240), Gold);
        Text(root, "AdLine", "Twenty levels of floors and ramps in " + GameInfo.Title, 28, new Vector2(0, 130), new Vector2(1000, 40), Pale);
        var play = Image(root, "AdPlay", null, new Vector2(0, 210), new Vector2(260, 64), Gold);
        play.Get<UiImage>()!.Roundness = 0.4f;
        Text(play, "AdPlayText", "Play now", 30, Vector2.Zero, new Vector2(260, 64), Ink, bold: true);
        // Handed out rather than decided here, because the panel is built once and reused for ads
        // that may or may not be test ads.
        testLabel = TestText(root);
        // Added after the body button, so that it lies above it and a press in the corner closes
        // the ad instead of opening the page.
        var close = root.Child(CloseName);
        close.Add(new UiButton { Anchor = Anchor.TopRight, Offset = new Vector2(-24, 24), Size = new Vector2(56, 56), Label = "X", FontSize = 30, Color = new Rgba(60, 66, 78), Roundness = 1f })
            .Bind("close the ad", closePressed);
        return root;
    }

    /// <summary>The full-screen video: a jeep driving across, a countdown, and the skip button.</summary>
    public static SceneObject Video(Action bodyPressed, Action skipPressed, out UiText countdown, out UiImage jeep, out UiText testLabel)
    {
        var root = new SceneObject(VideoName);
        root.Add(new UiButton { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero, Color = new Rgba(10, 12, 16) })
            .Bind("open the advertised page", bodyPressed);
        var road = Image(root, "AdRoad", null, new Vector2(0, 110), new Vector2(1280, 120), new Rgba(58, 62, 70));
        road.Get<UiImage>()!.Anchor = Anchor.Center;
        // The bay has a clear fill and only an outline, so the road shows through. It shares y 110
        // with the road and the jeep, which puts it on the jeep's path.
        var bay = Image(root, "AdBay", null, new Vector2(420, 110), new Vector2(200, 110), Rgba.Clear);
        bay.Get<UiImage>()!.Outline = Gold;
        // Starts far left at x -700 and does not move by itself; the caller drives it through the
        // out parameter, towards the bay at x 420.
        jeep = Image(root, "AdVideoJeep", "jeep", new Vector2(-700, 110), new Vector2(180, 100), Gold).Get<UiImage>()!;
        Text(root, "AdTitle", "Parking Lot mode", 52, new Vector2(0, -200), new Vector2(1000, 66), Gold, bold: true);
        Text(root, "AdLine", "Squeeze between the cars before the clock runs out", 28, new Vector2(0, -130), new Vector2(1000, 40), Pale);
        // Created without text, so nothing is counted down until the caller writes to it.
        countdown = root.Child(CountdownName).Add(new UiText { Anchor = Anchor.TopLeft, Offset = new Vector2(24, 24), Size = new Vector2(260, 36), FontSize = 24, Align = TextAlign.Left, Color = Pale });
        testLabel = TestText(root);
        var skip = root.Child(SkipName);
        skip.Add(new UiButton { Anchor = Anchor.BottomRight, Offset = new Vector2(-24, -24), Size = new Vector2(160, 56), Label = "Skip", FontSize = 26, Color = new Rgba(60, 66, 78), Roundness = 0.4f })
            .Bind("skip the video", skipPressed);
        return root;
    }

    /// <summary>
    /// The label starts with the test text already set; a caller showing an ad that is not a test
    /// must clear it.
    /// </summary>
    private static UiText TestText(SceneObject root) =>
        root.Child(TestLabelName).Add(new UiText { Anchor = Anchor.TopLeft, Offset = new Vector2(24, 64), Size = new Vector2(200, 30), FontSize = 22, Align = TextAlign.Left, Color = Gold, Text = TestLabel });

    /// <summary>
    /// Adds a named child with one UiImage, which is why callers can fetch that component straight
    /// away without a null check. BlocksPointer is off so that pictures do not swallow presses
    /// meant for the ad body.
    /// </summary>
    private static SceneObject Image(SceneObject parent, string name, string? sprite, Vector2 offset, Vector2 size, Rgba color)
    {
        var o = parent.Child(name);
        o.Add(new UiImage { Sprite = sprite, Offset = offset, Size = size, Color = color, BlocksPointer = false });
        return o;
    }

    private static void Text(SceneObject parent, string name, string text, float fontSize, Vector2 offset, Vector2 size, Rgba color, bool bold = false) =>
        parent.Child(name).Add(new UiText { Text = text, FontSize = fontSize, Offset = offset, Size = size, Color = color, Bold = bold });

    /// <summary>
    /// Center is also the fallback for any value not listed, so an unknown position gives a centred
    /// ad rather than an exception.
    /// </summary>
    public static Anchor AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => Anchor.Top,
        AdPosition.Bottom => Anchor.Bottom,
        AdPosition.TopLeft => Anchor.TopLeft,
        AdPosition.TopRight => Anchor.TopRight,
        AdPosition.BottomLeft => Anchor.BottomLeft,
        AdPosition.BottomRight => Anchor.BottomRight,
        _ => Anchor.Center,
    };
}
