using Vireo.Game.State;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// A level and the test track in the real window: the instruction panel's OK clicked through the
/// X server, the jeep driven with the on-screen gas pedal held down with the mouse (and on the
/// test track with the Up key) and stopped with Space, F12 screenshots checked for a lit, legible scene with the
/// jeep in front of the camera — and the scene moving past it.
/// </summary>
[Collection("window")]
public sealed class DrivingWindowTests : WindowTest
{
    public DrivingWindowTests(XServer x)
        : base(x, "vireo-driving-")
    {
    }

    /// <summary>Stores the choices a level list stores, with the game itself run headless.</summary>
    private string PrefsFor(string modeButton, int level)
    {
        var prefs = Path.Combine(Folder, "prefs.db");
        var script = Path.Combine(Folder, "choose.txt");
        var key = ModeTable.ByButtonName(modeButton)!.ChosenLevelKey;
        File.WriteAllText(script, $"set-pref {Keys.Modes} string {modeButton}\nset-pref {key} int {level}\nquit\n");
        using var headless = new GameProcess(null, "--headless", "--prefs", prefs, "--script", script);
        Assert.Equal(0, headless.WaitForExit(Limit));
        return prefs;
    }

    [WindowFact]
    public void GroundLevel1_StartsWithItsInstructions_AndTheJeepDrivesOffWhileTheGasPedalIsHeld()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to click (CI installs it)");
        var prefs = PrefsFor(ModeTable.GroundButton, 1);
        var layout = MenuLayout.Level(ModeTable.GroundButton, 1);
        using var game = new GameProcess(Screen.Display, "--prefs", prefs, "--scene", SceneNames.GamePlay, "--trace");
        var at = game.WaitForOutput("scene GamePlay", Limit);
        Thread.Sleep(800);

        var instructions = Shots.Take(Screen, game, "level-1-instructions");
        var panel = layout.RectOf("InstPanel");
        Assert.True(instructions.Count((int)panel.X + 20, (int)panel.Y + 20, (int)panel.Width - 40, (int)panel.Height - 40, c => c.R < 70 && c.G < 80 && c.B < 100) > panel.Width * panel.Height / 3,
            "the dark instruction panel over the level");
        var ok = layout.RectOf("OkBut");
        Assert.True(instructions.Count((int)ok.X, (int)ok.Y, (int)ok.Width, (int)ok.Height, c => c.G > 140 && c.G > c.R + 50) > ok.Width * ok.Height / 2, "its green OK");

        Screen.Click(layout.ClickPoint("OkBut"));
        at = game.WaitForOutput("hide InstPanel", Limit, at);
        Thread.Sleep(500);
        var standing = Shots.Take(Screen, game, "level-2-standing");
        AssertLitRoadWithJeep(standing);

        // The on-screen GAS pedal held down with the mouse, as a finger holds it.
        var (gx, gy) = layout.ClickPoint("Gas Button");
        Screen.Xdotool("search", "--onlyvisible", "--name", XServer.WindowTitle, "mousemove", "--window", "%1",
            gx.ToString(System.Globalization.CultureInfo.InvariantCulture), gy.ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.05", "mousedown", "1");
        Thread.Sleep(2500);
        var driving = Shots.Take(Screen, game, "level-3-driving");
        Screen.Xdotool("mouseup", "1");
        AssertLitRoadWithJeep(driving);

        // The camera follows the jeep down the road: the view of the world has changed.
        var changed = Changed(standing, driving);
        Assert.True(changed > 2000, $"the view hardly changed while driving ({changed} samples differ)");
        Assert.DoesNotContain("error", game.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("no picture for the sprite", game.Stdout, StringComparison.Ordinal);
    }

    [WindowFact]
    public void TestTrack_TheJeepDrivesDownTheRoad_WithUpHeld_AndStopsOnTheHandbrake()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to press keys (CI installs it)");
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--scene", SceneNames.TestTrack, "--trace");
        game.WaitForOutput("scene TestTrack", Limit);
        Thread.Sleep(800);
        var standing = Shots.Take(Screen, game, "track-1-start");
        AssertLitRoadWithJeep(standing);

        // The pointer over the empty sky, out of the on-screen controls' way.
        Screen.Xdotool("search", "--onlyvisible", "--name", XServer.WindowTitle, "mousemove", "--window", "%1", "640", "150");
        Screen.KeyHold("Up", true);
        Thread.Sleep(2500);
        var driving = Shots.Take(Screen, game, "track-2-driving");
        Screen.KeyHold("Up", false);
        AssertLitRoadWithJeep(driving);
        Assert.True(Changed(standing, driving) > 2000, "the view hardly changed while driving");

        Screen.KeyHold("space", true);
        // Stopped, and the chase camera settled behind it.
        Thread.Sleep(4500);
        var stopped = Shots.Take(Screen, game, "track-3-handbrake");
        Thread.Sleep(500);
        var later = Shots.Take(Screen, game, "track-4-still");
        Screen.KeyHold("space", false);
        AssertLitRoadWithJeep(stopped);
        Assert.True(Changed(stopped, later) < 400, "the jeep still moves on the handbrake");
        Assert.DoesNotContain("error", game.Stdout, StringComparison.Ordinal);
    }

    /// <summary>Samples of the 3D view (above the dashboard) that differ clearly between two pictures.</summary>
    private static int Changed(Png a, Png b)
    {
        var changed = 0;
        for (var py = 150; py < 520; py += 2)
        {
            for (var px = 0; px < 1100; px += 2)
            {
                var p = a[px, py];
                var q = b[px, py];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }
        return changed;
    }

    /// <summary>Sky above, a dark road below, and the jeep's yellow body in the middle of the picture.</summary>
    private static void AssertLitRoadWithJeep(Png png)
    {
        Assert.True(png.Count(300, 100, 680, 60, c => c.B > 180 && c.B > c.R + 40) > 15000, "sky at the top");
        Assert.True(png.Count(200, 480, 200, 60, c => c.R < 90 && Math.Abs(c.R - c.B) < 25) > 6000, "dark asphalt below");
        var jeep = png.Count(440, 300, 400, 240, c => c.R > 90 && c.G > 70 && c.B * 2 < c.G && c.R * 5 >= c.G * 4);
        // The chase camera stands 8 m back and 3.4 m up, so the road shows over the jeep: its body
        // fills some 3500–4500 of these pixels standing (the Scout), fewer than from closer up.
        Assert.True(jeep > 2500, $"the yellow jeep ahead of the camera ({jeep} pixels)");
    }
}
