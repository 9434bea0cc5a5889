namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// A window is never larger than the screen it is on (nor than the graphics driver draws): asked for
/// one on the command line, or resized by another program, it is brought back to the screen's size
/// and says so once — a window of several screens drew every frame's pixels for nothing and stalled.
/// </summary>
[Collection("window")]
public sealed class WindowBoundsTests : WindowTest
{
    public WindowBoundsTests(XServer x)
        : base(x, "vireo-bounds-")
    {
    }

    [WindowFact]
    public void AWindowAskedOrResizedLargerThanTheScreen_IsKeptToTheScreen_AndSaysSoOnce()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to resize the window (CI installs it)");
        var shot = Path.Combine(Folder, "bounds.png");
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--width", "7680", "--height", "4320",
            "--trace", "--screenshot", shot, "--after", "5");
        game.WaitForOutput("scene MainMenu", Limit);
        Screen.Xdotool("search", "--onlyvisible", "--name", XServer.WindowTitle, "windowsize", "%1", "16000", "16000");
        Assert.Equal(0, game.WaitForExit(Limit));

        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var said = System.Text.RegularExpressions.Regex.Matches(game.Stdout, "log the window is kept to 1280x720 \\(asked for 7680x4320\\)");
        Assert.Single(said);
        Assert.DoesNotContain("asked for 16000x16000", game.Stdout, StringComparison.Ordinal);
    }
}
