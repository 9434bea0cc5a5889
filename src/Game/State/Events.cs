namespace Vireo.Game.State;

/// <summary>Analytics event names and parameter names.</summary>
public static class Events
{
    public const string LevelFail = "level_fail";
    public const string LevelComplete = "level_complete";
    public const string LevelQuit = "level_quit";
    public const string LevelNameParam = "level_name";
    public const string IdParam = "ID";

    /// <summary>Prefix of the parking-lot layout events "Mode 3 Level 1" … "Mode 3 Level 15".</summary>
    public const string ParkingLayoutPrefix = "Mode 3 Level ";

    // Events of the analytics wrapper that scenes bind to their interface elements.
    public const string Play = "Play";
    public const string LevelStart = "level_start";
    public const string LevelIndexParam = "level_index";
    public const string TutorialStart = "tutorial_start";
    public const string TutorialSkip = "tutorial_skip";
    public const string TutorialComplete = "tutorial_complete";
    public const string TutorialStep = "tutorial_step";
    public const string StepIndexParam = "step_index";
    public const string TutorialIdParam = "tutorial_id";
}

/// <summary>Debug log texts; each is followed directly by a number where the game writes one.</summary>
public static class LogTexts
{
    public const string NextValue = "NextValue";
    public const string CurrentLevelOnNext = "CurrentLevelOnNext";
    public const string CurrentLevel = "Current Level";
    public const string PauseCalled = "PauseCalled ";
    public const string JeepNo = "Jeep No";
    public const string PressedTouch = "P";
    public const string NotPressedTouch = "N";
}
