namespace Vireo.Game.State;

/// <summary>The three modes of the game.</summary>
public enum Mode
{
    Ground,
    ParkingLot,
    MultiStory,
}

/// <summary>
/// One row of the mode table: every key, scene, flag and text that depends on the mode.
/// </summary>
public sealed record ModeInfo(
    Mode Mode,
    string ButtonName,
    string ChosenLevelKey,
    string UnlockKey,
    int LevelCount,
    string SelectionScene,
    string SelectionKey,
    int LmValue,
    string AnalyticsLevelName,
    string BootstrapLogPrefix,
    string SelectionLockKey);

public static class ModeTable
{
    public const string GroundButton = "GroundLevelBtn";
    public const string ParkingLotButton = "ParkingLotBtn";
    public const string MultiStoryButton = "MultiStoryBtn";

    public static readonly ModeInfo Ground = new(Mode.Ground, GroundButton, Keys.ModeSelect1, Keys.UnlockGround, 15,
        SceneNames.GroundModeSelection, Keys.LevelG, 1, "Ground Mode ", "GroundLevelBtn", Keys.GroundLevel);

    public static readonly ModeInfo ParkingLot = new(Mode.ParkingLot, ParkingLotButton, Keys.ModeSelect2, Keys.UnlockParking, 15,
        SceneNames.ParkingLotSelection, Keys.LevelGS, 3, "Parking Lot ", "ParkingLotSelection", Keys.GroundLS);

    public static readonly ModeInfo MultiStory = new(Mode.MultiStory, MultiStoryButton, Keys.ModeSelect3, Keys.UnlockMulti, 20,
        SceneNames.MultiStorySelection, Keys.LevelM, 2, "Multi Story ", "MultiStorySelection", Keys.MultiLevel);

    /// <summary>In the order the game compares them: Ground, Parking Lot, Multi Story.</summary>
    public static readonly IReadOnlyList<ModeInfo> All = new[] { Ground, ParkingLot, MultiStory };

    /// <summary>The mode whose button name equals <paramref name="buttonName"/> exactly, or null.</summary>
    public static ModeInfo? ByButtonName(string? buttonName)
    {
        foreach (var m in All)
        {
            if (string.Equals(m.ButtonName, buttonName, StringComparison.Ordinal))
            {
                return m;
            }
        }
        return null;
    }

    public static ModeInfo Of(Mode mode) => mode switch
    {
        Mode.Ground => Ground,
        Mode.ParkingLot => ParkingLot,
        _ => MultiStory,
    };
}
