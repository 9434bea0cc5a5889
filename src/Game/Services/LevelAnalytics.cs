using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Game.State;

namespace Vireo.Game.Services;

/// <summary>
/// The vocabulary of level events: which event names and parameters leave the game, and the
/// builders every sender goes through. Events reach <see cref="Runtime.Analytics"/>, which puts
/// them on the trace and hands them to its sinks (the JSON-lines file on the desktop).
/// </summary>
public static class LevelAnalytics
{
    /// <summary>Highest parking-lot layout number that has an event of its own.</summary>
    public const int ParkingLayoutCount = 15;

    /// <summary>"level_name" first, then the caller's entries whose keys are not yet present.</summary>
    public static void SendStandardLevelEvent(Analytics analytics, string eventName, string levelName,
        IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        SendKeyed(analytics, eventName, Events.LevelNameParam, levelName, parameters);

    /// <summary>The index key and index first, then the caller's entries whose keys are not yet present.</summary>
    public static void SendStandardIndexedEvent(Analytics analytics, string eventName, string indexKey, int index,
        IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        SendKeyed(analytics, eventName, indexKey, index, parameters);

    /// <summary>
    /// A tutorial event: "tutorial_id" first when an id is given (an absent or empty id adds
    /// nothing), then the caller's entries whose keys are not yet present.
    /// </summary>
    public static void SendStandardTutorialEvent(Analytics analytics, string eventName, string? tutorialId,
        IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        var table = new List<KeyValuePair<string, object>>();
        if (!string.IsNullOrEmpty(tutorialId))
        {
            table.Add(new(Events.TutorialIdParam, tutorialId));
        }
        Merge(table, parameters);
        analytics.Send(eventName, table);
    }

    /// <summary>The name of the event of parking-lot layout <paramref name="layout"/>: "Mode 3 Level N".</summary>
    public static string ParkingLayoutEventName(int layout) =>
        Events.ParkingLayoutPrefix + layout.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sends the parameterless event of a parking-lot layout 1–15; any other number sends nothing.</summary>
    public static bool SendParkingLayoutEvent(Runtime runtime, int layout)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (layout < 1 || layout > ParkingLayoutCount)
        {
            return false;
        }
        runtime.Analytics.Send(ParkingLayoutEventName(layout));
        return true;
    }

    private static void SendKeyed(Analytics analytics, string eventName, string key, object value,
        IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        var table = new List<KeyValuePair<string, object>>(1 + (parameters?.Count ?? 0)) { new(key, value) };
        Merge(table, parameters);
        analytics.Send(eventName, table);
    }

    private static void Merge(List<KeyValuePair<string, object>> table, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (parameters == null)
        {
            return;
        }
        foreach (var p in parameters)
        {
            if (!table.Exists(e => e.Key == p.Key))
            {
                table.Add(p);
            }
        }
    }
}
