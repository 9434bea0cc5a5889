/*
 * Hides three cars at start, then matches their visibility to the static selection on each frame,
 * so a later change is followed too.
 */
using Vireo.Engine.Core;

namespace Vireo.Game.Menu;

/// <summary>Shows the car chosen in the carousel (<see cref="CarSelector.carSelected"/>), also in a later scene.</summary>
public sealed class DataHandler : Behaviour
{
    [Required] public SceneObject car1 = null!;
    [Required] public SceneObject car2 = null!;
    [Required] public SceneObject car3 = null!;

    protected override void OnStart()
    {
        car1.SetActive(false);
        car2.SetActive(false);
        car3.SetActive(false);
    }

    protected override void OnFrame()
    {
        var car = CarSelector.carSelected;
        // At 0, before a carousel has started, this leaves the cars as they are: all hidden since
        // OnStart.
        if (car is < 1 or > 3)
        {
            return;
        }
        car1.SetActive(car == 1);
        car2.SetActive(car == 2);
        car3.SetActive(car == 3);
    }
}
