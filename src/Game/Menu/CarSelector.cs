using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The three-car carousel of the main panel's backdrop. The car on show is process-wide, so a
/// <see cref="DataHandler"/> in a later scene shows the same one.
/// </summary>
public sealed class CarSelector : Behaviour
{
    /// <summary>The car on show: 1 <see cref="supra"/>, 2 <see cref="jeep"/>, 3 <see cref="bhugti"/>; 0 until a carousel has started.</summary>
    public static int carSelected;

    static CarSelector() => ProcessState.RegisterReset(() => carSelected = 0);

    [Required] public SceneObject supra = null!;
    [Required] public SceneObject jeep = null!;
    [Required] public SceneObject bhugti = null!;

    protected override void OnStart()
    {
        supra.SetActive(true);
        jeep.SetActive(false);
        bhugti.SetActive(false);
        carSelected = 1;
    }

    /// <summary>Next car: 1 → 2 → 3 → 1.</summary>
    public void loads()
    {
        switch (carSelected)
        {
            case 1:
                Show(2);
                break;
            case 2:
                Show(3);
                break;
            case 3:
                Show(1);
                break;
        }
    }

    /// <summary>Previous car: 1 → 3 → 2 → 1.</summary>
    public void loadsback()
    {
        switch (carSelected)
        {
            case 1:
                Show(3);
                break;
            case 2:
                Show(1);
                break;
            case 3:
                Show(2);
                break;
        }
    }

    private void Show(int car)
    {
        supra.SetActive(car == 1);
        jeep.SetActive(car == 2);
        bhugti.SetActive(car == 3);
        carSelected = car;
    }
}
