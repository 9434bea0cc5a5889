using Vireo.Engine.Core;
using Vireo.Game.Scenes;

namespace Vireo.Game.State;

/// <summary>
/// The scenes of the build. The boot scene must be at position 0 (opened at launch) and
/// "MainMenu" at 1 (the in-level main-menu button loads it by position); the rest are free.
/// </summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var c = new SceneCatalogue();
        c.Add(SceneNames.Boot, BootScene.Build);
        c.Add(SceneNames.MainMenu, s => PlaceholderScene.Build(s, SceneNames.MainMenu));
        c.Add(SceneNames.GamePlay, GamePlayScene.Build);
        c.Add(SceneNames.ModeSelection, s => PlaceholderScene.Build(s, SceneNames.ModeSelection));
        c.Add(SceneNames.GroundModeSelection, s => PlaceholderScene.Build(s, SceneNames.GroundModeSelection));
        c.Add(SceneNames.ParkingLotSelection, s => PlaceholderScene.Build(s, SceneNames.ParkingLotSelection));
        c.Add(SceneNames.MultiStorySelection, s => PlaceholderScene.Build(s, SceneNames.MultiStorySelection));
        return c;
    }
}
