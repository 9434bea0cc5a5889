using System.Diagnostics;
using System.Text.RegularExpressions;
using Vireo.Game.Level.Replays;
using Vireo.Vehicle.Drives;

namespace Vireo.Desktop.Tests;

/// <summary>
/// <c>--replay FILE</c>: a kept drive driven again ends at its own fingerprint (exit 0); one that
/// goes elsewhere exits 1; a file that cannot be replayed here — damaged, cut short, of another
/// version, not a kept drive, not a file at all — is refused with the reason (exit 2), never a crash.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed partial class ReplayCommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-replay-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [GeneratedRegex(@"drive end fingerprint=([0-9a-f]{16}) file=(\S+)\n")]
    private static partial Regex DriveEnd();

    [GeneratedRegex(@" replay end fingerprint=([0-9a-f]{16})\n")]
    private static partial Regex ReplayEnd();

    private static (int Code, string Out, string Err) Run(string stdin, params string[] args)
    {
        var o = CommandLine.Parse(args);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessMain.Run(o, new StringReader(stdin), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>A short drive of Ground level 2 with the keys, quit halfway: its fingerprint and file.</summary>
    private (string Fingerprint, string File) KeepADrive()
    {
        const string script = "set-pref Modes string GroundLevelBtn\nset-pref modeselect1 int 2\nload GamePlay\nframes 2\npress OkBut\n"
            + "key Up down\nwait 1.5\nkey Right down\nwait 0.7\nkey Right up\nkey Space down\nwait 0.4\nquit\n";
        var (code, output, errors) = Run(script, "--headless", "--script", "-", "--prefs", Path.Combine(folder, "drive", "prefs.db"));
        Assert.True(code == 0, errors);
        var end = DriveEnd().Match(output);
        Assert.True(end.Success, "no drive end line in:\n" + output);
        return (end.Groups[1].Value, end.Groups[2].Value);
    }

    private (int Code, string Out, string Err) Replay(string file) =>
        Run("", "--headless", "--replay", file, "--prefs", Path.Combine(folder, "replay-" + Guid.NewGuid().ToString("N"), "prefs.db"));

    [Fact]
    public void AKeptDrive_ReplaysToItsOwnFingerprint_AndAChangedOne_Diverges()
    {
        var (fingerprint, file) = KeepADrive();
        var (code, output, errors) = Replay(file);
        Assert.True(code == 0, errors + output);
        Assert.Contains($" replay end fingerprint={fingerprint}\n", output, StringComparison.Ordinal);

        // The throttle of one step a step of the travel lower: the jeep ends elsewhere.
        var kept = ReplayFile.Load(file);
        var track = new DriveTrack { StartPosition = kept.Track.StartPosition, StartRotation = kept.Track.StartRotation };
        var i = 0;
        foreach (var s in kept.Track.Steps())
        {
            track.Add(i++ == kept.Track.Count - 40 && s.Input.Throttle > 0 ? s with { Input = s.Input with { Throttle = s.Input.Throttle - 1f / 4096 } } : s);
        }
        var changed = Path.Combine(folder, "changed.vrp");
        new ReplayFile(kept.Header, track).Save(changed);
        (code, output, _) = Replay(changed);
        Assert.Equal(1, code);
        // The end line reads as after any replay; the line after it says the drive's own.
        var ends = ReplayEnd().Matches(output);
        Assert.Single(ends);
        Assert.NotEqual(fingerprint, ends[0].Groups[1].Value);
        Assert.Contains($" replay end fingerprint={ends[0].Groups[1].Value}\n", output, StringComparison.Ordinal);
        Assert.Contains($" replay diverged from {fingerprint}\n", output, StringComparison.Ordinal);
    }

    /// <summary>The autopilot's drive of a level with a jeep, as the level proof plays one (after others: the clock aligned).</summary>
    private static string Autopark(int mark, string mode, string levelKey, int level, int jeep, string jeepName) =>
        $"set-pref ProofDrive int {mark}\n" + (mark > 1 ? "align-clock\n" : "") + $"network off\nset-pref Modes string {mode}\nset-pref {levelKey} int {level}\n"
        + $"set-pref JeepValue1 int {jeep}\nset-pref JeepNumber int {jeep}\nset-pref \"{jeepName}\" int 1\nload GamePlay\nframes 2\npress OkBut\nautopark\n";

    [Fact]
    public void ALevelPlayedAfterAnother_EndsAsPlayedFirst_AndItsKeptDriveReplaysInAFreshGame()
    {
        // Multi Story 2 with the Bison went elsewhere after any other drive of the same game while
        // the physics library's world carried the levels played before it.
        var second = Autopark(2, "MultiStoryBtn", "modeselect3", 2, 4, "Jeep Bison");
        var (code, output, errors) = Run(Autopark(1, "GroundLevelBtn", "modeselect1", 1, 0, "Jeep Scout") + second + "quit\n",
            "--headless", "--script", "-", "--prefs", Path.Combine(folder, "session", "prefs.db"));
        Assert.True(code == 0, errors);
        var ends = DriveEnd().Matches(output);
        Assert.Equal(2, ends.Count);
        var (fingerprint, file) = (ends[1].Groups[1].Value, ends[1].Groups[2].Value);

        (code, output, errors) = Run(second.Replace("align-clock\n", "", StringComparison.Ordinal) + "quit\n",
            "--headless", "--script", "-", "--prefs", Path.Combine(folder, "alone", "prefs.db"));
        Assert.True(code == 0, errors);
        Assert.Equal(fingerprint, DriveEnd().Match(output).Groups[1].Value);

        (code, output, errors) = Replay(file);
        Assert.True(code == 0, $"the second level's kept drive went elsewhere driven again (exit {code}):\n{errors}{output}");
        Assert.Contains($" replay end fingerprint={fingerprint}\n", output, StringComparison.Ordinal);
    }

    /// <summary>What is done to a kept drive's file, and what the refusal says.</summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "a byte flipped in its middle", "damaged" },
        { "cut short", "damaged" },
        { "its checksum's last byte changed", "damaged" },
        { "made by another version", "version 0.9.0" },
        { "driven on another jeep's tuning", "tuned since" },
        { "a text file", "not a kept drive" },
        { "a folder", "is a folder" },
        { "missing", "there is no file" },
        { "a named pipe", "named pipe" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AFileThatCannotBeReplayedHere_IsRefusedWithTheReason_Exit2(string what, string reason)
    {
        var (_, file) = KeepADrive();
        var bytes = File.ReadAllBytes(file);
        var target = Path.Combine(folder, "bad.vrp");
        switch (what)
        {
            case "a byte flipped in its middle":
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(target, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(target, bytes[..(bytes.Length - 50)]);
                break;
            case "its checksum's last byte changed":
                bytes[^1] ^= 1;
                File.WriteAllBytes(target, bytes);
                break;
            case "made by another version":
                var kept = ReplayFile.FromBytes(bytes);
                new ReplayFile(kept.Header with { GameVersion = "0.9.0" }, kept.Track).Save(target);
                break;
            case "driven on another jeep's tuning":
                var k = ReplayFile.FromBytes(bytes);
                new ReplayFile(k.Header with { JeepHash = "0123456789abcdef" }, k.Track).Save(target);
                break;
            case "a text file":
                File.WriteAllText(target, "not a replay at all\n");
                break;
            case "a folder":
                Directory.CreateDirectory(target);
                break;
            case "a named pipe":
                using (var mk = Process.Start("mkfifo", target))
                {
                    mk.WaitForExit();
                }
                break;
        }
        var (code, output, errors) = Replay(target);
        Assert.Equal(2, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
        Assert.DoesNotContain(" scene GamePlay", output, StringComparison.Ordinal);
    }
}
