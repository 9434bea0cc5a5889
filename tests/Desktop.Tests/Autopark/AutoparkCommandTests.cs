/*
 * Runs whole scripts through the headless runner inside the test process and judges the autopark
 * command by exit code, trace and error text. Run feeds the script in as standard input and
 * collects both writers; Autopark then cuts the trace down to the command's own lines. The class
 * sits in the in-process game collection because such runs share static state and must not
 * overlap.
 */
using Vireo.Desktop;

namespace Vireo.Desktop.Tests.Autopark;

/// <summary>The <c>autopark</c> script command of the headless runner: its trace, its failure, its usage.</summary>
[Collection(InProcessGame.Name)]
public sealed class AutoparkCommandTests
{
    private static (int Code, string Out, string Err) Run(string script)
    {
        // A fresh folder name per run keeps progress saved by one run from reaching the next.
        var prefs = Path.Combine(Path.GetTempPath(), "vireo-autopark-" + Guid.NewGuid().ToString("N"), "prefs.db");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessMain.Run(CommandLine.Parse(new[] { "--headless", "--script", "-", "--prefs", prefs }), new StringReader(script), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Drops everything up to the first space, the time stamp: "t=2.000 autopark start X" becomes
    /// "autopark start X". Trim also removes a carriage return left by the split.
    /// </summary>
    private static IEnumerable<string> Autopark(string trace) =>
        trace.Split('\n').Where(l => l.Contains(" autopark ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..].Trim());

    [Fact]
    public void Autopark_ParksTheShownJeep_AndTheScriptGoesOnOnceTheLevelIsComplete()
    {
        // The preferences choose the mode and level before GamePlay loads, since the scene is
        // loaded after them. The expect lines after autopark run only once the jeep is parked, so
        // they check the completed level.
        var (code, output, err) = Run("set-pref Modes string GroundLevelBtn\nset-pref modeselect1 int 1\nload GamePlay\nframes 2\npress OkBut\nautopark\nexpect shown _levelCompletePanel\nexpect pref UnlockGround 1\nquit\n");
        Assert.True(code == 0, err);
        var lines = Autopark(output).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal("autopark start Ground Level 1 Jeep Scout", lines[0]);
        Assert.StartsWith("autopark drive ", lines[1], StringComparison.Ordinal);
        Assert.Matches(@"^autopark parked after [0-9]+\.[0-9] s, 0 crashes$", lines[2]);
    }

    [Fact]
    public void Autopark_WithoutALevel_FailsWithItsReason_AndExits1()
    {
        // Waiting 2.1 s passes the change to MainMenu at 2 s, the scene named in the message.
        var (code, output, err) = Run("wait 2.1\nautopark\nquit\n");
        Assert.Equal(1, code);
        Assert.Contains("autopark failed: scene \"MainMenu\" has no autopilot", output, StringComparison.Ordinal);
        Assert.Contains("autopark failed:", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Autopark_TakesNoArguments()
    {
        // Exit code 2 marks a script that is refused, against 1 for a command that fails as it
        // runs.
        var (code, _, err) = Run("autopark now\n");
        Assert.Equal(2, code);
        Assert.Contains("autopark takes no arguments; expected: autopark", err, StringComparison.Ordinal);
    }
}
