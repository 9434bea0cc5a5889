using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Vehicle;

/// <summary>The package's interface in one piece: a canvas object with the dashboard and the on-screen controls.</summary>
public sealed record VehicleHud(SceneObject Canvas, VehicleDashboard Dashboard, VehicleControls Controls)
{
    /// <summary>Builds a canvas root object named <paramref name="name"/> holding the dashboard display and the controls.</summary>
    public static VehicleHud Create(Scene scene, string name = "Vehicle Canvas")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateRoot(name);
        canvas.Add(new UiImage { Anchor = Anchor.Stretch, Size = Vector2.Zero, Color = Rgba.Clear, BlocksPointer = false });
        var controls = VehicleControls.Create(canvas);
        var dashboard = VehicleDashboard.Create(canvas);
        return new VehicleHud(canvas, dashboard, controls);
    }
}
