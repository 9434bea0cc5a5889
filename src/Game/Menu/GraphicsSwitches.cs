using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The settings' graphics buttons: the sun's shadows on or off, and the 3D view's render scale
/// (auto, 100 %, 75 %, 50 %, a press steps to the next). Each press keeps the choice in the save;
/// the window picks it up on its next frame. The labels say what is chosen.
/// </summary>
public sealed class GraphicsSwitches : Behaviour
{
    public const string ShadowsOn = "Shadows on";
    public const string ShadowsOff = "Shadows off";

    [Required] public UiButton Shadows = null!;
    [Required] public UiButton Scale = null!;

    public Rgba OnColor;
    public Rgba OffColor;
    public Rgba ScaleColor;

    protected override void OnStart() => Show();

    public void ToggleShadows()
    {
        GraphicsSettings.SetShadows(Prefs, !GraphicsSettings.ShadowsOn(Prefs));
        Show();
    }

    public void NextScale()
    {
        GraphicsSettings.SetRenderScale(Prefs, GraphicsSettings.Next(GraphicsSettings.RenderScale(Prefs)));
        Show();
    }

    private void Show()
    {
        var on = GraphicsSettings.ShadowsOn(Prefs);
        Shadows.Label = on ? ShadowsOn : ShadowsOff;
        Shadows.Color = on ? OnColor : OffColor;
        Scale.Label = GraphicsSettings.ScaleLabel(GraphicsSettings.RenderScale(Prefs));
        Scale.Color = ScaleColor;
    }
}
