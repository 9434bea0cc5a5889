using Vireo.Game.State;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The front end in the real window, clicked through the X server as a player does: main menu →
/// showroom → mode → a level list with the small banner at the bottom → Escape back to the modes; F12 screenshots on the
/// way are checked for what a player should see there. Set VIREO_KEEP_SHOTS to a folder to keep
/// the pictures.
/// </summary>
[Collection("window")]
public sealed class FrontEndWindowTests : WindowTest
{
    public FrontEndWindowTests(XServer x)
        : base(x, "vireo-frontend-")
    {
    }

    [WindowFact]
    public void ClickingThroughTheMenus_ShowsTheShowroomJeep_AndALevelListWithTheSmallBanner()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to click (CI installs it)");
        var layout = MenuLayout.MainMenu();
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--trace", "--online");
        var at = game.WaitForOutput("scene MainMenu", Limit);
        Thread.Sleep(500);

        var menu = Shots.Take(Screen, game, "frontend-1-main-menu");
        var play = layout.RectOf("Play");
        Assert.True(menu.Count((int)play.X + 10, (int)play.Y + 10, (int)play.Width - 20, 12, c => c.G > 140 && c.G > c.R + 60 && c.G > c.B + 30) > 1000,
            "the green PLAY button where the layout puts it");
        var title = layout.RectOf("Title");
        Assert.True(menu.Count((int)title.X, (int)title.Y, (int)title.Width, (int)title.Height, c => Png.Near(c, (255, 206, 64), 40)) > 3000, "the gold title");

        Screen.Click(layout.ClickPoint("Play"));
        at = game.WaitForOutput("show JeepPanel", Limit, at);
        layout.Press("Play");
        // The showroom camera swings round to the jeeps; let it settle.
        Thread.Sleep(1500);
        var showroom = Shots.Take(Screen, game, "frontend-2-showroom");
        // The first jeep stands in the middle of the picture, in its paint, between the two arrows.
        var left = layout.RectOf("LeftBtnFuntion");
        var right = layout.RectOf("RightBtnFunction");
        var span = (int)(right.X - (left.X + left.Width));
        Assert.True(showroom.Count((int)(left.X + left.Width), 250, span, 250, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60) > 8000,
            "a coloured jeep between the arrows");
        Assert.True(showroom.Count((int)right.X, (int)right.Y, (int)right.Width, (int)right.Height, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "the '>' of the next-jeep arrow");

        Screen.Click(layout.ClickPoint("SelectBtn"));
        at = game.WaitForOutput("show ModePanel", Limit, at);
        layout.Press("SelectBtn");
        Screen.Click(layout.ClickPoint(ModeTable.GroundButton));
        at = game.WaitForOutput("show GroundLevelPanel", Limit, at);
        game.WaitForOutput("ad-shown small-banner", Limit, at);
        layout.Press(ModeTable.GroundButton).Seconds(3);
        Thread.Sleep(300);
        var list = Shots.Take(Screen, game, "frontend-3-level-list");

        var banner = layout.RectOf("AdSmallBanner");
        Assert.True(banner.Y + banner.Height > 620 && Math.Abs(banner.Center.X - 640) < 2, $"the small banner at the bottom centre: {banner}");
        Assert.True(list.Count((int)banner.X + 4, (int)banner.Y + 4, (int)banner.Width - 8, (int)banner.Height - 8, c => Png.Near(c, (24, 30, 40), 10)) > banner.Width * banner.Height / 3,
            "the banner's dark body");
        Assert.True(list.Count((int)banner.X - 2, (int)banner.Y - 2, (int)banner.Width + 4, 6, c => Png.Near(c, (255, 206, 64), 50)) > banner.Width / 2, "the banner's gold edge");
        var level1 = layout.RectOf("GroundLevelPanel/Level1");
        var lock2 = layout.RectOf("GroundLevelPanel/LockLevel2");
        Assert.True(list.Count((int)level1.X, (int)level1.Y, (int)level1.Width, (int)level1.Height, c => c.R > 220 && c.G > 220 && c.B > 220) > 150, "level 1's number");
        Assert.True(lock2.Width > 0 && list.DistinctColours() > 200, "a drawn level list");

        // Escape, as the X server delivers it, backs out of the level list to the modes.
        var beforeEscape = game.Stdout.Length;
        Screen.Key("Escape");
        game.WaitForOutput("hide GroundLevelPanel", Limit, beforeEscape);
        game.WaitForOutput("show ModePanel", Limit, beforeEscape);

        // F12 saved beside the save only: raylib's own capture leaves nothing where the game was started.
        Assert.Empty(Directory.GetFiles(game.WorkingFolder));
        Assert.DoesNotContain("Screenshot", game.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", game.Stderr, StringComparison.Ordinal);
        Assert.True(CountOf(game.Stderr, "no audio device") <= 1, "the missing sound card is said once at most:\n" + game.Stderr);
    }

    private static int CountOf(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}

/// <summary>F12 in the window, and the picture it saved.</summary>
internal static class Shots
{
    private const string SavedLine = "log " + WindowMain.ScreenshotSavedLine;

    public static Png Take(XServer Screen, GameProcess game, string name)
    {
        var from = game.Stdout.Length;
        Screen.Key("F12");
        var end = game.WaitForOutput(SavedLine, TimeSpan.FromSeconds(20), from);
        var output = game.Stdout;
        var newline = output.IndexOf('\n', end);
        var path = output[end..(newline < 0 ? output.Length : newline)].Trim();
        var keep = Environment.GetEnvironmentVariable("VIREO_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return Png.Load(path);
    }
}
