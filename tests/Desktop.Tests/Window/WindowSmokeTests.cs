using System.Diagnostics;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window on a virtual display: it opens, boots, reaches the
/// main menu, draws what the scenes hold, and a mouse click sent through the X server runs a
/// button's operation while a covering marker blocks another.
/// </summary>
[Collection("window")]
public sealed class WindowSmokeTests : WindowTest
{
    public WindowSmokeTests(XServer x)
        : base(x, "vireo-window-")
    {
    }

    private string Prefs => Path.Combine(Folder, "prefs.db");

    [WindowFact]
    public void WindowBootsIntoTheMainMenu_AndItsScreenshotShowsIt()
    {
        var shot = Path.Combine(Folder, "shots", "menu.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Prefs, "--trace", "--screenshot", shot, "--after", "3");
        Assert.Equal(0, game.WaitForExit(Limit));

        var trace = game.Stdout;
        var boot = trace.IndexOf("scene Boot", StringComparison.Ordinal);
        var menu = trace.IndexOf("scene MainMenu", StringComparison.Ordinal);
        Assert.True(boot >= 0 && menu > boot, "expected the boot scene, then the main menu:\n" + trace + game.Stderr);

        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 16, "the screenshot is nearly blank");
        // The boot screen is gone: its dark blue background no longer fills the corners.
        Assert.False(Png.Near(png[4, 4], (24, 30, 40), 3) && Png.Near(png[1275, 715], (24, 30, 40), 3), "still on the boot screen");
    }

    [WindowFact]
    public void BootScreen_ShowsTitleAndSpinnerOnItsBackground()
    {
        var shot = Path.Combine(Folder, "boot.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Prefs, "--screenshot", shot, "--after", "0.5");
        Assert.Equal(0, game.WaitForExit(Limit));

        var png = Png.Load(shot);
        Assert.True(Png.Near(png[10, 10], (24, 30, 40)), $"background {png[10, 10]}");
        Assert.True(Png.Near(png[1270, 710], (24, 30, 40)), $"background {png[1270, 710]}");
        // Title in its yellow, centred 60 canvas units above the middle.
        var title = png.Count(340, 260, 600, 80, c => Png.Near(c, (255, 206, 64), 30));
        Assert.True(title > 2000, $"title pixels: {title}");
        // Spinner: bright ring pixels around (640, 450).
        var spinner = png.Count(600, 410, 80, 80, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(spinner > 100, $"spinner pixels: {spinner}");
        Assert.Equal(0, png.Count(0, 0, 1280, 200, c => c.R > 200 && c.G > 200 && c.B > 200));
    }

    [WindowFact]
    public void DemoScene_DrawsSkyGrassAsphaltAndTheInterface()
    {
        var shot = Path.Combine(Folder, "demo.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Prefs, "--scene", "WindowDemo", "--screenshot", shot, "--after", "1");
        Assert.Equal(0, game.WaitForExit(Limit));

        var png = Png.Load(shot);
        bool Sky((byte R, byte G, byte B) c) => c.B > c.R + 40 && c.B > 150;
        bool Grass((byte R, byte G, byte B) c) => c.G > c.R + 30 && c.G > c.B + 30;
        bool Asphalt((byte R, byte G, byte B) c) => Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 16 && c.R is > 35 and < 120;
        Assert.True(png.Count(500, 70, 280, 40, Sky) > 10000, "sky above the horizon");
        Assert.True(png.Count(10, 250, 150, 60, Grass) > 8000, "grass at the left");
        Assert.True(png.Count(300, 480, 160, 80, Asphalt) > 8000, "asphalt in front");
        // The red crate on the right of the lot and the yellow interface panel at the top left.
        Assert.True(png.Count(790, 320, 90, 80, c => c.R > 70 && c.R > 3 * c.G && c.R > 3 * c.B) > 1500, "red crate");
        Assert.True(png.Count(30, 150, 400, 15, c => Png.Near(c, (255, 196, 0), 20)) > 3000, "yellow panel");
    }

    [WindowFact]
    public void ClicksThroughTheXServer_RunAButton_AndACoveringMarkerBlocksAnother()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to click (CI installs it)");
        var shot = Path.Combine(Folder, "click.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Prefs, "--scene", "WindowClickTest", "--trace", "--screenshot", shot, "--after", "6");
        var deadline = DateTime.UtcNow + Limit;
        while (!game.HasExited && DateTime.UtcNow < deadline)
        {
            // Press and release with pauses between, as a hand does: the window polls the buttons once
            // a frame, so a release and the next press within one frame would be no click at all.
            Screen.Xdotool("search", "--onlyvisible", "--name", "^Vireo Jeep Parking$", "mousemove", "--window", "%1", "340", "440",
                "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.1",
                "mousemove", "--window", "%1", "940", "440", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.1",
                "mousemove", "--window", "%1", "640", "300", "keydown", "Escape", "sleep", "0.1", "keyup", "Escape");
            Thread.Sleep(300);
        }
        Assert.Equal(0, game.WaitForExit(Limit));

        var trace = game.Stdout;
        Assert.True(trace.Contains("log probe clicked", StringComparison.Ordinal), "no click arrived:\n" + trace + game.Stderr);
        Assert.Contains("log back clicked", trace, StringComparison.Ordinal);
        Assert.DoesNotContain("blocked clicked", trace, StringComparison.Ordinal);
        var png = Png.Load(shot);
        Assert.True(Png.Near(png[640, 100], (30, 200, 60), 12), $"indicator {png[640, 100]}");
    }

    [Fact]
    public void WithoutADisplay_TheWindowSaysSoAndExits2()
    {
        using var game = new GameProcess(null, "--prefs", Prefs);
        Assert.Equal(2, game.WaitForExit(Limit));
        Assert.Contains("no display found", game.Stderr, StringComparison.Ordinal);
    }
}
