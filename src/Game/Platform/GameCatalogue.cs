using Vireo.Engine.Core;
using Vireo.Game.Scenes;
using Vireo.Game.State;
using Vireo.Vehicle.TestTrack;

namespace Vireo.Game.Platform;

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
        c.Add(SceneNames.MainMenu, MainMenuScene.Build);
        c.Add(SceneNames.GamePlay, GamePlayScene.Build);
        c.Add(SceneNames.ModeSelection, SelectionScenes.BuildModeSelection);
        c.Add(SceneNames.GroundModeSelection, SelectionScenes.BuildGround);
        c.Add(SceneNames.ParkingLotSelection, SelectionScenes.BuildParkingLot);
        c.Add(SceneNames.MultiStorySelection, SelectionScenes.BuildMultiStory);
        c.Add(SceneNames.LevelEditor, LevelEditorScene.Build);
        // Outside the game's navigation: opened with --scene TestTrack to try the jeeps.
        c.Add(SceneNames.TestTrack, TestTrackScene.Build);
        return c;
    }
}
