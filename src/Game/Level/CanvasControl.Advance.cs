using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

// The completion panels' advance buttons: the next level of the mode (the main menu after its last), or another mode.
public sealed partial class CanvasControl
{
    /// <summary>Next Ground level, or the main menu after the last.</summary>
    public void Next() => Advance(ModeTable.Ground, setTimeScale: false, logOnNext: true);

    /// <summary>Next Parking Lot level, or the main menu after the last.</summary>
    public void Next1() => Advance(ModeTable.ParkingLot, setTimeScale: true, logOnNext: false);

    /// <summary>Next Multi Story level, or the main menu after the last.</summary>
    public void Next2() => Advance(ModeTable.MultiStory, setTimeScale: true, logOnNext: false);

    private void Advance(ModeInfo mode, bool setTimeScale, bool logOnNext)
    {
        if (setTimeScale)
        {
            Time.TimeScale = 1f;
        }
        currentLevels = Prefs.GetInt(mode.ChosenLevelKey);
        if (logOnNext)
        {
            Log(LogTexts.CurrentLevelOnNext + currentLevels.ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetInt(mode.ChosenLevelKey, currentLevels + 1);
        if (mode.Mode == Mode.ParkingLot && currentLevels > 0 && Prefs.GetInt(Keys.LevelGS) == currentLevels)
        {
            // The level came from the Parking Lot selection scene: the next one is laid out the same way.
            Prefs.SetInt(Keys.LevelGS, currentLevels + 1);
        }
        Log(LogTexts.CurrentLevel + Prefs.GetInt(mode.ChosenLevelKey).ToString(CultureInfo.InvariantCulture));
        Gameply_Menu.instance?.NextLevel();
        Runtime.Scenes.Load(SceneNames.GamePlay);
        if (Prefs.GetInt(mode.ChosenLevelKey, currentLevels) > mode.LevelCount)
        {
            Runtime.Scenes.Load(SceneNames.MainMenu);
        }
        HideLargeBanner();
    }

    /// <summary>Leaves for the mode selection.</summary>
    public void NextMode()
    {
        LoadingPanel.SetActive(true);
        Runtime.Scenes.Load(SceneNames.ModeSelection);
        HideLargeBanner();
    }
}
