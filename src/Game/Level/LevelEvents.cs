using Vireo.Engine.Core;
using Vireo.Engine.Devices;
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

    /// <summary>The order the modes' events go in.</summary>
    private static readonly ModeInfo[] ReportOrder = { ModeTable.Ground, ModeTable.MultiStory, ModeTable.ParkingLot };

    /// <summary>
    /// Sends one event of <paramref name="kind"/> for every mode whose level-selection scene was
    /// used in this run (<see cref="ISelectionRecord"/>), in the order Ground, Multi Story, Parking
    /// Lot, each with that mode's analytics level name and the level last chosen there. Nothing when
    /// no selection scene was used, for a player's own level, or where the runtime keeps no record of them.
    /// </summary>
    public static void Send(Runtime runtime, LevelEventKind kind)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (OwnLevelPlay.Of(runtime).Active)
        {
            return; // a player's own level is none of the modes' levels the events count
        }
        if (runtime.Services.Get<ISelectionRecord>() is not { } record)
        {
            return;
        }
        var name = EventName(kind);
        foreach (var mode in ReportOrder)
        {
            if (record.WasUsed(mode.Mode, out var level))
            {
                SendFlagged(runtime.Analytics, name, mode, level);
            }
        }
    }

    private static void SendFlagged(Analytics analytics, string eventName, ModeInfo mode, int level)
    {
        var table = new[] { new KeyValuePair<string, object>(Events.IdParam, level) };
        LevelAnalytics.SendStandardLevelEvent(analytics, eventName, mode.AnalyticsLevelName, table);
    }
}
