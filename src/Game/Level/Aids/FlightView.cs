using Vireo.Engine.Core;
using Vireo.Vehicle;

namespace Vireo.Game.Level.Aids;

/// <summary>
/// On the intro camera: while its flight over the car park plays, nothing but the pause button
/// covers the view — the on-screen controls, the driving notices and the instruction panel are
/// put away, and when the flight ends each comes back as it was (the instruction panel after the
/// flight, not over it). Nor do the level's jeeps hear the player's keys meanwhile: a key held
/// through the flight drove the jeep, unseen, through the gate into the parked cars.
/// </summary>
public sealed class FlightView : Behaviour
{
    /// <summary>What the flight puts away: the controls panel, the driving notices, the instruction panel.</summary>
    [Required] public SceneObject[] Covering = null!;

    /// <summary>The level's jeeps: while the flight plays, none reads the player's keys, pad or on-screen controls.</summary>
    public VehicleController[] Jeeps = Array.Empty<VehicleController>();

    private bool[] was = Array.Empty<bool>();
    private bool[] heard = Array.Empty<bool>();
    private bool away;

    protected override void OnEnabled()
    {
        if (was.Length != Covering.Length)
        {
            was = new bool[Covering.Length];
        }
        for (var k = 0; k < Covering.Length; k++)
        {
            was[k] = Covering[k].ActiveSelf;
            Covering[k].SetActive(false);
        }
        if (heard.Length != Jeeps.Length)
        {
            heard = new bool[Jeeps.Length];
        }
        for (var k = 0; k < Jeeps.Length; k++)
        {
            heard[k] = Jeeps[k].ReadsPlayerInput;
            Jeeps[k].ReadsPlayerInput = false;
        }
        away = true;
    }

    protected override void OnDisabled()
    {
        if (!away)
        {
            return;
        }
        away = false;
        for (var k = 0; k < Covering.Length; k++)
        {
            if (was[k])
            {
                Covering[k].SetActive(true);
            }
        }
        for (var k = 0; k < Jeeps.Length; k++)
        {
            if (heard[k])
            {
                Jeeps[k].ReadsPlayerInput = true;
            }
        }
    }
}
