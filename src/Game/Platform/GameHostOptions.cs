using Vireo.Engine.Core;
using Vireo.Engine.Persistence;

namespace Vireo.Game.Platform;

/// <summary>How a run of the game is set up (window or headless).</summary>
public sealed class GameHostOptions
{
    /// <summary>The save file; null uses the player's data folder.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>Use this store instead of opening a file (tests).</summary>
    public IPreferenceStore? Store { get; init; }

    /// <summary>Write the log file beside the save.</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>Append analytics events to analytics.jsonl beside the save.</summary>
    public bool WriteAnalyticsFile { get; init; } = true;

    /// <summary>Where the start-up notices go (a moved-aside save, an unwritable folder).</summary>
    public TextWriter? Notices { get; init; }

    /// <summary>
    /// Hangs the platform's services on the runtime before the game's own: the ad network and video
    /// ads (<c>IAdNetwork</c>, <c>IVideoAdSdk</c>). Without them the ads stay off and say so in the log.
    /// </summary>
    public Action<Runtime>? PlatformServices { get; init; }
}
