using System.Diagnostics;
using System.Text.Json;
using Vireo.Engine.Devices;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.Platform;
using Vireo.Game.Services;
using Vireo.Game.Tests.Level;

namespace Vireo.Game.Tests.Services;

/// <summary>
/// The files beside the save that the game appends to and the level files it reads: a failing
/// analytics write never reaches play, two runs sharing the analytics file keep each other's
/// lines, and a pipe in place of any of them is named and left alone instead of stopping the game.
/// </summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Fails every event as a write to a full disk does.</summary>
    private sealed class FullDiskSink : IAnalyticsSink
    {
        public int Calls;

        public void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            Calls++;
            throw new IOException("No space left on device : 'analytics.jsonl'");
        }
    }

    private static (int Coins, bool Completed, List<string> Errors, int Events) CompleteGroundOne(IAnalyticsSink? sink)
    {
        var game = LevelFixture.Ground(1, fps: 50);
        // Reached through the Ground selection scene: every bay step sends "level_complete".
        LevelFixture.Flag(ground: 1);
        if (sink != null)
        {
            game.Runtime.Analytics.AddSink(sink);
        }
        var start = game.Coins();
        game.Press("OkBut");
        game.ParkUntilFull("Ground Level 1 Bay");
        game.Until(() => game.IsShown("_levelCompletePanel"), 3, "the completion panel");
        game.Seconds(2);
        return (game.Coins() - start, game.IsShown("_levelCompletePanel"),
            game.Happenings.Where(h => h.StartsWith("error ", StringComparison.Ordinal)).ToList(),
            game.Happenings.Count(h => h.StartsWith("event level_complete", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALevelCompletes_AndPaysWhatItPaysOnAGoodDisk_WhenEveryAnalyticsWriteFails()
    {
        var good = CompleteGroundOne(null);
        var sink = new FullDiskSink();
        var full = CompleteGroundOne(sink);

        Assert.True(good.Completed);
        Assert.Equal(194, good.Coins);
        Assert.True(full.Completed, "the level did not complete");
        Assert.Equal(good.Coins, full.Coins);
        // Every event still reaches the trace; the sink is asked once and then left out.
        Assert.Equal(good.Events, full.Events);
        Assert.Equal(1, sink.Calls);
        var error = Assert.Single(full.Errors);
        Assert.Contains("No space left on device", error, StringComparison.Ordinal);
        Assert.Empty(good.Errors);
    }

    [Fact]
    public void TwoRunsSharingTheAnalyticsFile_KeepEveryLineOfBoth()
    {
        var path = Path.Combine(folder, GameHost.AnalyticsFileName);
        using var a = JsonLinesAnalyticsSink.TryOpen(path, null, "run-a")!;
        using var b = JsonLinesAnalyticsSink.TryOpen(path, null, "run-b")!;
        for (var i = 0; i < 200; i++)
        {
            a.Send("level_complete", [new("ID", i)]);
            b.Send("level_complete", [new("ID", i)]);
        }
        var runs = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("run").GetString()).ToList();
        Assert.Equal(200, runs.Count(r => r == "run-a"));
        Assert.Equal(200, runs.Count(r => r == "run-b"));
    }

    private string Fifo(string name)
    {
        var path = Path.Combine(folder, name);
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
        return path;
    }

    /// <summary>Runs <paramref name="open"/> with a deadline (a pipe with nobody at the other end blocks an open for ever): a hang fails with TimeoutException.</summary>
    private static Task<T> WithinSeconds<T>(Func<T> open) => Task.Run(open).WaitAsync(TimeSpan.FromSeconds(10));

    [Fact]
    public async Task APipeInPlaceOfTheAnalyticsOrLogFile_IsNamedAndLeftAlone()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var trace = new Vireo.Engine.Diagnostics.Trace(() => 0);
        var lines = new MemoryTraceSink();
        trace.AddSink(lines);
        var analytics = Fifo(GameHost.AnalyticsFileName);
        var log = Fifo("game.log");

        Assert.Null(await WithinSeconds(() => JsonLinesAnalyticsSink.TryOpen(analytics, new DebugLog(trace))));
        var (logFile, problem) = await WithinSeconds(() => (LogFile.TryOpen(log, out var p), p));
        Assert.Null(logFile);
        Assert.Equal($"{log} is a named pipe, not a plain file", problem);
        Assert.Contains(lines.Lines, l => l.Contains($"{analytics} is a named pipe", StringComparison.Ordinal));
        Assert.Equal(0, new FileInfo(analytics).Length);
    }

    [Fact]
    public async Task APipeInPlaceOfALevelFile_RefusesTheSceneNamingTheFile()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var levels = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName;
        foreach (var file in Directory.GetFiles(LevelFile.DefaultFolder))
        {
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        }
        var name = Path.GetFileName(Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).First());
        File.Delete(Path.Combine(levels, name));
        Fifo(Path.Combine("levels", name));

        var fault = await WithinSeconds(() => Assert.Throws<Vireo.Engine.Core.SceneBuildException>(() => LevelFile.LoadAll(levels)));
        Assert.StartsWith(name + ": ", fault.Message, StringComparison.Ordinal);
        Assert.Contains("is a named pipe", fault.Message, StringComparison.Ordinal);
    }
}
