/*
 * Checks which analytics events the game sends, in what order and with what parameters, and how
 * they are written to a file. Level tests play a scripted run and read the events back from the
 * runner's log of happenings, where each one is a line starting with "event ". Which level events
 * appear depends on the modes flagged through LevelFixture.Flag, not on the level being played.
 * Further tests call the static event builders and the GameAnalytics wrapper directly. The file
 * tests open a sink in a temporary folder and parse its lines as JSON.
 */
using System.Text.Json;
using Vireo.Engine.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Game.Platform;
using Vireo.Game.Services;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Simulation;

namespace Vireo.Game.Tests.Services;

public sealed class LevelAnalyticsTests
{
    /// <summary>
    /// These are compared with the log character by character, so the space at the end of each
    /// level name is part of the expected event. The IDs are the values the tests pass to Flag for
    /// that mode.
    /// </summary>
    private const string GroundQuit = "event level_quit {level_name=\"Ground Mode \", ID=3}";
    private const string MultiQuit = "event level_quit {level_name=\"Multi Story \", ID=5}";
    private const string ParkingQuit = "event level_quit {level_name=\"Parking Lot \", ID=7}";

    /// <summary>
    /// Returns the event lines logged since the mark, in the order sent. With the default mark of 0
    /// it covers the whole run, including what was sent while the scene started.
    /// </summary>
    private static List<string> EventsOf(SceneRunner game, int mark = 0) =>
        game.Happenings.Skip(mark).Where(h => h.StartsWith("event ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void ARunThatNeverUsedASelectionScene_SendsNoLevelEvents_WhateverHappens()
    {
        // No mode is flagged here. The run then goes through a crash, a pause and a completion,
        // the moments that send events in the tests below.
        var game = LevelFixture.Ground(1);
        game.Press("OkBut");
        game.HitCone();
        game.Press("Pause").Press("Resume");
        game.Complete("Ground Level 1 Bay");
        Assert.Empty(EventsOf(game));
        // Shows that the cone really was hit; without this the empty event list could just mean
        // that the crash never happened.
        Assert.Equal(1, game.Get("Jeep Scout").Get<Vireo.Game.Level.levelfailed>()!.Hits);
    }

    /// <summary>
    /// The columns are the values flagged for ground, multi story and parking, where null leaves
    /// that mode unflagged. The last one lists the quit events expected from a single pause, in
    /// order.
    /// </summary>
    public static TheoryData<int?, int?, int?, string[]> FlaggedModes => new()
    {
        { null, null, 7, new[] { ParkingQuit } },
        { 3, null, 7, new[] { GroundQuit, ParkingQuit } },
        { 3, 5, 7, new[] { GroundQuit, MultiQuit, ParkingQuit } },
        { null, 5, null, new[] { MultiQuit } },
    };

    [Theory]
    [MemberData(nameof(FlaggedModes))]
    public void EachPauseSendsOneQuitPerFlaggedMode_GroundMultiParkingInThatOrder(int? ground, int? multi, int? parking, string[] expected)
    {
        // Played level and mode do not matter: the events name the selection scenes' choices.
        var game = LevelFixture.Play(ModeTable.MultiStoryButton, 2, before: _ => LevelFixture.Flag(ground, multi, parking));
        // Taken after the level has started, so events from the start-up do not count toward the
        // pause.
        var mark = game.Mark();
        game.Press("Pause");
        Assert.Equal(expected, EventsOf(game, mark));
        var pauseShown = game.Since(mark).IndexOf("show PausePanel");
        var firstEvent = game.Since(mark).IndexOf(expected[0]);
        // The pause panel must be logged before the first event. IndexOf gives -1 for a missing
        // line, so the lower bound of 0 also fails the test if the panel was never shown.
        Assert.InRange(pauseShown, 0, firstEvent - 1);

        // The second pause repeats the full set, and resuming adds nothing in between. With ground
        // and parking flagged the list since the mark reads ground, parking, ground, parking.
        game.Press("Resume").Press("Pause");
        Assert.Equal(expected.Concat(expected), EventsOf(game, mark));
    }

    [Fact]
    public void EveryCrashHitSendsAFailPerFlaggedMode_TheWarningHitsToo()
    {
        var game = LevelFixture.Ground(1, fps: 50);
        // The flags are set after the level has started, so they have to be read when a hit is
        // reported and not when the scene loads. Three hits with two flagged modes give six
        // events, in pairs.
        LevelFixture.Flag(ground: 3, parking: 7);
        for (var k = 0; k < 3; k++)
        {
            game.HitCone();
        }
        Assert.Equal(
            Enumerable.Repeat(new[] { "event level_fail {level_name=\"Ground Mode \", ID=3}", "event level_fail {level_name=\"Parking Lot \", ID=7}" }, 3).SelectMany(x => x),
            EventsOf(game));
    }

    [Fact]
    public void EveryStayReportOfTheJeepSendsACompletePerFlaggedMode_RightAfterItsCoin()
    {
        var game = LevelFixture.Ground(1);
        LevelFixture.Flag(multi: 4);
        var mark = game.Mark();
        // The jeep is put straight into the bay and stays there for ten frames. Each frame reports
        // the stay again, which gives ten coins and ten events rather than one of each.
        game.Do("place @player at \"Ground Level 1 Bay\"").Frames(10);
        var since = game.Since(mark);
        var completes = since.Where(h => h == "event level_complete {level_name=\"Multi Story \", ID=4}").Count();
        Assert.Equal(game.Coins(), completes);
        Assert.Equal(10, completes);
        // Each coin is stored before its event.
        var firstCoin = since.FindIndex(h => h.StartsWith("pref TotalCoins=", StringComparison.Ordinal));
        // FindIndex returns -1 when nothing matches, and -1 would pass the comparison on its own.
        // The first condition makes sure a stored coin was found.
        Assert.True(firstCoin >= 0 && firstCoin < since.FindIndex(h => h.StartsWith("event level_complete", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheStandardBuilders_PutTheirOwnKeyFirst_AndIgnoreACallersDuplicate()
    {
        var game = GameFixture.New();
        var analytics = game.Runtime.Analytics;
        // The caller's level_name clashes with the builder's own. The builder's value wins and
        // stays in first place, while ID and extra follow in the caller's order.
        var caller = new KeyValuePair<string, object>[] { new("level_name", "mine"), new("ID", 9), new("extra", "x") };
        LevelAnalytics.SendStandardLevelEvent(analytics, "level_quit", "Ground Mode ", caller);
        // The same rule with a number: the index argument 4 beats the caller's 99, and the
        // unrelated ID is kept.
        LevelAnalytics.SendStandardIndexedEvent(analytics, "level_start", "level_index", 4,
            new KeyValuePair<string, object>[] { new("level_index", 99), new("ID", 1) });
        // An empty tutorial id is left out altogether instead of being sent as an empty parameter.
        // With "intro" it is sent first and replaces the caller's "x".
        LevelAnalytics.SendStandardTutorialEvent(analytics, "tutorial_step", "", new KeyValuePair<string, object>[] { new("step_index", 2) });
        LevelAnalytics.SendStandardTutorialEvent(analytics, "tutorial_step", "intro", new KeyValuePair<string, object>[] { new("tutorial_id", "x"), new("step_index", 2) });
        Assert.Equal(new[]
        {
            "event level_quit {level_name=\"Ground Mode \", ID=9, extra=\"x\"}",
            "event level_start {level_index=4, ID=1}",
            "event tutorial_step {step_index=2}",
            "event tutorial_step {tutorial_id=\"intro\", step_index=2}",
        }, EventsOf(game));
    }

    /// <summary>
    /// The rows test both ends of the range 1 to 15 and one negative number. Outside it the method
    /// returns false and sends nothing, so the result and the log have to agree.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(12, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    [InlineData(-3, false)]
    public void OnlyParkingLayouts1To15HaveAnEventOfTheirOwn(int layout, bool sent)
    {
        var game = GameFixture.New();
        Assert.Equal(sent, LevelAnalytics.SendParkingLayoutEvent(game.Runtime, layout));
        // Doubled braces in the interpolated string stand for single ones, so layout 12 expects
        // "event Mode 3 Level 12 {}".
        Assert.Equal(sent ? new[] { $"event Mode 3 Level {layout} {{}}" } : Array.Empty<string>(), EventsOf(game));
    }

    private const string WrapperScene = "AnalyticsUnderTest";

    /// <summary>
    /// Starts a scene holding one GameAnalytics and runs a frame so that it can register itself in
    /// the static instance. By then it has already sent its version event, so callers that check a
    /// single operation take their mark afterwards.
    /// </summary>
    private static (SceneRunner Game, GameAnalytics Wrapper) WithWrapper()
    {
        var game = GameFixture.New();
        game.Runtime.Catalogue.Add(WrapperScene, s => s.CreateRoot("Analytics").Add(new GameAnalytics { versionText = "2.4.1" }));
        game.Start(WrapperScene);
        game.Frames(1);
        return (game, GameAnalytics.instance!);
    }

    /// <summary>
    /// Item and mode choices use the given text itself as the event name and carry no parameters.
    /// The level operations share fixed names and differ only in level_index.
    /// </summary>
    public static TheoryData<Action<GameAnalytics>, string> WrapperOperations => new()
    {
        { a => a.PlayGameEvent(), "event Play {}" },
        { a => a.SelectedItemEvent("Jeep Trail"), "event Jeep Trail {}" },
        { a => a.ModeSelectionEvent("Multi Story"), "event Multi Story {}" },
        { a => a.LevelStartEvent(4), "event level_start {level_index=4}" },
        { a => a.LevelCompleteEvent(4), "event level_complete {level_index=4}" },
        { a => a.LevelFailedEvent(5), "event level_fail {level_index=5}" },
        { a => a.LevelQuitEvent(6), "event level_quit {level_index=6}" },
        { a => a.TutorialStartEvent(), "event tutorial_start {}" },
        { a => a.TutorialSkipEvent(), "event tutorial_skip {}" },
        { a => a.TutorialCompleteEvent(), "event tutorial_complete {}" },
        { a => a.TutorialStepsEvent(3), "event tutorial_step {step_index=3}" },
    };

    [Theory]
    [MemberData(nameof(WrapperOperations))]
    public void EachWrapperOperationSendsItsEvent(Action<GameAnalytics> operation, string expected)
    {
        var (game, wrapper) = WithWrapper();
        var mark = game.Mark();
        operation(wrapper);
        Assert.Equal(new[] { expected }, EventsOf(game, mark));
    }

    [Fact]
    public void TheFirstWrapperSendsTheVersionAndOutlivesLoads_ALaterOneRemovesItself()
    {
        var (game, wrapper) = WithWrapper();
        Assert.Equal(new[] { "event 2.4.1 {}" }, EventsOf(game));
        // Loading the same scene again creates a second "Analytics" object. The two frames give
        // the newcomer time to find the existing instance and remove itself.
        game.Do($"load {WrapperScene}").Frames(2);
        Assert.Same(wrapper, GameAnalytics.instance);
        Assert.False(wrapper.Owner.IsDestroyed);
        // Still a single event in the whole log, so the second wrapper did not send the version
        // again.
        Assert.Single(EventsOf(game));
        // A surviving wrapper may live among the persistent objects or in the current scene, so
        // both are searched. Destroyed objects are skipped, because the removed duplicate may
        // still be listed.
        var live = game.Runtime.Persistent.AllObjects().Concat(game.Runtime.Scenes.Current!.AllObjects())
            .Where(o => o.Name == "Analytics" && !o.IsDestroyed);
        Assert.Single(live);
    }

    /// <summary>
    /// Runs a test in a folder of its own and deletes it afterwards, even when an assertion throws.
    /// </summary>
    private static void InTempFolder(Action<string> test)
    {
        var dir = Directory.CreateTempSubdirectory("vireo-analytics-");
        try
        {
            test(dir.FullName);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after they are closed, and on
            // Windows an open file blocks the deletion of its folder. The pools therefore have to
            // be cleared first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheAnalyticsFile_HoldsOneJsonObjectALine_WithNameParametersTimeAndRun()
    {
        InTempFolder(dir =>
        {
            // The folder "sub" does not exist yet, so the sink has to create it. The fixed clock
            // makes the expected time exact.
            var path = Path.Combine(dir, "sub", GameHost.AnalyticsFileName);
            var at = new DateTime(2025, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
            using (var sink = JsonLinesAnalyticsSink.TryOpen(path, null, "run-a", () => at)!)
            {
                // The value holds quotes and a line break on purpose. Unless the break is escaped,
                // this one event would spread over two lines and spoil the count of three below.
                sink.Send("level_quit", new KeyValuePair<string, object>[] { new("level_name", "Parking Lot \"quoted\"\n"), new("ID", 7) });
                sink.Send("Play", Array.Empty<KeyValuePair<string, object>>());
            }
            // The first sink is closed by now. Opening the same path again must append, so the
            // earlier two events stay and the new one becomes the third line with its own run
            // name.
            using (var again = JsonLinesAnalyticsSink.TryOpen(path, null, "run-b", () => at)!)
            {
                again.Send("tutorial_step", new KeyValuePair<string, object>[] { new("step_index", 2) });
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            var e = first.RootElement;
            Assert.Equal("level_quit", e.GetProperty("name").GetString());
            Assert.Equal("Parking Lot \"quoted\"\n", e.GetProperty("parameters").GetProperty("level_name").GetString());
            Assert.Equal(7, e.GetProperty("parameters").GetProperty("ID").GetInt32());
            Assert.Equal("2025-03-04T05:06:07.089Z", e.GetProperty("time").GetString());
            Assert.Equal("run-a", e.GetProperty("run").GetString());
            // Checks the order of the properties as well as their presence, since EnumerateObject
            // follows the order in the text.
            Assert.Equal(new[] { "name", "parameters", "time", "run" }, e.EnumerateObject().Select(p => p.Name));
            Assert.Equal("run-b", JsonDocument.Parse(lines[2]).RootElement.GetProperty("run").GetString());
        });
    }

    [Fact]
    public void AnAnalyticsFileThatCannotBeOpened_IsSaidOnce_AndTheGameGoesOn()
    {
        InTempFolder(dir =>
        {
            // A folder where the file should be.
            var path = Path.Combine(dir, GameHost.AnalyticsFileName);
            // A directory with the file's name makes the open fail without any need to change
            // permissions.
            Directory.CreateDirectory(path);
            var trace = new Trace(() => 0);
            var lines = new MemoryTraceSink();
            trace.AddSink(lines);
            var log = new DebugLog(trace);
            // Failure is reported by returning null, not by throwing, and exactly one log line
            // must name both the analytics file and its path.
            Assert.Null(JsonLinesAnalyticsSink.TryOpen(path, log));
            Assert.Single(lines.Lines, l => l.Contains("analytics file", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
        });
    }

    [Fact]
    public void AGameWithASaveFile_WritesItsEventsBesideIt()
    {
        InTempFolder(dir =>
        {
            ProcessState.ResetForNewProcess();
            var prefs = Path.Combine(dir, "prefs.db");
            // A preference path is given instead of an in-memory store, and the analytics file is
            // then expected in the same folder as that database.
            var runtime = GameHost.Create(new GameHostOptions { PlatformServices = SimulatedServices.Install, PrefsPath = prefs, WriteLogFile = false });
            runtime.Analytics.Send("Play");
            runtime.Analytics.Send("level_start", new KeyValuePair<string, object>[] { new("level_index", 2) });
            // Closes the preference store; the sink itself is not closed by the test, so the
            // events must already be readable in the file.
            runtime.Prefs.Store.Dispose();

            var lines = File.ReadAllLines(Path.Combine(dir, GameHost.AnalyticsFileName));
            Assert.Equal(new[] { "Play", "level_start" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            var runs = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("run").GetString()).Distinct();
            // Both events come from one runtime and so must carry the same run value.
            Assert.Single(runs);
        });
    }
}
