namespace Vireo.Game.State;

/// <summary>Scene names of the build (compared exactly).</summary>
public static class SceneNames
{
    /// <summary>The boot scene, build position 0.</summary>
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string ModeSelection = "ModeSelection";
    public const string GroundModeSelection = "GroundModeSelection";
    public const string ParkingLotSelection = "ParkingLotSelection";
    public const string MultiStorySelection = "MultiStorySelection";

    /// <summary>The level editor (the main menu's Create).</summary>
    public const string LevelEditor = "LevelEditor";

    /// <summary>The drive-anything test track; in the build but outside the game's navigation.</summary>
    public const string TestTrack = Vireo.Vehicle.TestTrack.TestTrackScene.SceneName;

    /// <summary>Build position of "MainMenu" (the in-level main-menu button loads it by position).</summary>
    public const int MainMenuPosition = 1;
}
