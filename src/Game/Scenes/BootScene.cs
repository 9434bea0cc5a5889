using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;
using Vireo.Game.Services;
using Vireo.Game.Services.Ads;
using Vireo.Game.State;

namespace Vireo.Game.Scenes;

/// <summary>The start-up screen: title, a spinner, and the behaviour that opens the main menu.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateRoot("BootCamera");
        camera.Add(new CameraView { Sky = new Rgba(24, 30, 40) });

        var canvas = scene.CreateRoot("Canvas");
        canvas.Add(new UiImage { Anchor = Anchor.Stretch, Offset = Vector2.Zero, Size = Vector2.Zero, Color = new Rgba(24, 30, 40), BlocksPointer = false });
        var title = canvas.Child("Title");
        title.Add(new UiText { Text = GameInfo.Title, FontSize = 64, Bold = true, Offset = new Vector2(0, -60), Size = new Vector2(900, 90), Color = new Rgba(255, 206, 64) });
        var spinner = canvas.Child("Spinner");
        spinner.Add(new UiImage { Sprite = "spinner", Offset = new Vector2(0, 90), Size = new Vector2(64, 64), Color = Rgba.White, BlocksPointer = false });
        var hint = canvas.Child("LoadingText");
        hint.Add(new UiText { Text = "Loading…", FontSize = 26, Offset = new Vector2(0, 150), Size = new Vector2(400, 40), Color = new Rgba(200, 210, 220) });

        var boot = scene.CreateRoot("Loading");
        boot.Add(new Loading());

        AddAdsManager(scene);
    }

    /// <summary>
    /// The advertising manager lives from the first scene that carries it on: the main menu calls
    /// it as soon as it starts. The boot scene carries it, and so does every scene a run can start
    /// in (--scene NAME); a later one removes itself at once, the first stays.
    /// The small banner sits at the bottom centre: the menus keep that strip free of buttons.
    /// </summary>
    public static void AddAdsManager(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Ads_Manager.Instance != null)
        {
            return; // already in place: nothing to build and remove again
        }
        scene.CreateRoot(nameof(Ads_Manager)).Add(new Ads_Manager { bannerSmallPosition = AdPosition.Bottom });
    }
}
