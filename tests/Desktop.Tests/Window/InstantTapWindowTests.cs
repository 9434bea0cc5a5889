using System.Globalization;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// Presses the X server delivers with no time between press and release — a touchpad's tap, a
/// quick key — arrive between two of the window's frames, where reading the state once a frame
/// sees nothing. Each counts as a press: a 0 ms click on PLAY opens its panel, an instant F11
/// makes the window fullscreen, an instant Escape pauses a level.
/// </summary>
[Collection("window")]
public sealed class InstantTapWindowTests : WindowTest
{
    public InstantTapWindowTests(XServer x)
        : base(x, "vireo-tap-")
    {
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Press and release in one xdotool call: both reach the window within a frame.</summary>
    private void InstantClick(int x, int y) =>
        Screen.Xdotool("search", "--onlyvisible", "--name", XServer.WindowTitle, "mousemove", "--window", "%1", N(x), N(y), "sleep", "0.2", "mousedown", "1", "mouseup", "1");

    private void InstantKey(string key) =>
        Screen.Xdotool("search", "--onlyvisible", "--name", XServer.WindowTitle, "mousemove", "--window", "%1", "640", "360", "sleep", "0.2", "keydown", "--delay", "0", key, "keyup", "--delay", "0", key);

    [WindowFact]
    public void AZeroMillisecondClickOnPlay_OpensItsPanel()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to click (CI installs it)");
        var play = MenuLayout.MainMenu().ClickPoint("Play");
        var shot = Path.Combine(Folder, "play.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--trace", "--screenshot", shot, "--after", "6");
        var menu = game.WaitForOutput("scene MainMenu", Limit);
        Thread.Sleep(500);
        InstantClick(play.X, play.Y);
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.True(game.Stdout.IndexOf("show JeepPanel", menu, StringComparison.Ordinal) > 0, "the instant click on PLAY was lost:\n" + game.Stdout);
    }

    [WindowFact]
    public void AnInstantF11_MakesTheWindowFullscreen()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to press keys (CI installs it)");
        var shot = Path.Combine(Folder, "f11.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--width", "800", "--height", "600", "--trace", "--screenshot", shot, "--after", "5");
        game.WaitForOutput("scene MainMenu", Limit);
        Thread.Sleep(500);
        InstantKey("F11");
        Assert.Equal(0, game.WaitForExit(Limit));
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
    }

    [WindowFact]
    public void AnInstantEscape_PausesALevel()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to press keys (CI installs it)");
        var script = Path.Combine(Folder, "level.txt");
        File.WriteAllText(script, "wait 2.1\npress Play\nframes 2\npress SelectBtn\npress GroundLevelBtn\npress GroundLevelPanel/Level1\nframes 1\npress OkBut\nwait 1\n");
        var shot = Path.Combine(Folder, "pause.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--script", script, "--trace", "--screenshot", shot, "--after", "8");
        var level = game.WaitForOutput("scene GamePlay", Limit);
        Thread.Sleep(1500);
        Assert.DoesNotContain("show PausePanel", game.Stdout, StringComparison.Ordinal);
        InstantKey("Escape");
        game.WaitForOutput("show PausePanel", TimeSpan.FromSeconds(10), level);
        Assert.Equal(0, game.WaitForExit(Limit));
    }
}
