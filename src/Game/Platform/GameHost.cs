using Vireo.Engine.Core;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Persistence;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Platform;

/// <summary>Composes a runtime of the game: catalogue, save, log file and the game's services.</summary>
public static class GameHost
{
    /// <summary>The analytics events of every run, one JSON object a line, beside the save.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    public static Runtime Create(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var notices = new List<string>();
        var location = PreferenceLocation.Resolve(GameInfo.DataFolderName, options.PrefsPath);
        IPreferenceStore store;
        PreferenceOpenResult? opened = null;
        if (options.Store != null)
        {
            store = options.Store;
        }
        else
        {
            opened = SqlitePreferenceStore.Open(location.PrefsPath);
            store = opened.Store;
            if (opened.Message != null)
            {
                notices.Add(opened.Message);
            }
        }
        var runtime = new Runtime(GameCatalogue.Create(), store);
        SaveRules.Register(runtime.Prefs.Rules);
        Vireo.Game.Level.OwnLevelPlay.Follow(runtime);
        runtime.Prefs.InMemoryOnly = opened is { IsDurable: false };
        runtime.Services.Set(location);
        if (options.Store == null)
        {
            // Drives are kept as files beside a save that is a file; a test's save in memory keeps them in memory.
            runtime.Services.Set(new Vireo.Game.Level.Replays.ReplayShelf(Path.Combine(location.Folder, Vireo.Game.Level.Replays.ReplayShelf.FolderName)));
        }
        Vireo.Game.Menu.musicONOFF.ApplyStored(runtime);
        if (options.Store == null && options.WriteLogFile && store is SqlitePreferenceStore)
        {
            runtime.Log.File = LogFile.TryOpen(location.LogPath, out var problem);
            if (problem != null)
            {
                notices.Add($"the log file {location.LogPath} could not be opened ({problem}); log lines go to the trace only");
            }
        }
        if (options.Store == null && options.WriteAnalyticsFile)
        {
            var analyticsPath = Path.Combine(location.Folder, AnalyticsFileName);
            var sink = JsonLinesAnalyticsSink.TryOpen(analyticsPath, out var problem, runtime.Log);
            if (sink != null)
            {
                runtime.Analytics.AddSink(sink);
            }
            if (problem != null)
            {
                // Said beside the save's own notice only when the save itself is fine: a folder
                // that cannot be written has been said once already.
                if (opened is { IsDurable: false })
                {
                    runtime.Log.Error(problem);
                }
                else
                {
                    notices.Add(problem);
                }
            }
        }
        foreach (var n in notices)
        {
            options.Notices?.WriteLine(n);
            runtime.Log.File?.Append(n);
        }
        options.PlatformServices?.Invoke(runtime);
        GameServices.Install(runtime);
        return runtime;
    }
}
