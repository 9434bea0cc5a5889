using Vireo.Engine.Core;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// The mode-selection scene that a finished level leads to: each mode button clears the three
/// selection keys, notes the mode under "LM" and opens that mode's level-selection scene.
/// The time scale is left as it is found; the level-selection scenes reset it.
/// </summary>
public sealed class ModeScript : Behaviour
{
    /// <summary>Carries the scene's music source.</summary>
    [Required] public SceneObject Sound = null!;

    protected override void OnStart() => SelectionFlow.StartMusic(this, Sound);

    public void GroundLevel() => OpenSelection(ModeTable.Ground);

    public void MultiSelection() => OpenSelection(ModeTable.MultiStory);

    public void GroundLevel2() => OpenSelection(ModeTable.ParkingLot);

    /// <summary>Back to the main menu; leaves <see cref="MainMenu.IsMode"/> as it is.</summary>
    public void Back() => Runtime.Scenes.Load(SceneNames.MainMenu);

    private void OpenSelection(ModeInfo mode)
    {
        Prefs.SetInt(Keys.LevelG, 0);
        Prefs.SetInt(Keys.LevelM, 0);
        Prefs.SetInt(Keys.LevelGS, 0);
        Prefs.SetInt(Keys.LM, mode.LmValue);
        Runtime.Scenes.Load(mode.SelectionScene);
    }
}
