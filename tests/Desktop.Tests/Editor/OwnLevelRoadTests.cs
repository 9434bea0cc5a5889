/*
 * Takes a level from the editor script through proving, saving and playing, and checks that
 * unprovable or malformed levels are turned away. Each run starts the game as a child process, so
 * no static state is shared with this process and the class needs no in-process collection. Run
 * writes the script to a file in the test's temporary folder, where the preferences and saved
 * levels also land, and returns the exit code and both output streams.
 */
using System.Text.RegularExpressions;
using Vireo.Desktop.Tests.Window;

namespace Vireo.Desktop.Tests.Editor;

/// <summary>
/// A player's level from the editor to play, through the game's executable as a player runs it:
/// built by script in the editor scene, proven by the autopilot's drives (copies of the game of
/// their own), saved, played with --level and parked with autopark.
/// </summary>
public sealed partial class OwnLevelRoadTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, and no newline follows the last
    /// command, so whatever is appended must begin with one.
    /// </summary>
    private const string Lot = """
        load LevelEditor
        frames 1
        edit new small
        edit add start 0 -10 0
        edit add bay 0 8 0 3 6
        edit add car 3.5 8 0
        edit add car -3.5 8 180
        edit add cone 2 -2 0
        """;

    private static (int Exit, string Out, string Err) Run(string folder, string script, params string[] more)
    {
        var file = Path.Combine(folder, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        // Carriage returns go because the raw literal takes the line endings of this source file.
        // The added quit ends each script.
        File.WriteAllText(file, script.Replace("\r", "", StringComparison.Ordinal) + "\nquit\n");
        var args = new List<string> { "--headless", "--prefs", Path.Combine(folder, "prefs.db"), "--script", file };
        args.AddRange(more);
        using var game = new GameProcess(null, args.ToArray());
        // The limit is generous because proving a level drives it with both jeeps.
        var exit = game.WaitForExit(TimeSpan.FromMinutes(8));
        return (exit, game.Stdout, game.Stderr);
    }

    [Fact]
    public void ALevelBuiltByScript_IsProvenSavedAndParked_WithItsLevelFile()
    {
        using var temp = new TempFolder("vireo-own-");
        var (exit, output, errors) = Run(temp.Path, Lot + "\nedit prove\nedit save lot-a");
        Assert.True(exit == 0, output + errors);
        Assert.Matches(ProvenLine(), output);
        var file = Path.Combine(temp.Path, "levels", "lot-a.json");
        // The saved path shows that levels are kept in a folder beside the preferences file.
        Assert.Contains("edit saved " + file + "\n", output, StringComparison.Ordinal);
        Assert.True(File.Exists(file));

        // Played as a player would start it: straight into the level, the instruction panel first.
        var play = Path.Combine(temp.Path, "play");
        // A second folder gives the play run its own preferences, so it starts as a new player's;
        // the level is still read from the first folder by its full path.
        Directory.CreateDirectory(play);
        var (exit2, output2, errors2) = Run(play, "frames 2\nexpect scene GamePlay\nexpect shown InstPanel\nexpect shown \"Own Level\"\npress OkBut\nautopark", "--level", file);
        Assert.True(exit2 == 0, output2 + errors2);
        Assert.Contains("autopark start Own Level Jeep Scout", output2, StringComparison.Ordinal);
        Assert.Matches(@"autopark parked after [0-9.]+ s, 0 crashes", output2);
    }

    [Fact]
    public void ALevelWalledIn_IsNotProven_AndNotSaved()
    {
        using var temp = new TempFolder("vireo-own-");
        // Four walls close a ring round the bay at (0, 8): two turned by 90 at 4.5 and 11.5, two
        // at 2.25 to either side. The start at (0, -10) lies outside it, so no jeep can drive in.
        var walls = "\nedit add wall 0 4.5 90 0.25 5\nedit add wall 0 11.5 90 0.25 5\nedit add wall 2.25 8 0 0.25 7.5\nedit add wall -2.25 8 0 0.25 7.5";
        // Both parked cars are taken out of the lot, leaving the start, bay and cone with the
        // walls.
        var (exit, output, errors) = Run(temp.Path, Lot.Replace("edit add car 3.5 8 0\n", "", StringComparison.Ordinal).Replace("edit add car -3.5 8 180\n", "", StringComparison.Ordinal) + walls + "\nedit prove\nedit save walled");
        // A failed proof and a refused save do not fail the script, so the exit code stays 0 and
        // the outcome has to be read from the output and the missing file.
        Assert.True(exit == 0, output + errors);
        Assert.DoesNotContain("edit proven", output, StringComparison.Ordinal);
        Assert.Matches(@"edit not proven: the (Scout|Bison) did not park: ", output);
        Assert.Contains("edit not saved: the level is not proven", output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(temp.Path, "levels", "walled.json")));
    }

    [Fact]
    public void ABadLevelFile_ExitsWith2_NamingTheFileAndItsFirstBadField()
    {
        using var temp = new TempFolder("vireo-own-");
        var file = Path.Combine(temp.Path, "bad.json");
        // The file is sound JSON with one misplaced value: the floor, 40 long and centred on 0,
        // reaches from -20 to 20, while the start lies at -500.
        File.WriteAllText(file, """
            {"start": {"at": [0, 0, -500], "yaw": 0},
             "bay": {"at": [0, 0, 8]},
             "parts": [{"kind": "floor", "at": [0, 0, 0], "size": [20, 0.5, 40]}]}
            """);
        using var game = new GameProcess(null, "--headless", "--prefs", Path.Combine(temp.Path, "prefs.db"), "--level", file);
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Contains(file + ": Own Level: start.at: (0, 0, -500) does not lie on a floor or ramp", game.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both jeeps must have parked for this line to match; the order and whole seconds are part of
    /// the checked format.
    /// </summary>
    [GeneratedRegex(@"edit proven: parked by Scout in [0-9]+ s and Bison in [0-9]+ s\n")]
    private static partial Regex ProvenLine();
}
