using Vireo.Engine.Persistence;

namespace Vireo.Game.State;

/// <summary>The player's switches for the driving aids, kept in the save: a missing key reads as on.</summary>
public static class AidSettings
{
    public static bool GuideLinesOn(Preferences prefs) => prefs.GetInt(Keys.AidGuideLinesOff) == 0;

    public static bool SensorSoundOn(Preferences prefs) => prefs.GetInt(Keys.AidSensorSoundOff) == 0;

    public static void SetGuideLines(Preferences prefs, bool on) => prefs.SetInt(Keys.AidGuideLinesOff, on ? 0 : 1);

    public static void SetSensorSound(Preferences prefs, bool on) => prefs.SetInt(Keys.AidSensorSoundOff, on ? 0 : 1);
}
