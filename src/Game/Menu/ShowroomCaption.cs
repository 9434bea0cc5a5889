using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Game.Menu;

/// <summary>Names the jeep on show in the showroom (the jeep at the menu's <see cref="MainMenu.JeepNumber"/>).</summary>
public sealed class ShowroomCaption : Behaviour
{
    [Required] public MainMenu menu = null!;
    [Required] public UiText label = null!;

    /// <summary>What the player reads for each jeep, in showroom order.</summary>
    [Required] public List<string> names = new();

    protected override void OnLateFrame()
    {
        var i = menu.JeepNumber;
        label.Text = i >= 0 && i < names.Count ? names[i] : "";
    }
}
