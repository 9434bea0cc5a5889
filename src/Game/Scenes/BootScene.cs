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

        // The advertising manager lives from here on: the main menu calls it as soon as it starts.
        // The small banner sits at the bottom centre: the menus keep that strip free of buttons.
        scene.CreateRoot(nameof(Ads_Manager)).Add(new Ads_Manager { bannerSmallPosition = AdPosition.Bottom });
    }
}
