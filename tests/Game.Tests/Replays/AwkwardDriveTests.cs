/*
 * Plays short scripted drives, each ended or interrupted in its own way, and checks the files they
 * leave against the trace and against a replay. A drive's last trace line carries its fingerprint
 * and its file; Kept gathers those lines, and each file is loaded, compared with its line and
 * driven again in a fresh game. Frame times and replays come from the helpers of DriveReplayTests.
 * The last test blocks the folder instead and reads from the trace that the level went on without
 * files.
 */
using System.Text.RegularExpressions;
using Vireo.Engine.Headless;
using Vireo.Game.Level.Replays;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;

namespace Vireo.Game.Tests.Replays;

/// <summary>
/// Drives that end or go on in the awkward ways a player finds — reversing from the first frame,
/// stopped halfway up a ramp, paused and resumed, restarted from the pause menu, left from it, the
/// game closed mid-drive — are each kept in a file that drives again to the same fingerprint; a
/// disk that refuses the files costs the files, not the level, and is said once a game.
/// </summary>
public sealed partial class AwkwardDriveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each row of the theory writes into an empty
    /// folder of its own and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-awkward-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Matches only lines that name a file. A drive that could not be kept ends its line after the
    /// 16 hex digits, so Kept leaves it out.
    /// </summary>
    [GeneratedRegex(@"^drive end fingerprint=([0-9a-f]{16}) file=(.+)$")]
    private static partial Regex DriveEnd();

    /// <summary>Every drive the game kept since it started: fingerprint and file, from the trace.</summary>
    private static List<(string Fingerprint, string File)> Kept(SceneRunner game) =>
        game.Happenings.Select(l => DriveEnd().Match(l)).Where(m => m.Success).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();

    /// <summary>
    /// The shelf is set in the before hook, so that the level finds it in place and its drives go
    /// to the temporary folder.
    /// </summary>
    private SceneRunner Play(string mode, int level, int jeep = 0) =>
        LevelFixture.Play(mode, level, jeep, fps: 60, before: g => g.Runtime.Services.Set(new ReplayShelf(Path.Combine(folder, "replays"))));

    private static void Pause(SceneRunner game) => game.Press("Pause").Frames(1);

    /// <summary>What the player does, and how the drives it made end.</summary>
    public static TheoryData<string, string> Drives => new()
    {
        { "reverse from the first frame, the instructions read meanwhile", "left" },
        { "up the ramp, stopped on it with the handbrake", "quit" },
        { "paused twice mid-turn and resumed", "left" },
        { "restarted from the pause menu, then driven again", "left left" },
        { "left from the pause menu", "left" },
        { "the game closed mid-drive", "quit" },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void AnAwkwardDrive_IsKept_AndDrivesAgainToItsFingerprint(string what, string ends)
    {
        // Seeded by the length of the text, which is the same in each run, unlike a string's hash
        // code. Rewording a case can therefore change its frame times.
        var random = new Random(what.Length);
        SceneRunner game;
        switch (what)
        {
            case "reverse from the first frame, the instructions read meanwhile":
                game = Play(ModeTable.GroundButton, 3, 4);
                game.Key("Down", true);
                // Reverse is held while the instructions are still open; they are closed only
                // after this stretch, with the key still down.
                DriveReplayTests.Uneven(game, 0.7, random);
                game.Press("OkBut");
                DriveReplayTests.Uneven(game, 1.5, random);
                game.Key("Down", false).Key("Left", true).Key("Up", true);
                DriveReplayTests.Uneven(game, 1.0, random);
                game.Do("load MainMenu").Frames(1);
                break;
            case "up the ramp, stopped on it with the handbrake":
                game = Play(ModeTable.MultiStoryButton, 1);
                game.Press("OkBut").Key("Up", true);
                var jeep = DriveKeeper.Of(game.Runtime)!.Jeep!.Owner;
                // Waits on the height, not on a time, because the uneven frames and the drive up
                // decide when the ramp is reached; after 20 seconds the wait gives up.
                game.Until(() => jeep.Position.Y > 0.3f, 20, "the jeep on the ramp");
                game.Key("Up", false).Key("Down", true).Key("Space", true);
                DriveReplayTests.Uneven(game, 0.8, random);
                game.Key("Down", false);
                // Reverse has been let go and Space is still held, so these two seconds test that
                // the jeep stays where it stopped; the height range after them fails if it rolls
                // back down.
                DriveReplayTests.Uneven(game, 2.0, random);
                Assert.InRange(jeep.Position.Y, 0.4f, 3.0f); // still on the ramp
                game.Do("quit");
                break;
            case "paused twice mid-turn and resumed":
                game = Play(ModeTable.ParkingLotButton, 2);
                // This mode is given its intro time first, and the instructions are closed only if
                // they are up by then.
                DriveReplayTests.Uneven(game, Vireo.Game.Level.CanvasControl.IntroSeconds + 0.4, random);
                if (game.IsShown("InstPanel"))
                {
                    game.Press("OkBut");
                }
                game.Key("Up", true).Key("Right", true);
                DriveReplayTests.Uneven(game, 1.3, random);
                Pause(game);
                DriveReplayTests.Uneven(game, 1.0, random);
                game.Press("Resume");
                DriveReplayTests.Uneven(game, 0.9, random);
                // The second pause goes through the key, the first through the buttons. Escape is
                // let go after one frame so that the next press counts as a new one and resumes.
                game.Key("Escape", true).Frames(1).Key("Escape", false);
                Assert.True(game.IsShown("PausePanel"));
                DriveReplayTests.Uneven(game, 0.5, random);
                game.Key("Escape", true).Frames(1).Key("Escape", false);
                DriveReplayTests.Uneven(game, 1.1, random);
                game.Do("load MainMenu").Frames(1);
                break;
            case "restarted from the pause menu, then driven again":
                game = Play(ModeTable.GroundButton, 5);
                game.Press("OkBut").Key("Up", true);
                DriveReplayTests.Uneven(game, 1.6, random);
                Pause(game);
                // Restart ends the first drive, and going to the main menu below ends the second,
                // which is why this case expects two files.
                game.Press("Restart").Frames(3);
                DriveReplayTests.Uneven(game, 0.4, random);
                game.Press("OkBut");
                DriveReplayTests.Uneven(game, 1.2, random);
                game.Key("Up", false).Key("Down", true);
                DriveReplayTests.Uneven(game, 0.9, random);
                game.Do("load MainMenu").Frames(1);
                break;
            case "left from the pause menu":
                game = Play(ModeTable.MultiStoryButton, 7, 2);
                game.Press("OkBut").Key("Up", true).Key("Left", true);
                DriveReplayTests.Uneven(game, 2.2, random);
                Pause(game);
                game.Press("Main_Menu");
                // The button does not have to change the scene at once, so the test waits for the
                // main menu before it reads the trace.
                game.Until(() => game.SceneName == SceneNames.MainMenu, 20, "the main menu");
                break;
            default:
                game = Play(ModeTable.GroundButton, 8, 1);
                game.Press("OkBut").Key("Up", true);
                DriveReplayTests.Uneven(game, 1.4, random);
                game.Key("LeftShift", true).Key("Right", true);
                // One frame of 37 ms, not a whole number of 0.02 s steps, is the last thing before
                // the game closes.
                game.Runtime.Frame(0.037);
                game.Do("quit");
                break;
        }

        var kept = Kept(game);
        // The end is read from the header in each saved file, not from the running game, so a file
        // written with the wrong end fails here.
        Assert.Equal(ends, string.Join(" ", kept.Select(k => ReplayFile.Load(k.File).Header.End.ToString().ToLowerInvariant())));
        foreach (var (fingerprint, file) in kept)
        {
            var drive = ReplayFile.Load(file);
            Assert.Equal(fingerprint, Vireo.Vehicle.Drives.PoseFingerprint.Hex(drive.Header.Fingerprint));
            // Replay starts a fresh game, so it comes after all that is needed from the played
            // game has been read.
            var session = DriveReplayTests.Replay(drive);
            Assert.True(session.Outcome == ReplayOutcome.Matched, $"{what}: {Path.GetFileName(file)} went elsewhere driven again ({session.Outcome})");
        }
    }

    [Fact]
    public void ADiskThatRefusesTheDrives_CostsTheFilesNotTheLevel_AndIsSaidOnce()
    {
        // Where the replays folder should be, a file: nothing can be written under it.
        var blocked = Path.Combine(folder, "replays");
        File.WriteAllText(blocked, "in the way");
        var game = LevelFixture.Play(ModeTable.GroundButton, 1, fps: 60, before: g => g.Runtime.Services.Set(new ReplayShelf(blocked)));
        var mark = game.Trace.Count;
        game.Press("OkBut").Frames(2);
        // The completion ends the first drive; the level loaded again below makes the second,
        // ended by quit. These are the two drives counted at the end.
        game.Complete("Ground Level 1 Bay");
        game.Do("load GamePlay").Frames(3);
        game.Press("OkBut").Key("Up", true).Seconds(1).Do("quit");

        var lines = game.Happenings.Skip(mark).ToList();
        // The pattern stops right after the fingerprint: a line that went on to name a file would
        // not match.
        Assert.Equal(2, lines.Count(l => Regex.IsMatch(l, "^drive end fingerprint=[0-9a-f]{16}$")));
        Assert.Equal(2, lines.Count(l => l.StartsWith("drive not kept: ", StringComparison.Ordinal)));
        // Two drives fail to be kept but the error may appear once only; the line after this
        // allows no error of another kind.
        Assert.Single(lines, l => l.StartsWith("error the drives cannot be kept", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("error ", StringComparison.Ordinal) && !l.StartsWith("error the drives cannot be kept", StringComparison.Ordinal));
    }
}
