using Vireo.Engine.Headless;
using Vireo.Engine.Persistence;
using Vireo.Game.Level;
using Vireo.Game.Level.Replays;
using Vireo.Game.Menu;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Game.Tests.Menu;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Replays;

/// <summary>Watching a kept run: it drives itself, with a choice of cameras; it is no play (nothing reaches the save, the analytics or the replays folder); Back goes to where it was asked for.</summary>
public sealed class WatchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-watch-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>The autopilot parks Ground level 2; the drive is kept as the level's best run (a player's) on this test's shelf.</summary>
    private ReplayFile KeepABestRun()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 2, 0, fps: 60);
        var kept = DriveReplayTests.Catch(game);
        game.Press("OkBut").Frames(5);
        var (car, where, _) = AP.FindPlayer(game.Runtime);
        AP.Of(game.Runtime)!.Engage(car!, where!);
        game.Until(() => DriveKeeper.Of(game.Runtime)!.Kept != null, 150, "the autopilot parking");
        var drive = kept();
        var best = new ReplayFile(drive.Header with { Driver = ReplayHeader.PlayerDriver }, drive.Track);
        best.Save(new ReplayShelf(folder).BestPath(ReplayShelf.LevelKey(Mode.Ground, 2)));
        return best;
    }

    [Fact]
    public void WatchOnALevelButton_PlaysItsBestRun_WithAChoiceOfCameras_ThenBackHome_AndTheSaveIsUntouched()
    {
        var best = KeepABestRun();
        var r = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(Keys.UnlockGround, 3), runtime => runtime.Services.Set(new ReplayShelf(folder)));
        var store = r.Runtime.Prefs.Store;
        r.Frames(2).Press("Play").Press("SelectBtn").Press(ModeTable.GroundButton).Frames(2);
        Assert.False(r.IsShown("GroundLevelPanel/Level1/WatchBest/Watch"), "a level with no best run offers Watch");
        Assert.True(r.IsShown("GroundLevelPanel/Level2/WatchBest/Watch"), "the level's best run is not offered");
        var coins = store.TryGet(Keys.TotalCoins, PrefKind.Int, out var c) ? (int)c! : 0;

        r.Press("GroundLevelPanel/Level2/WatchBest/Watch").Frames(3);
        Assert.Equal(SceneNames.GamePlay, r.SceneName);
        var watch = r.Behaviour<ReplayWatch>();
        Assert.NotNull(watch.Session);
        Assert.True(r.IsShown("WatchPanel"));
        Assert.False(r.IsShown("ControlsPannel"), "the driving controls are still out");
        Assert.Contains("Ground Level 2", r.Get("WatchTitle").Get<Vireo.Engine.Ui.UiText>()!.Text, StringComparison.Ordinal);

        r.Press("WatchHigh").Frames(2);
        Assert.Equal("high", watch.View);
        Assert.True(r.IsShown("High Camera"));
        Assert.False(r.IsShown("Chase Camera"));
        r.Press("WatchTop").Frames(2);
        Assert.True(r.IsShown("TopCamera"));
        r.Press("WatchChase").Frames(2);
        Assert.False(r.IsShown("TopCamera"));
        Assert.True(r.IsShown("Chase Camera"));

        r.Until(() => watch.Session!.Outcome != ReplayOutcome.Running, best.Header.Steps * 0.02 + 10, "the end of the run");
        Assert.Equal(ReplayOutcome.Matched, watch.Session!.Outcome);
        r.Frames(90);
        Assert.True(r.IsShown("WatchAgain"));
        Assert.False(r.IsShown("_levelCompletePanel"), "the watched run completed the level");
        Assert.Equal(0f, r.Runtime.Time.TimeScale);

        r.Press("WatchExport").Frames(1);
        var exported = Path.Combine(Path.GetDirectoryName(folder)!, "exports", "ground-02-parked.vrp");
        Assert.True(File.Exists(exported), "no export at " + exported);
        Assert.Equal(best.Header.Fingerprint, ReplayFile.Load(exported).Header.Fingerprint);
        File.Delete(exported);

        r.Press("WatchBack").Frames(3);
        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        Assert.True(r.IsShown("GroundLevelPanel"), "Back from the watch did not go back to the level list it was asked for from");
        Assert.True(r.IsShown("Cam2") && !r.IsShown("Cam1"), "Back from the watch shows the level list over the garage, not the showroom it was asked for in");
        Assert.False(r.IsShown("MainPanel"));
        Assert.Equal(1f, r.Runtime.Time.TimeScale);
        // What the watched run paid and chose stayed on the sheet: the save is as it was.
        Assert.Equal(coins, store.TryGet(Keys.TotalCoins, PrefKind.Int, out var after) ? (int)after! : 0);
        Assert.False(store.HasKey(ModeTable.Ground.ChosenLevelKey), "the watched run's level was stored as the player's choice");
        Assert.Same(store, r.Runtime.Prefs.Store);
    }

    [Fact]
    public void TheWatchedRun_StaysInSight_TheStripKeepsOffTheJeepAndTheTimer_AndNoInstructionOrControlComesBackAfterTheFlight()
    {
        // A Parking Lot level opens with its flight over the car park, which puts the controls and the
        // instruction away while it flies and brings back what it found.
        var game = LevelFixture.Play(ModeTable.ParkingLotButton, 1, 0, fps: 60);
        var kept = DriveReplayTests.Catch(game);
        game.Frames((int)((CanvasControl.IntroSeconds + 0.4) * 60));
        if (game.IsShown("InstPanel"))
        {
            game.Press("OkBut");
        }
        game.Frames(5);
        var (car, where, _) = AP.FindPlayer(game.Runtime);
        AP.Of(game.Runtime)!.Engage(car!, where!);
        game.Until(() => DriveKeeper.Of(game.Runtime)!.Kept != null, 150, "the autopilot parking");
        var drive = kept();
        var best = new ReplayFile(drive.Header with { Driver = ReplayHeader.PlayerDriver }, drive.Track);
        best.Save(new ReplayShelf(folder).BestPath(ReplayShelf.LevelKey(Mode.ParkingLot, 1)));

        var r = MenuRun.Start(SceneNames.MainMenu, null, runtime => runtime.Services.Set(new ReplayShelf(folder)));
        r.Frames(2).Press("Play").Press("SelectBtn").Press(ModeTable.ParkingLotButton).Frames(2);
        r.Press("ParkingLevelPanel/Level1/WatchBest/Watch").Frames(3);
        var watch = r.Behaviour<ReplayWatch>();
        var strip = r.Get("WatchPanel").Get<Vireo.Engine.Ui.UiElement>()!.CanvasRect;
        // In the chase and the top view alike the jeep stands in the middle of the view.
        var jeep = new Vireo.Engine.Ui.Rect(400, 240, 480, 300);
        var timer = new Vireo.Engine.Ui.Rect(934, 26, 230, 92);
        Assert.False(Overlaps(strip, jeep), $"the watch strip {strip} hides the jeep");
        Assert.False(Overlaps(strip, timer), $"the watch strip {strip} covers the timer");
        Assert.False(Overlaps(strip, Vireo.Game.Services.BannerAreas.Large), $"the watch strip {strip} lies under the large banner");
        foreach (var b in r.Get("WatchPanel").Scene!.AllComponents<Vireo.Engine.Ui.UiButton>().Where(b => b.Owner.Path.StartsWith(r.Get("WatchPanel").Path + "/", StringComparison.Ordinal)))
        {
            Assert.False(Overlaps(b.CanvasRect, Vireo.Game.Services.BannerAreas.Small), $"{b.Owner.Path} {b.CanvasRect} lies under the small banner");
        }

        // Through the flight and the whole run: the strip is up, the driving controls and the
        // instruction panel (the run closes it at its own step) stay put away.
        for (var frame = 0; watch.Session!.Outcome == ReplayOutcome.Running; frame++)
        {
            Assert.True(frame < (best.Header.Steps * 0.02 + 20) * 60, "the run does not end");
            Assert.False(r.IsShown("ControlsPannel"), $"the driving controls came back while watching (frame {frame})");
            Assert.False(r.IsShown("InstPanel"), $"the instruction panel stands over the watched run (frame {frame})");
            r.Frames(1);
        }
        Assert.Equal(ReplayOutcome.Matched, watch.Session!.Outcome);
    }

    private static bool Overlaps(Vireo.Engine.Ui.Rect a, Vireo.Engine.Ui.Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void TheReplaysList_ShowsBestRunsAndDrivesPassedOn_AndTellsWhyABadOneCannotBeWatched()
    {
        var best = KeepABestRun();
        var shelf = new ReplayShelf(folder);
        // Passed on by hand: a good one, a damaged one, and one of another version of the game.
        best.Save(Path.Combine(folder, "from-a-friend.vrp"));
        var bytes = best.ToBytes();
        bytes[bytes.Length / 3] ^= 0x40;
        File.WriteAllBytes(Path.Combine(folder, "damaged.vrp"), bytes);
        new ReplayFile(best.Header with { GameVersion = "0.9.0" }, best.Track).Save(Path.Combine(folder, "old.vrp"));

        var r = MenuRun.Start(SceneNames.MainMenu, p => p.SetInt(Keys.UnlockGround, 3), runtime => runtime.Services.Set(shelf));
        r.Frames(2).Press("Play").Press("SelectBtn").Press("ReplaysBtn").Frames(1);
        var list = r.Behaviour<ReplaysList>();
        Assert.Equal(new[] { "best run", "passed on", "passed on", "passed on" }, list.Entries.Select(e => e.Kind));
        Assert.Equal(new[] { "damaged.vrp", "from-a-friend.vrp", "old.vrp" }, list.Entries.Where(e => e.Kind == "passed on").Select(e => Path.GetFileName(e.Path)));
        var details = Enumerable.Range(1, 4).Select(k => r.Get($"ReplaysPanel/Row{k}/Detail").Get<Vireo.Engine.Ui.UiText>()!.Text).ToList();
        Assert.Contains("damaged", details[1], StringComparison.Ordinal);
        Assert.Contains("version 0.9.0", details[3], StringComparison.Ordinal);
        Assert.False(r.Get("ReplaysPanel/Row2/WatchReplay2").Get<Vireo.Engine.Ui.UiButton>()!.Interactable, "a damaged drive can be watched");
        Assert.False(r.Get("ReplaysPanel/Row4/WatchReplay4").Get<Vireo.Engine.Ui.UiButton>()!.Interactable, "another version's drive can be watched");

        r.Press("ReplaysPanel/Row3/WatchReplay3").Frames(3);
        Assert.Equal(SceneNames.GamePlay, r.SceneName);
        Assert.Equal(Path.Combine(folder, "from-a-friend.vrp"), r.Behaviour<ReplayWatch>().Session!.Path);
    }

    /// <summary>A save that notes every write made to it.</summary>
    private sealed class NotedStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore values = new();

        public List<string> Writes { get; } = new();

        public bool TryGet(string key, PrefKind kind, out object? value) => values.TryGet(key, kind, out value);

        public void Set(string key, PrefKind kind, object value)
        {
            Writes.Add(key);
            values.Set(key, kind, value);
        }

        public bool HasKey(string key) => values.HasKey(key);

        public void Dispose()
        {
        }
    }

    private static string[] FilesOf(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))).ToArray() : Array.Empty<string>();

    /// <summary>
    /// A run watched, watched again, left with Escape, and a crashed-out run watched from the
    /// second page of the replays list: with the level-selection flags set (the level's events
    /// would be sent for play), nothing of it is counted as play — no event, no write to the save
    /// (coins, stars, unlocks, choices), no kept drive of the watch, the best run as it was — and
    /// each Back (or Escape) opens the menu where the watch was asked for.
    /// </summary>
    [Fact]
    public void AWatchedRun_IsNoPlay_AndItsBackGoesToTheListItWasWatchedFrom()
    {
        var best = KeepABestRun();
        var crash = LevelFixture.Ground(1, fps: 60);
        var crashed = DriveReplayTests.Catch(crash);
        crash.Press("OkBut").Frames(2);
        crash.CrashOut();
        var failed = crashed();
        Assert.Equal(DriveEnd.Failed, failed.Header.End);
        for (var k = 1; k <= ReplaysList.RowsPerPage; k++)
        {
            best.Save(Path.Combine(folder, $"a{k}.vrp")); // passed on: they fill the list's first page
        }
        failed.Save(Path.Combine(folder, "b-crashed.vrp"));

        var store = new NotedStore();
        ProcessState.ResetForNewProcess();
        var runtime = Vireo.Game.Platform.GameHost.Create(new Vireo.Game.Platform.GameHostOptions { PlatformServices = Vireo.Simulation.SimulatedServices.Install, Store = store });
        runtime.Prefs.SetInt(Keys.UnlockGround, 3);
        runtime.Services.Set(new ReplayShelf(folder));
        var r = new SceneRunner(runtime).Start(SceneNames.MainMenu);
        LevelFixture.Flag(ground: 2);
        r.Frames(2).Press("Play").Press("SelectBtn").Press(ModeTable.GroundButton).Frames(2);
        var files = FilesOf(folder);
        var writes = store.Writes.Count;
        var mark = r.Trace.Count;

        r.Press("GroundLevelPanel/Level2/WatchBest/Watch").Frames(3);
        var watch = r.Behaviour<ReplayWatch>();
        r.Until(() => watch.Session!.Outcome != ReplayOutcome.Running, best.Header.Steps * 0.02 + 10, "the end of the run");
        r.Frames(30).Press("WatchAgain").Frames(3);
        watch = r.Behaviour<ReplayWatch>();
        Assert.Equal(ReplayOutcome.Running, watch.Session!.Outcome);
        Assert.IsType<OverlayPreferenceStore>(r.Runtime.Prefs.Store); // watched again on a sheet too
        Assert.False(r.IsShown("Pause"), "a watch offers the level's pause menu (restart, home) as if it were played");
        r.Frames(120).Key("Escape", true).Frames(1).Key("Escape", false).Frames(3);
        Assert.Equal(SceneNames.MainMenu, r.SceneName);
        Assert.True(r.IsShown("GroundLevelPanel"), "Escape in a watch did not go back to the level list");

        r.Press("BackfromGroundLvl").Press("ReplaysBtn").Frames(1).Press("ReplaysNext").Frames(1);
        var list = r.Behaviour<ReplaysList>();
        Assert.Equal("b-crashed.vrp", Path.GetFileName(list.Entries[ReplaysList.RowsPerPage + 1].Path));
        r.Press("ReplaysPanel/Row2/WatchReplay2").Frames(3);
        watch = r.Behaviour<ReplayWatch>();
        Assert.Equal(DriveEnd.Failed, watch.Session!.File.Header.End);
        r.Until(() => watch.Session!.Outcome != ReplayOutcome.Running, failed.Header.Steps * 0.02 + 10, "the end of the crashed run");
        Assert.Equal(ReplayOutcome.Matched, watch.Session!.Outcome);
        r.Frames(120);
        r.Press("WatchBack").Frames(3);
        Assert.True(r.IsShown("ReplaysPanel"), "Back from a watch of the replays list did not go back to the list");
        Assert.True(r.IsShown("Cam2") && !r.IsShown("Cam1"), "Back from the watch shows the replays list over the garage, not the showroom it was asked for in");
        Assert.Equal(1, r.Behaviour<ReplaysList>().Page);

        var happenings = r.Happenings.Skip(mark).ToList();
        Assert.DoesNotContain(happenings, l => l.StartsWith("event ", StringComparison.Ordinal));
        Assert.DoesNotContain(happenings, l => l.StartsWith("drive ", StringComparison.Ordinal));
        Assert.Equal(writes, store.Writes.Count);
        Assert.Equal(files, FilesOf(folder));
        Assert.Same(store, r.Runtime.Prefs.Store);
        Assert.False(r.Runtime.Analytics.Muted, "the analytics stayed muted after the watch");
    }

    /// <summary>
    /// The autopilot's Show me, kept with "Keep this drive" while it shows: it stays in the kept
    /// drives (never pushed out by newer ones), is listed as a Show me, and watched from the list it
    /// drives to its own end; a watch offers no Keep of its own.
    /// </summary>
    [Fact]
    public void AShowMeKeptWhileItShows_IsListedAsKept_AndWatchedToItsEnd()
    {
        var shelf = new ReplayShelf(folder);
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, fps: 60, before: g => g.Runtime.Services.Set(shelf));
        game.Press("OkBut").Frames(2);
        game.CrashOut();
        game.Press("LevelFail/ShowMe").Frames(2);
        Assert.True(game.IsShown("ShowMeNotice/ShowMeKeep"), "a Show me offers no Keep");
        var keeper = DriveKeeper.Of(game.Runtime)!;
        var pilot = AP.Of(game.Runtime)!;
        game.Until(() => pilot.State == Vireo.Game.Level.Autopilot.AutopilotState.Parked, 60, "the jeep parked by the autopilot");
        game.Press("ShowMeNotice/ShowMeKeep").Frames(1);
        Assert.Equal("Kept in Replays", game.Get("ShowMeNotice/ShowMeKeep").Get<Vireo.Engine.Ui.UiButton>()!.Label);
        game.Until(() => keeper.KeptForGoodPath != null, AP.ShowMeEndSeconds + 2, "the show's drive kept");
        Assert.StartsWith(shelf.KeptFolder, keeper.KeptForGoodPath, StringComparison.Ordinal);
        Assert.Equal("ground-01-showme.vrp", Path.GetFileName(keeper.KeptForGoodPath));
        Assert.Equal(keeper.Kept!.Header.Fingerprint, ReplayFile.Load(keeper.KeptForGoodPath!).Header.Fingerprint);

        var r = MenuRun.Start(SceneNames.MainMenu, null, runtime => runtime.Services.Set(shelf));
        r.Frames(2).Press("Play").Press("SelectBtn").Press("ReplaysBtn").Frames(1);
        var list = r.Behaviour<ReplaysList>();
        var row = list.Entries.ToList().FindIndex(e => e.Kind == "kept");
        Assert.True(row >= 0 && row < ReplaysList.RowsPerPage, string.Join(", ", list.Entries.Select(e => e.Kind)));
        Assert.Contains("Show me", r.Get($"ReplaysPanel/Row{row + 1}/Title").Get<Vireo.Engine.Ui.UiText>()!.Text, StringComparison.Ordinal);
        r.Press($"ReplaysPanel/Row{row + 1}/WatchReplay{row + 1}").Frames(3);
        var watch = r.Behaviour<ReplayWatch>();
        Assert.False(r.IsShown("ShowMeNotice/ShowMeKeep"), "a watch offers to keep the drive it is watching");
        r.Until(() => watch.Session!.Outcome != ReplayOutcome.Running, watch.Session!.File.Header.Steps * 0.02 + 10, "the end of the show");
        Assert.Equal(ReplayOutcome.Matched, watch.Session!.Outcome);
    }

    /// <summary>
    /// "Keep this drive" stands where it can be pressed while the autopilot shows the level: clear of
    /// the notice it belongs to, the timer, the crash counter, the pause button, both banners and the
    /// jeep in the middle of the view (beside the notice it reached under the crash counter).
    /// </summary>
    [Fact]
    public void KeepThisDrive_StandsClearOfTheNoticeTheTimerTheCrashCounterThePauseButtonTheBannersAndTheJeep()
    {
        var game = LevelFixture.Ground(1);
        static Vireo.Engine.Ui.Rect RectOf(SceneRunner g, string name) => g.Get(name).Components.OfType<Vireo.Engine.Ui.UiElement>().First().CanvasRect;
        var keep = RectOf(game, "ShowMeNotice/ShowMeKeep");
        var canvas = new Vireo.Engine.Ui.Rect(0, 0, Vireo.Engine.Ui.UiElement.CanvasWidth, Vireo.Engine.Ui.UiElement.CanvasHeight);
        Assert.True(keep.X >= canvas.X && keep.Y >= canvas.Y && keep.Right <= canvas.Right && keep.Bottom <= canvas.Bottom, $"Keep {keep} leaves the canvas");
        foreach (var (what, r) in new[]
        {
            ("the Show me notice", RectOf(game, "ShowMeNotice")),
            ("the timer", RectOf(game, "TimerPlate")),
            ("the crash counter", RectOf(game, "HitPlate")),
            ("the pause button", RectOf(game, "Pause")),
            ("the small banner", Vireo.Game.Services.BannerAreas.Small),
            ("the large banner", Vireo.Game.Services.BannerAreas.Large),
            ("the jeep", new Vireo.Engine.Ui.Rect(400, 240, 480, 320)),
        })
        {
            var apart = keep.X >= r.Right || r.X >= keep.Right || keep.Y >= r.Bottom || r.Y >= keep.Bottom;
            Assert.True(apart, $"Keep {keep} lies over {what} {r}");
        }
    }
}
