/*
 * Checks the headless command line from argument parsing to the trace a run leaves. Run parses the
 * arguments and calls the runner in this process with string readers and writers, so exit code,
 * output and errors can be compared directly. Refused input, whether arguments, script or scene
 * name, gives exit code 2. The tests share the in-process game collection because the game's
 * static state allows one run at a time.
 */
using Vireo.Desktop;

namespace Vireo.Desktop.Tests;

[Collection(InProcessGame.Name)]
public class HeadlessCommandLineTests
{
    /// <summary>
    /// Parsing happens outside the runner, so arguments that do not parse throw here and give no
    /// exit code.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string stdin, params string[] args)
    {
        var o = CommandLine.Parse(args);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessMain.Run(o, new StringReader(stdin), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each call names a new folder, so two calls never share preferences.
    /// </summary>
    private static string TempPrefs() => Path.Combine(Path.GetTempPath(), "vireo-cli-" + Guid.NewGuid().ToString("N"), "prefs.db");

    [Fact]
    public void ThreeSecondsHeadless_OpensTheMainMenuAtTwoSeconds()
    {
        var (code, output, _) = Run("", "--headless", "--seconds", "3", "--prefs", TempPrefs());
        Assert.Equal(0, code);
        // The spaces round the word pick out scene changes and pass over words that merely contain
        // it.
        var scenes = output.Split('\n').Where(l => l.Contains(" scene ", StringComparison.Ordinal));
        Assert.Equal(new[] { "t=0.000 scene Boot", "t=2.000 scene MainMenu" }, scenes);
    }

    [Fact]
    public void TheSameScriptGivesTheSameTrace()
    {
        const string script = "wait 2.5\nexpect scene MainMenu\nset-pref TotalCoins int 40\nreport Canvas\nquit\n";
        // Both runs get preferences of their own; otherwise the 40 coins set by the first could
        // show in the second.
        var a = Run(script, "--headless", "--script", "-", "--prefs", TempPrefs());
        var b = Run(script, "--headless", "--script", "-", "--prefs", TempPrefs());
        Assert.Equal(0, a.Code);
        Assert.Equal(a.Out, b.Out);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--prefs")]
    [InlineData("--prefs", "")]
    [InlineData("--prefs", " ")]
    [InlineData("--headless", "--script", "")]
    [InlineData("--online", "--offline")]
    [InlineData("--width", "100")]
    public void BadArguments_AreRefused(params string[] args)
    {
        // Checked twice: the parser throws, and the program's entry point turns that into exit
        // code 2.
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void AScriptLineThatDoesNotParse_ExitsWith2BeforeAnythingRuns()
    {
        // The first line is valid, yet the output stays empty, because the whole script is parsed
        // before its first command runs.
        var (code, output, err) = Run("wait 1\nfly away\n", "--headless", "--script", "-", "--prefs", TempPrefs());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("script line 2: unknown command 'fly': fly away", err, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownStartScene_IsNamedWithTheScenesThereAre()
    {
        var (code, _, err) = Run("", "--headless", "--scene", "Moon", "--prefs", TempPrefs());
        Assert.Equal(2, code);
        Assert.Contains("scene 'Moon' is not in the build; scenes: Boot, MainMenu", err, StringComparison.Ordinal);
    }

    [Fact]
    public void TestTrack_OpensByName_AndTheJeepDrivesOnKeys_ReportedWithItsSpeed_AndPlacedAtRest()
    {
        // Shift and Up are held for 2 s, then Space for 3 s. The jeep is then placed and reported
        // twice, at once and after a second, giving three reports.
        const string script = "wait 0.5\nkey LeftShift down\nkey Up down\nwait 2\nreport @player\nkey Up up\nkey LeftShift up\nkey Space down\nwait 3\nkey Space up\nplace @player 5 0 0 90\nreport @player\nwait 1\nreport @player\nquit\n";
        var (code, output, err) = Run(script, "--headless", "--scene", "TestTrack", "--script", "-", "--prefs", TempPrefs());
        Assert.True(code == 0, err);
        var reports = output.Split('\n').Where(l => l.Contains(" report @player ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, reports.Count);
        Assert.StartsWith("t=0.000 scene TestTrack", output, StringComparison.Ordinal);
        // Two seconds of full gas (Shift with Up): moving at some 20–35 km/h.
        var speed = float.Parse(reports[0][(reports[0].IndexOf("speed=", StringComparison.Ordinal) + 6)..], System.Globalization.CultureInfo.InvariantCulture);
        // The range is in m/s: 20 km/h is about 5.6 and 35 km/h about 9.7.
        Assert.InRange(speed, 5.5f, 10f);
        Assert.EndsWith("pos=5.000,0.000,0.000 yaw=90.000 speed=0.000", reports[1], StringComparison.Ordinal);
        // A second later only heading and speed are compared, so the position may settle slightly
        // without failing the test.
        Assert.Contains("yaw=90.000 speed=0.000", reports[2], StringComparison.Ordinal);
    }
}
