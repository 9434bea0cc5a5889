using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Menu;

/// <summary>
/// The three control-scheme buttons of the settings. The vehicle package keeps the chosen mode
/// for the rest of the run (a fresh one starts on the touch-screen buttons); each button also unfreezes game time.
/// </summary>
public sealed class ControlSelection : Behaviour
{
    public void steeringcontrol() => Choose(MobileControllerMode.SteeringWheel);

    public void Buttoncontrol() => Choose(MobileControllerMode.TouchScreen);

    public void Tiltcontrol() => Choose(MobileControllerMode.Tilt);

    private void Choose(MobileControllerMode mode)
    {
        Time.TimeScale = 1f;
        VehicleSettings.Of(Runtime).ControllerMode = mode;
    }
}
