using System.Diagnostics;
using Vireo.Engine.Headless;
using Vireo.Game.Level.Replays;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Vehicle;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Replays;

/// <summary>
/// A kept drive driven again in a world of its own: it goes through the very poses the drive went
/// through; as the ghost of the best run it drives beside the player and changes nothing of the
/// player's drive; after a completion it is what the replay behind the panel plays.
/// </summary>
public sealed class GhostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-ghost-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>The autopilot parks the largest jeep in Ground level 4: the drive, kept.</summary>
    private static (ReplayFile File, Vireo.Game.Level.LevelLayout Level) ParkedDrive(Action<SceneRunner>? afterwards = null)
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 4, 4, fps: 60);
        var kept = DriveReplayTests.Catch(game);
        game.Press("OkBut").Frames(30);
        var (car, where, _) = AP.FindPlayer(game.Runtime);
        AP.Of(game.Runtime)!.Engage(car!, where!);
        game.Until(() => DriveKeeper.Of(game.Runtime)!.Kept != null, 150, "the autopilot parking");
        var level = DriveKeeper.Of(game.Runtime)!.Level!;
        afterwards?.Invoke(game);
        return (kept(), level);
    }

    private static void WaitFor(GhostRun run)
    {
        var clock = Stopwatch.StartNew();
        while (!run.IsComplete && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5);
        }
        Assert.True(run.IsComplete, "the drive was not driven again within a minute");
    }

    /// <summary>The keys of a short drive towards the bay, at 60 frames a second; the fingerprint when the level is left.</summary>
    private ulong DriveWithKeys(bool ghost, Action<SceneRunner, GhostJeep>? watch = null)
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 4, 0, fps: 60, before: g =>
        {
            g.Runtime.Services.Set(new ReplayShelf(folder));
            g.Runtime.Prefs.SetInt(Keys.GhostOfBest, ghost ? 1 : 0);
        });
        var kept = DriveReplayTests.Catch(game);
        var ghostJeep = game.Get("Ghost").Get<GhostJeep>()!;
        game.Frames(2);
        if (ghostJeep.Run is { } run)
        {
            WaitFor(run);
        }
        game.Press("OkBut").Key("Up", true).Seconds(2).Key("Left", true).Seconds(0.8).Key("Left", false).Seconds(1.5);
        watch?.Invoke(game, ghostJeep);
        game.Key("Up", false).Seconds(1);
        game.Do("load MainMenu").Frames(1);
        return kept().Header.Fingerprint;
    }

    [Fact]
    public void TheGhostOfTheBestRun_GoesThroughItsPoses_DrivesBesideThePlayer_AndChangesNothingOfTheDrive()
    {
        var (drive, level) = ParkedDrive();
        // Driven again in a world of its own, the run goes through the very poses it went through.
        var again = GhostRun.DriveHere(drive, level, Vireo.Game.Scenes.GhostWorldParts.Instance);
        Assert.Null(again.Failure);
        Assert.True(again.IsExact, $"driven again it ended at {again.Fingerprint:x16}, the drive at {drive.Header.Fingerprint:x16}");

        // Kept as the level's best run (a player's), for the ghost.
        var best = new ReplayFile(drive.Header with { Driver = ReplayHeader.PlayerDriver }, drive.Track);
        best.Save(new ReplayShelf(folder).BestPath(ReplayShelf.LevelKey(Mode.Ground, 4)));

        var without = DriveWithKeys(ghost: false);
        var with = DriveWithKeys(ghost: true, (game, ghost) =>
        {
            Assert.NotNull(ghost.Look);
            Assert.True(ghost.Look!.Root.IsShown, "the ghost is not shown");
            Assert.Null(ghost.Look.Root.Get<Vireo.Engine.Physics.Collider>());
            Assert.Empty(ghost.Look.Root.SelfAndDescendants().SelectMany(o => o.Components).OfType<Vireo.Engine.Physics.Collider>());
            Assert.All(ghost.Look.Shapes, s => Assert.True(s.Color.A < 255, "a shape of the ghost is not see-through"));
            // It drives its run, step for step with the player's time since the countdown started.
            var step = ghost.GhostStep();
            Assert.True(step > best.Header.CountdownStep + 100, $"the ghost is at step {step}");
            var frame = ghost.Run![step - 1];
            Assert.True(System.Numerics.Vector3.Distance(frame.Position, ghost.Look.Root.Position) < 0.2f, "the ghost is not where its run is");
            Assert.True(System.Numerics.Vector3.Distance(ghost.Look.Root.Position, drive.Track.StartPosition) > 2f, "the ghost has not moved off");
        });
        Assert.Equal(without, with);
    }

    [Fact]
    public void WithTheGhostOn_ALevelWithoutABestRun_OrWithOneOfAnotherVersion_ShowsNone()
    {
        var (drive, _) = ParkedDrive();
        var stale = new ReplayFile(drive.Header with { Driver = ReplayHeader.PlayerDriver, GameVersion = "0.9.0" }, drive.Track);
        stale.Save(new ReplayShelf(folder).BestPath(ReplayShelf.LevelKey(Mode.Ground, 4)));
        DriveWithKeys(ghost: true, (game, ghost) =>
        {
            Assert.Null(ghost.Look);
            Assert.Contains("version 0.9.0", ghost.WhyNone, StringComparison.Ordinal);
            Assert.DoesNotContain(game.Runtime.CurrentScene!.Roots, r => r.Name == GhostJeep.GhostName);
        });
    }

    [Fact]
    public void TheReplayBehindTheCompletionPanel_PlaysTheDriveDrivenAgain_NotItsRecordedPoses()
    {
        GhostRun? run = null;
        VehicleRecorder? recorder = null;
        System.Numerics.Vector3 firstShown = default;
        ParkedDrive(game =>
        {
            run = DriveKeeper.Of(game.Runtime)!.CompletionRun;
            Assert.NotNull(run);
            WaitFor(run!);
            recorder = Vireo.Game.Level.LevelVehicle.Recorder(game.Runtime);
            game.Until(() => recorder!.IsPlaying, 3, "the completion replay");
            Assert.True(recorder!.IsPlayingInstead, "the replay plays its recorded poses");
            firstShown = game.Get("@player").Position;
        });
        Assert.True(run!.IsExact, "the drive driven again went elsewhere");
        Assert.Equal(run[0].Position, firstShown);
    }
}
