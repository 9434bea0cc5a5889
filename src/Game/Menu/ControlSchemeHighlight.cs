/*
 * Polls the vehicle package's controller mode in the late-frame step and recolours three buttons
 * from it, keeping no copy, so whoever changes the mode need not notify this behaviour.
 */
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Vehicle;

namespace Vireo.Game.Menu;

/// <summary>Marks the control-scheme button of the vehicle package's current mode.</summary>
public sealed class ControlSchemeHighlight : Behaviour
{
    [Required] public UiButton buttons = null!;
    [Required] public UiButton tilt = null!;
    [Required] public UiButton wheel = null!;

    public Rgba chosen = new(48, 168, 92);
    public Rgba other = new(62, 74, 96);

    protected override void OnLateFrame()
    {
        var mode = VehicleSettings.Of(Runtime).ControllerMode;
        // Every button is written on each pass, which also clears the previous highlight; a mode
        // matching none of the three leaves them all in the other colour.
        buttons.Color = mode == MobileControllerMode.TouchScreen ? chosen : other;
        tilt.Color = mode == MobileControllerMode.Tilt ? chosen : other;
        wheel.Color = mode == MobileControllerMode.SteeringWheel ? chosen : other;
    }
}
