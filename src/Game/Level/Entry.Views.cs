using Vireo.Engine.Animation;
using Vireo.Engine.Audio;
using Vireo.Engine.Core;
using Vireo.Engine.Physics;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

// The look camera with its hand hint, and the steering-scheme cycle.
public sealed partial class Entry
{
    /// <summary>Alternates the normal view and the moving camera; the moving camera comes with the hand hint for 4 seconds.</summary>
    public void ChangeCamera()
    {
        var old = C;
        C++;
        if (old == 0)
        {
            MainCamera.SetActive(false);
            MovingCamera.SetActive(true);
            HandImage.SetActive(true);
            Invoke(nameof(HandFalse), HandSeconds);
        }
        if (C == 2)
        {
            MainCamera.SetActive(true);
            MovingCamera.SetActive(false);
            HandImage.SetActive(false);
            C = 0;
        }
    }

    public void HandFalse() => HandImage.SetActive(false);

    /// <summary>Steering wheel → tilt → touch-screen buttons → steering wheel …, from steering wheel at every scene load.</summary>
    public void ControlSwitch()
    {
        var old = i;
        i++;
        if (old == 0)
        {
            VehicleSettings.Of(Runtime).ControllerMode = MobileControllerMode.SteeringWheel;
        }
        if (i == 2)
        {
            VehicleSettings.Of(Runtime).ControllerMode = MobileControllerMode.Tilt;
        }
        if (i == 3)
        {
            VehicleSettings.Of(Runtime).ControllerMode = MobileControllerMode.TouchScreen;
            i = 0;
        }
    }
}
