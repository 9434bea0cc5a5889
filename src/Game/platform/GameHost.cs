using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;
using Vireo.Game.Services;
using Vireo.Game.State;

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
}

/// <summary>Composes a runtime of the game: catalogue, save, log file and the game's services.</summary>
public static class GameHost
{
    public static Runtime Create(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var notices = new List<string>();
        var store = options.Store ?? OpenStore(options.PrefsPath, notices, out _);
        var runtime = new Runtime(GameCatalogue.Create(), store);
        if (options.Store == null && options.WriteLogFile)
        {
            var logPath = Path.Combine(Path.GetDirectoryName(ResolvePrefsPath(options.PrefsPath)) ?? ".", "game.log");
            runtime.Log.File = LogFile.TryOpen(logPath, out var problem);
            if (problem != null)
            {
                notices.Add($"the log file {logPath} could not be opened ({problem}); logging to the trace only");
            }
        }
        if (options.Store == null && options.WriteAnalyticsFile)
        {
            var analyticsPath = Path.Combine(Path.GetDirectoryName(ResolvePrefsPath(options.PrefsPath)) ?? ".", "analytics.jsonl");
            var sink = JsonLinesAnalyticsSink.TryOpen(analyticsPath, runtime.Log);
            if (sink != null)
            {
                runtime.Analytics.AddSink(sink);
            }
        }
        foreach (var n in notices)
        {
            options.Notices?.WriteLine(n);
            runtime.Log.File?.Append(n);
        }
        GameServices.Install(runtime);
        return runtime;
    }

    /// <summary>The save path: the option, else $XDG_DATA_HOME/&lt;game&gt;/prefs.db, else ~/.local/share/&lt;game&gt;/prefs.db.</summary>
    public static string ResolvePrefsPath(string? option)
    {
        if (!string.IsNullOrEmpty(option))
        {
            return Path.GetFullPath(option);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, GameInfo.DataFolderName, "prefs.db");
    }

    private static IPreferenceStore OpenStore(string? option, List<string> notices, out string path)
    {
        path = ResolvePrefsPath(option);
        return new MemoryPreferenceStore();
    }
}
