using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level;

/// <summary>
/// The brake pedal as the cockpit hears it: when the driven jeep's brake goes on (pedal, key, pad
/// or handbrake) it runs <see cref="Entry.BrakePress"/>, when it goes off <see cref="Entry.BrakeUp"/>.
/// When the scene starts it gives the cockpit the brake lights of the jeep being driven (the
/// scene holds them for every jeep; lighting the hidden ones would show nothing).
/// </summary>
public sealed class BrakePedal : Behaviour
{
    [Required] public Entry Entry = null!;

    private bool pressed;

    protected override void OnStart()
    {
        var driven = Entry.Brakes01.Where(l => l.Parent is { IsShown: true }).ToArray();
        if (driven.Length > 0)
        {
            Entry.Brakes01 = driven;
        }
    }

    protected override void OnFrame()
    {
        var now = VehicleSceneManager.Of(Runtime)?.PlayerVehicle?.BrakePressed ?? false;
        if (now == pressed)
        {
            return;
        }
        pressed = now;
        if (now)
        {
            Entry.BrakePress();
        }
        else
        {
            Entry.BrakeUp();
        }
    }
}
