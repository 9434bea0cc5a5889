using System.Globalization;
using Vireo.Desktop.Interface;
using Vireo.Game.State;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// A script played in the window meets the game as it does headless: the same trace, line for
/// line (the window's clock is the headless runner's while the script runs); a failed
/// expectation closes the window with exit 1 and says why. The windows run uncapped: on the
/// script's clock a frame passes 1/fps whatever it takes, so the trace is the same, only sooner.
/// </summary>
[Collection("window")]
public sealed class WindowScriptTests : WindowTest
{
    public WindowScriptTests(XServer x)
        : base(x, "vireo-script-")
    {
    }

    /// <summary>Trace lines without the screenshot lines, the sound card notice, the analytics' clock and run id, and the file a drive was kept in (the two runs keep theirs side by side).</summary>
    private static List<string> Comparable(string trace) =>
        trace.Split('\n')
            .Where(l => l.StartsWith("t=", StringComparison.Ordinal) && !l.Contains(" screenshot ", StringComparison.Ordinal) && !l.Contains("no audio device", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"(time|run)\":\"[^\"]*\"", ""))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, " file=.*$", " file=…"))
            .ToList();

    [WindowFact]
    public void AScriptInTheWindow_GivesTheTraceItGivesHeadless()
    {
        var script = Path.Combine(Folder, "drive.txt");
        var shot = Path.Combine(Folder, "drive.png");
        File.WriteAllText(script, $"""
            wait 2.1
            press Play
            press SelectBtn
            press {ModeTable.GroundButton}
            press GroundLevelPanel/Level1
            frames 1
            press OkBut
            key Up down
            wait 1.5
            screenshot "{shot}"
            key Up up
            report @player
            press Pause
            report timer
            quit

            """);
        using var headless = new GameProcess(null, "--headless", "--prefs", Path.Combine(Folder, "headless.db"), "--script", script);
        Assert.Equal(0, headless.WaitForExit(Limit));
        using var window = new GameProcess(Screen.Display, "--uncapped", "--prefs", Path.Combine(Folder, "window.db"), "--script", script, "--trace");
        Assert.True(window.WaitForExit(Limit) == 0, "the script failed in the window:\n" + window.Stdout + window.Stderr);

        var expected = Comparable(headless.Stdout);
        Assert.Contains(expected, l => l.Contains(" report @player ", StringComparison.Ordinal) && !l.EndsWith("speed=0.000", StringComparison.Ordinal));
        Assert.Equal(expected, Comparable(window.Stdout));
        Assert.Contains($"screenshot {shot} not taken: no window", headless.Stdout, StringComparison.Ordinal);
        Assert.Contains($"screenshot {shot}\n", window.Stdout.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.True(Png.Load(shot).DistinctColours() > 200, "a drawn level in the script's screenshot");
    }

    [WindowFact]
    public void AScriptedPointerDrag_TurnsTheMovingCamera_InTheWindowAsHeadless()
    {
        var script = Path.Combine(Folder, "drag.txt");
        File.WriteAllText(script, """
            wait 2.1
            press Play
            frames 2
            press SelectBtn
            press GroundLevelBtn
            press GroundLevelPanel/Level1
            frames 1
            press OkBut
            wait 1
            press ChangeCamera
            frames 5
            report MovingCamera
            pointer 640 400 down
            frames 2
            pointer 700 400 move
            frames 1
            pointer 780 400 move
            frames 1
            pointer 860 400 move
            frames 1
            pointer 940 400 move
            frames 2
            pointer 940 400 up
            frames 2
            report MovingCamera
            quit

            """);
        using var headless = new GameProcess(null, "--headless", "--prefs", Path.Combine(Folder, "headless.db"), "--script", script);
        Assert.Equal(0, headless.WaitForExit(Limit));
        using var window = new GameProcess(Screen.Display, "--uncapped", "--prefs", Path.Combine(Folder, "window.db"), "--script", script, "--trace");
        Assert.True(window.WaitForExit(Limit) == 0, "the script failed in the window:\n" + window.Stdout + window.Stderr);

        // The script's pointer is the mouse in the window and the headless runner's pointer headless: the same drag, the same turn.
        var yaws = System.Text.RegularExpressions.Regex.Matches(headless.Stdout, @"report MovingCamera shown=true .* yaw=(-?[0-9.]+)")
            .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.True(yaws.Count == 2, "two reports of the shown moving camera expected:\n" + headless.Stdout);
        var by = Math.Abs(((yaws[1] - yaws[0] + 540) % 360) - 180);
        Assert.True(by > 10, $"the moving camera turned {by:F1}° for a 300-unit drag headless");
        Assert.Equal(Comparable(headless.Stdout), Comparable(window.Stdout));
    }

    [WindowFact]
    public void TheLevelRoadScript_PlaysThroughInTheWindow_ToTheCompletionPanelAndOn()
    {
        var road = ScriptPath("level-road.txt");
        using var window = new GameProcess(Screen.Display, "--uncapped", "--prefs", Path.Combine(Folder, "road.db"), "--script", road, "--trace");
        Assert.True(window.WaitForExit(Limit) == 0, "the level road failed in the window:\n" + window.Stdout + window.Stderr);
        Assert.Contains(" show _levelCompletePanel", window.Stdout, StringComparison.Ordinal);
        Assert.Contains(" scene ModeSelection", window.Stdout, StringComparison.Ordinal);
    }

    [WindowFact]
    public void AScriptEndingInAScreenshot_TakesItOnce_WithTheShareToastInIt_AndTheWindowGoesOn()
    {
        var script = Path.Combine(Folder, "share.txt");
        var shot = Path.Combine(Folder, "share.png");
        File.WriteAllText(script, $"wait 2.1\npress ShareBtn\nframes 10\nscreenshot \"{shot}\"\n");
        using var window = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "window.db"), "--script", script, "--trace");
        window.WaitForOutput($"screenshot {shot}", Limit);
        Thread.Sleep(300);

        // The toast the share put up is in the picture: a dark band with white words, low in the middle.
        var png = Png.Load(shot);
        var band = (int)UiRenderer.ToastCentre.Y - 18;
        var dark = png.Count(430, band, 420, 36, c => c.R < 60 && c.G < 60 && c.B < 70);
        var words = png.Count(430, band, 420, 36, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(dark > 6000 && words > 300, $"no share toast in the script's picture ({dark} dark, {words} white pixels)");

        // Taken once: the window goes on after the script, and the picture is not written again.
        File.Delete(shot);
        Thread.Sleep(1500);
        Assert.False(File.Exists(shot), "the last screenshot of the script was taken again after the script ended");
        Assert.False(window.HasExited, "the window closed after the script's last command:\n" + window.Stderr);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(window.Stdout, " screenshot "));
    }

    /// <summary>A script under tests/scripts, found from the test's output folder upwards.</summary>
    private static string ScriptPath(string name)
    {
        // Climbs from the output folder to the root, where Parent is null; the nearest folder
        // holding the script wins.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "scripts", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"tests/scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    [WindowFact]
    public void AFailedExpectation_ClosesTheWindowWithExit1_AndSaysWhy()
    {
        var script = Path.Combine(Folder, "wrong.txt");
        File.WriteAllText(script, "wait 2.1\nexpect scene GamePlay\nwait 30\n");
        using var window = new GameProcess(Screen.Display, "--uncapped", "--prefs", Path.Combine(Folder, "window.db"), "--script", script);
        Assert.Equal(1, window.WaitForExit(Limit));
        Assert.Contains("expect failed: scene is \"MainMenu\", not \"GamePlay\" (script line 2: expect scene GamePlay)", window.Stderr, StringComparison.Ordinal);
    }
}
