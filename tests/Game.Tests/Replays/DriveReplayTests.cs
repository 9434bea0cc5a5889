/*
 * Plays a level at uneven frame times, keeps the drive, and replays it in a fresh game to compare
 * the pose fingerprints. Catch hooks the end of the running drive, Uneven feeds the frames, and
 * Replay runs the kept file until its outcome is known; the other replay tests use these three as
 * well. Catch has to be called while the drive is still running, and its function only after the
 * drive has ended. The tests cover keys, the autopilot, a failed level, altered files and a
 * player's own level.
 */
using Vireo.Engine.Headless;
using Vireo.Game.Level;
using Vireo.Game.Level.Replays;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Vehicle.Drives;
using AP = Vireo.Game.Level.Autopilot.Autopilot;

namespace Vireo.Game.Tests.Replays;

/// <summary>
/// Every drive of a level is kept, and driven again it ends in the same pose, bit for bit: driven
/// at a window's uneven frame times, replayed on the fixed clock of a fresh game.
/// </summary>
public sealed class DriveReplayTests
{
    /// <summary>A window's frames: anything from a fast monitor's to the longest the window hands on (0.1 s).</summary>
    internal static void Uneven(SceneRunner game, double seconds, Random random)
    {
        // Runs until the sum of the frames reaches the time asked for, so it can overshoot by up
        // to one frame: 1 second may become almost 1.1.
        for (var t = 0.0; t < seconds;)
        {
            // About one frame in five is long, 20 to 100 ms; the others take 6.25 to 31.25 ms. The
            // same seed gives the same row of frames, so a failing drive can be repeated.
            var dt = random.Next(5) == 0 ? 0.02 + random.NextDouble() * 0.08 : 1.0 / 160 + random.NextDouble() * (1.0 / 40);
            game.Runtime.Frame(dt);
            t += dt;
        }
    }

    /// <summary>Catches the drive of the scene running now when it ends.</summary>
    internal static Func<ReplayFile> Catch(SceneRunner game)
    {
        ReplayFile? kept = null;
        // Bound to the keeper of the current scene, so a drive in a scene loaded later needs a
        // Catch of its own.
        DriveKeeper.Of(game.Runtime)!.DriveEnded += k => kept = k.Kept;
        // Throws while nothing has been kept, so a test that asks too early fails here and not
        // later on a null.
        return () => kept ?? throw new InvalidOperationException("the drive has not ended");
    }

    /// <summary>Drives a kept drive again in a fresh game at 60 frames a second; its outcome and fingerprint.</summary>
    internal static ReplaySession Replay(ReplayFile file, int fps = 60)
    {
        var game = GameFixture.New(fps: fps);
        var session = ReplaySession.Begin(game.Runtime, file, null, ReplayPurpose.Check, first: true);
        // The limit grows with the drive: 1000 steps of 0.02 s plus 10 give 30 seconds. A replay
        // that diverges also ends the wait, and the caller judges the outcome.
        game.Until(() => session.Outcome != ReplayOutcome.Running, file.Header.Steps * 0.02 + 10, "the replay's end");
        return session;
    }

    /// <summary>Keys, a gear change each way, the handbrake, full pedal, and the jeep put elsewhere halfway, at uneven frame times; the level then left.</summary>
    private static void KeysAndAPlacement(SceneRunner game, Random random)
    {
        game.Press("OkBut");
        game.Key("Up", true);
        Uneven(game, 1.2, random);
        game.Key("Left", true);
        Uneven(game, 0.6, random);
        game.Key("Left", false).Key("Space", true);
        Uneven(game, 0.3, random);
        game.Key("Space", false).Key("Up", false).Key("R", true);
        // Shorter than one 0.02 s step, so the whole press of R can fall between two steps; the
        // replay must still agree.
        game.Runtime.Frame(0.011);
        game.Key("R", false).Key("Down", true);
        Uneven(game, 1.1, random);
        game.Key("Down", false).Key("F", true);
        game.Runtime.Frame(0.013);
        game.Key("F", false).Key("Up", true).Key("Right", true).Key("LeftShift", true);
        Uneven(game, 1.4, random);
        game.Key("LeftShift", false).Key("Right", false).Key("Up", false);
        Uneven(game, 0.8, random);
        // A jump that no key explains. It has to be stored with the drive as a placement, or a
        // replay from the inputs alone would end elsewhere.
        game.Do("place @player at \"Ground Level 4 Start\"").Key("Up", true);
        Uneven(game, 2.0, random);
        game.Key("Up", false);
        Uneven(game, 0.5, random);
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(4, 12)]
    public void KeysAtUnevenFrameTimes_ThenTheLevelLeft_ReplayOnTheFixedClockToTheSameFingerprint(int jeep, int seed)
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 4, jeep, fps: 60);
        var kept = Catch(game);
        KeysAndAPlacement(game, new Random(seed));
        // Leaving the scene is what ends this drive, so it must come before kept is called.
        game.Do("load MainMenu").Frames(1);

        var file = kept();
        Assert.Equal(DriveEnd.Left, file.Header.End);
        Assert.Equal(ReplayHeader.PlayerDriver, file.Header.Driver);
        Assert.Single(file.Track.Placements);
        // Goes through bytes and back first, so a value that loses a bit when written would show
        // up as another fingerprint.
        var session = Replay(ReplayFile.FromBytes(file.ToBytes()));
        Assert.Equal(ReplayOutcome.Matched, session.Outcome);
        Assert.Equal(file.Header.Fingerprint, session.Fingerprint);
    }

    [Theory]
    [InlineData(ModeTable.MultiStoryButton, 5, 4)]
    [InlineData(ModeTable.ParkingLotButton, 3, 0)]
    public void TheAutopilotParkingAtUnevenFrameTimes_EndsAtTheFullBar_AndReplaysToTheSameFingerprint(string mode, int level, int jeep)
    {
        var game = LevelFixture.Play(mode, level, jeep, fps: 60);
        var kept = Catch(game);
        var random = new Random(level);
        // The parking lot gets its intro time before the autopilot is engaged, the other mode only
        // a moment; the instructions are then closed only if they are shown.
        Uneven(game, mode == ModeTable.ParkingLotButton ? CanvasControl.IntroSeconds + 0.4 : 0.1, random);
        if (game.IsShown("InstPanel"))
        {
            game.Press("OkBut");
        }
        var (car, where, problem) = AP.FindPlayer(game.Runtime);
        Assert.Null(problem);
        AP.Of(game.Runtime)!.Engage(car!, where!);
        // Single also checks that just one goal is shown; with none or several it throws here.
        var goal = DriveKeeper.Of(game.Runtime)!.Goals.Single(g => g.Owner.IsShown);
        // Each turn plays about one second, so the autopilot has some 150 seconds to park, and the
        // loop stops soon after the goal is done.
        for (var t = 0; t < 150 && !goal.IsDone; t++)
        {
            Uneven(game, 1, random);
        }
        Assert.True(goal.IsDone, "the autopilot did not park");

        var file = kept();
        Assert.Equal(DriveEnd.Parked, file.Header.End);
        Assert.Equal(ReplayHeader.AutopilotDriver, file.Header.Driver);
        Assert.InRange(file.Header.Stars, 1, 3);
        var session = Replay(file);
        Assert.Equal(ReplayOutcome.Matched, session.Outcome);
    }

    [Fact]
    public void ThreeCrashes_EndTheDriveAtTheFailingHit_AndTheShowMeAfterIsKeptAsTheAutopilotsDrive()
    {
        var game = LevelFixture.Ground(1);
        // Hooked before the crashes, because the failing hit itself ends the drive.
        var crashed = Catch(game);
        game.Press("OkBut").Frames(2);
        game.CrashOut();
        var failed = crashed();
        Assert.Equal(DriveEnd.Failed, failed.Header.End);
        Assert.Equal(3, failed.Header.Hits);

        game.Press("LevelFail/ShowMe").Frames(2);
        // The drive shown by the autopilot is another one, so it is caught anew, once the two
        // frames above have let it start.
        var shown = Catch(game);
        var pilot = AP.Of(game.Runtime)!;
        game.Until(() => pilot.State == Vireo.Game.Level.Autopilot.AutopilotState.Parked, 60, "the jeep parked by the autopilot");
        // Parking does not end this drive as Parked. It goes on until the show is over, so the
        // test waits half a second beyond that time and then expects Left.
        game.Seconds(AP.ShowMeEndSeconds + 0.5);
        var show = shown();
        Assert.True(show.Header.ShowMe);
        Assert.Equal(DriveEnd.Left, show.Header.End);

        // Replayed once the game that drove them is over (a fresh game resets the process's statics).
        Assert.Equal(ReplayOutcome.Matched, Replay(failed).Outcome);
        var session = Replay(show);
        Assert.Equal(ReplayOutcome.Matched, session.Outcome);
        Assert.Equal(show.Header.Fingerprint, session.Fingerprint);
    }

    [Fact]
    public void ADriveReplayedInADifferentPlace_OrWithAnInputChanged_DivergesAndSaysSo()
    {
        var game = LevelFixture.Play(ModeTable.GroundButton, 4, 0, fps: 60);
        var kept = Catch(game);
        KeysAndAPlacement(game, new Random(3));
        game.Do("load MainMenu").Frames(1);
        var file = kept();

        // The steering one step of 1/4096 further right from halfway on.
        var track = new DriveTrack { StartPosition = file.Track.StartPosition, StartRotation = file.Track.StartRotation };
        var i = 0;
        foreach (var s in file.Track.Steps())
        {
            // The counter goes up for each step because it stands first in the condition: of 1000
            // steps, those from number 500 on are changed. Steering already at 1 is left alone, as
            // it can't go further right.
            var changed = i++ >= file.Track.Count / 2 && s.Input.Steer < 1f ? s with { Input = s.Input with { Steer = s.Input.Steer + 1f / 4096 } } : s;
            track.Add(changed);
        }
        // Steps does not bring the placements along, so they are copied too; without them the
        // replay would diverge for a reason that is not the steering.
        foreach (var p in file.Track.Placements)
        {
            track.AddPlacement(p);
        }
        // Keeps the old header, so the replay is judged against the fingerprint of the unchanged
        // drive.
        var touched = Replay(new ReplayFile(file.Header, track));
        Assert.Equal(ReplayOutcome.Diverged, touched.Outcome);
        Assert.NotEqual(file.Header.Fingerprint, touched.Fingerprint);

        // A drive that says it started a centimetre from where the level puts the jeep did not start here.
        var elsewhere = ReplayFile.FromBytes(file.ToBytes());
        // Changed on a copy made through bytes, so the kept drive stays as it was.
        elsewhere.Track.StartPosition += new System.Numerics.Vector3(0.01f, 0, 0);
        Assert.Equal(ReplayOutcome.Diverged, Replay(elsewhere).Outcome);
    }

    [Fact]
    public void ADriveOfAPlayersOwnLevel_ReplaysOnThatLevelFoundByItsHash_AndNotOnceTheLevelIsChanged()
    {
        var folder = Directory.CreateTempSubdirectory("vireo-own-").FullName;
        try
        {
            // The cone's 2.25 is used again below, where the file is edited as text; change both
            // together.
            var layout = Vireo.Game.Level.Editor.EditorLevel.New(Vireo.Game.Level.Editor.LotPreset.Small)
                .Add(Vireo.Game.Level.Editor.EditorKind.Start, new System.Numerics.Vector2(0, -12), 0, null, out _)
                .Add(Vireo.Game.Level.Editor.EditorKind.Bay, new System.Numerics.Vector2(0, 10), 0, new System.Numerics.Vector2(3.5f, 6.5f), out _)
                .Add(Vireo.Game.Level.Editor.EditorKind.Cone, new System.Numerics.Vector2(2.25f, 1.5f), 0, null, out _)
                .ToLayout("mine.json")!;
            var path = Path.Combine(folder, "mine.json");
            File.WriteAllText(path, Vireo.Game.Level.Editor.OwnLevelFile.Write(layout, new Vireo.Game.Level.OwnLevelMeta("mine", null, Array.Empty<Vireo.Game.Level.ProofDrive>(), null)));
            // The level is read back from the disk and that copy is played, so the hash in the
            // drive belongs to what the file holds.
            var (read, _) = LevelFile.ParseOwn(path, File.ReadAllText(path));

            var game = GameFixture.New(fps: 60);
            // Chosen before the scene starts, since GamePlay has to open with this level.
            Vireo.Game.Level.OwnLevelPlay.Of(game.Runtime).Play(read, Vireo.Game.Level.OwnLevelOrigin.CommandLine);
            game.Start(SceneNames.GamePlay);
            var kept = Catch(game);
            game.Press("OkBut").Key("Up", true);
            Uneven(game, 2.5, new Random(5));
            game.Key("Up", false).Do("quit");
            var file = kept();
            Assert.True(file.Header.OwnLevel);
            Assert.Equal(Vireo.Game.Level.Editor.OwnLevelFile.Hash(read), file.Header.LevelHash);

            // Played from elsewhere: the level is found among the player's levels by its hash.
            var moved = ReplayFile.FromBytes(new ReplayFile(file.Header with { LevelFile = "/nowhere/mine.json" }, file.Track).ToBytes());
            Assert.Null(ReplayCheck.Problem(moved.Header, null, folder, out var found));
            Assert.NotNull(found);
            var again = GameFixture.New(fps: 60);
            // Begun by hand because the Replay helper has no way to pass the level that was found.
            var session = ReplaySession.Begin(again.Runtime, moved, null, ReplayPurpose.Check, first: true, ownLevel: found);
            again.Until(() => session.Outcome != ReplayOutcome.Running, 30, "the replay's end");
            Assert.Equal(ReplayOutcome.Matched, session.Outcome);

            // The cone moved by hand: it is no longer the level the drive was driven on.
            File.WriteAllText(path, File.ReadAllText(path).Replace("2.25", "2.5", StringComparison.Ordinal));
            // The edited cone gives the file another hash, so the search comes back empty and a
            // problem is reported in place of null.
            Assert.Contains("a player's own", ReplayCheck.Problem(moved.Header, null, folder), StringComparison.Ordinal);
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave the folder behind.
            Directory.Delete(folder, true);
        }
    }
}
