using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Game.Menu;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

/// <summary>The three kinds of level event the gameplay scene reports.</summary>
public enum LevelEventKind
{
    Fail,
    Complete,
    Quit,
}

/// <summary>
/// The level events of the gameplay scene ("level_fail", "level_complete", "level_quit"), sent
/// once for every mode whose level-selection scene was used in this run.
/// </summary>
public static class LevelEvents
{
    public static string EventName(LevelEventKind kind) => kind switch
    {
        LevelEventKind.Fail => Events.LevelFail,
        LevelEventKind.Complete => Events.LevelComplete,
        _ => Events.LevelQuit,
    };

    /// <summary>
    /// Sends one event of <paramref name="kind"/> for every mode whose level-selection scene was
    /// used in this run, in the order Ground, Multi Story, Parking Lot, each with that mode's
    /// analytics level name and the level last chosen there. Nothing when no flag is set.
    /// </summary>
    public static void Send(Runtime runtime, LevelEventKind kind)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (OwnLevelPlay.Of(runtime).Active)
        {
            return; // a player's own level is none of the modes' levels the events count
        }
        var name = EventName(kind);
        if (GroundLevelSelection.IsGroundmode)
        {
            SendFlagged(runtime.Analytics, name, ModeTable.Ground, GroundLevelSelection.instance?.setCurrentLevel ?? 0);
        }
        if (MultiLevelSelection.IsMultilevel)
        {
            SendFlagged(runtime.Analytics, name, ModeTable.MultiStory, MultiLevelSelection.instance?.setCurrentLevel ?? 0);
        }
        if (GroundLS.IsGroundLS)
        {
            SendFlagged(runtime.Analytics, name, ModeTable.ParkingLot, GroundLS.instance?.setCurrentLevel ?? 0);
        }
    }

    private static void SendFlagged(Analytics analytics, string eventName, ModeInfo mode, int level)
    {
        var table = new[] { new KeyValuePair<string, object>(Events.IdParam, level) };
        LevelAnalytics.SendStandardLevelEvent(analytics, eventName, mode.AnalyticsLevelName, table);
    }
}
