using Vireo.Engine.Core;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Menu;

/// <summary>
/// The three control-scheme buttons of the settings. The vehicle package keeps the chosen mode
/// for the rest of the process; each button also unfreezes game time.
/// </summary>
public sealed class ControlSelection : Behaviour
{
    // The package's mode is process-wide too: a fresh process starts on the touch-screen buttons.
    static ControlSelection() => ProcessState.RegisterReset(() => VehicleSettings.ControllerMode = MobileControllerMode.TouchScreen);

    public void steeringcontrol() => Choose(MobileControllerMode.SteeringWheel);

    public void Buttoncontrol() => Choose(MobileControllerMode.TouchScreen);

    public void Tiltcontrol() => Choose(MobileControllerMode.Tilt);

    private void Choose(MobileControllerMode mode)
    {
        Time.TimeScale = 1f;
        VehicleSettings.ControllerMode = mode;
    }
}
