using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>The settings card's "Ghost of your best" switch: on, a see-through jeep drives the level's best run beside the player; kept in the save.</summary>
public sealed class GhostSwitch : Behaviour
{
    public const string On = "Ghost of your best: on";
    public const string Off = "Ghost of your best: off";

    [Required] public UiButton Button = null!;

    public Rgba OnColor;
    public Rgba OffColor;

    public static bool IsOn(Engine.Persistence.Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(Keys.GhostOfBest) > 0;
    }

    protected override void OnStart() => Show();

    public void ToggleGhost()
    {
        Prefs.SetInt(Keys.GhostOfBest, IsOn(Prefs) ? 0 : 1);
        Show();
    }

    private void Show()
    {
        var on = IsOn(Prefs);
        Button.Label = on ? On : Off;
        Button.Color = on ? OnColor : OffColor;
    }
}
