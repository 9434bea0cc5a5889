/*
 * Plays the script level-road.txt against a whole headless game and judges the run by its trace.
 * RunScript builds the game, starts it, runs the script and returns the exit code, the error text
 * and the trace lines. One test strips the leading word from each line and checks scenes, parking
 * position and the order of events. The other runs the script twice and compares the raw traces.
 */
using Vireo.Engine.Headless;
using Vireo.Game.State;
using Vireo.Game.Tests.Menu;

namespace Vireo.Game.Tests.Level;

public sealed class LevelRoadTests
{
    private static (int Exit, string Errors, List<string> Trace) RunScript()
    {
        var r = MenuRun.Create();
        var errors = new StringWriter();
        var script = new ScriptRunner(r.Runtime, 60, errors);
        r.Runtime.Start(0);
        var exit = script.Run(ScriptParser.Parse(File.ReadAllText(TestScripts.PathOf("level-road.txt"))));
        return (exit, errors.ToString(), r.TraceLines.Lines.ToList());
    }

    /// <summary>
    /// Cuts up to and including the first space. A line without a space gives index -1, so the
    /// slice starts at 0 and keeps the whole line.
    /// </summary>
    private static string Happening(string line) => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];

    [Fact]
    public void TheLevelScript_DrivesALevelFromTheMenuToItsCompletion_ThenFailsTheNextAndGoesHome()
    {
        var (exit, errors, trace) = RunScript();
        Assert.True(exit == 0, errors + string.Join("\n", trace.TakeLast(20)));
        var happenings = trace.Select(Happening).ToList();

        // Two GamePlay entries in a row are the first level and the next one, since moving on
        // reloads the same scene.
        Assert.Equal(
            new[] { SceneNames.Boot, SceneNames.MainMenu, SceneNames.GamePlay, SceneNames.GamePlay, SceneNames.MainMenu, SceneNames.GamePlay, SceneNames.ModeSelection },
            happenings.Where(h => h.StartsWith("scene ", StringComparison.Ordinal)).Select(h => h["scene ".Length..]));

        // The first level was reached by driving: the jeep stands in the bay, 42 m from its start.
        var parked = happenings.First(h => h.StartsWith("report @player", StringComparison.Ordinal));
        // Single fails the test if the report has no position or two. The invariant culture keeps
        // the decimal point readable on any machine.
        var pos = parked.Split(' ').Single(p => p.StartsWith("pos=", StringComparison.Ordinal))["pos=".Length..].Split(',')
            .Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(pos[2], 18 - 2.5, 18 + 2.5);
        Assert.InRange(pos[0], -1, 1);

        // Unlock, then the panel one second later; the next level's key is stored before it loads.
        var unlock = happenings.IndexOf("pref UnlockGround=1");
        var panel = happenings.IndexOf("show _levelCompletePanel");
        // IndexOf gives -1 for a missing line, so this range demands that both lines exist as well
        // as their order.
        Assert.InRange(unlock, 0, panel - 1);
        Assert.True(happenings.IndexOf("pref modeselect1=2") < happenings.IndexOf("show Ground Level 2"));
        Assert.Equal(3, happenings.Count(h => h == "device vibrate"));
        Assert.Single(happenings, h => h == "show LevelFail");
        Assert.Contains("pref UnlockGround=2", happenings);
    }

    [Fact]
    public void TheLevelScript_GivesTheSameTraceEveryRun()
    {
        var first = RunScript();
        var second = RunScript();
        Assert.Equal(0, first.Exit);
        // Raw lines are compared, leading word included. The second exit code needs no check of
        // its own, as a run that went differently would show here.
        Assert.Equal(first.Trace, second.Trace);
    }
}
