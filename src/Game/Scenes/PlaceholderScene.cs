using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Engine.Visuals;

namespace Vireo.Game.Scenes;

/// <summary>A scene that is in the build but not yet made: a camera and a label with its name.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, string name)
    {
        scene.CreateRoot("Camera").Add(new CameraView { Sky = new Rgba(40, 44, 52) });
        var canvas = scene.CreateRoot("Canvas");
        canvas.Child("SceneName").Add(new UiText { Text = name + " (not built yet)", FontSize = 40, Size = new Vector2(900, 60) });
    }
}
