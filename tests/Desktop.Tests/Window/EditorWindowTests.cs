using System.Globalization;

namespace Vireo.Desktop.Tests.Window;

/// <summary>
/// The level editor in the real window, worked with the mouse and the keys as the X server
/// delivers them: Create from the main menu, a start, a bay and a car placed with clicks, the car
/// dragged across the lot, turned with Q and the turn undone with Ctrl+Z; the trace says each
/// step and an F12 picture shows the parts where they were put. Set VIREO_KEEP_SHOTS to a
/// folder to keep the pictures.
/// </summary>
[Collection("window")]
public sealed class EditorWindowTests : WindowTest
{
    public EditorWindowTests(XServer x)
        : base(x, "vireo-editor-window-")
    {
    }

    [WindowFact]
    public void PartsPlacedDraggedAndTurnedWithTheMouseAndKeys_AreTracedAndDrawnWhereTheyWerePut()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to click (CI installs it)");
        var layout = MenuLayout.MainMenu();
        using var game = new GameProcess(Screen.Display, "--prefs", Path.Combine(Folder, "prefs.db"), "--trace", "--online");
        var at = game.WaitForOutput("scene MainMenu", Limit);
        Thread.Sleep(500);

        Screen.Click(layout.ClickPoint("EditorBtn"));
        at = game.WaitForOutput("scene LevelEditor", Limit, at);
        layout.Press("EditorBtn");
        Thread.Sleep(300);

        // A part picked, the pointer brought over the lot and let rest (a busy machine's frame can be
        // slow: the click should find the pointer already there), then the click that places it.
        // A click and the trace line it gives. On a loaded machine a click can miss the window (xdotool's
        // search for it, or a frame so slow the press falls in with the last one's release): once more.
        int ClickFor((int X, int Y) point, string traced, int from)
        {
            Thread.Sleep(300);
            Screen.Xdotool("search", "--onlyvisible", "--name", XServer.WindowTitle, "mousemove", "--window", "%1", N(point.X), N(point.Y), "sleep", "0.3");
            Screen.Click(point);
            try
            {
                return game.WaitForOutput(traced, TimeSpan.FromSeconds(15), from);
            }
            catch (TimeoutException)
            {
                Screen.Click(point);
                return game.WaitForOutput(traced, Limit, from);
            }
        }

        int Place(string kind, float x, float z, string traced, int from)
        {
            from = ClickFor(layout.ClickPoint("Palette " + kind), "edit picked " + kind, from);
            var end = ClickFor(layout.EditorPoint(x, z), traced, from);
            // One click on the palette picks once: a second pick before the part was placed (placing stopped) is a fault of the game's.
            Assert.DoesNotContain("edit picked none", game.Stdout[from..(end - traced.Length)], StringComparison.Ordinal);
            return end;
        }

        at = Place("start", 0, -10, "edit added 1 start 0 -10 0", at);
        at = Place("bay", 0, 8, "edit added 2 bay 0 8 0 3 6", at);
        at = Place("car", 4.5f, 2, "edit added 3 car 4.5 2 0", at);
        Screen.Key("Escape");

        // A drag as a hand makes it: press on the car, move in steps, let go across the lot.
        var (fromX, fromY) = layout.EditorPoint(4.5f, 2);
        var (toX, toY) = layout.EditorPoint(-4.5f, 2);
        var drag = new List<string> { "search", "--onlyvisible", "--name", XServer.WindowTitle, "mousemove", "--window", "%1", N(fromX), N(fromY), "sleep", "0.1", "mousedown", "1", "sleep", "0.15" };
        for (var i = 1; i <= 8; i++)
        {
            drag.AddRange(new[] { "mousemove", "--window", "%1", N(fromX + (toX - fromX) * i / 8), N(fromY + (toY - fromY) * i / 8), "sleep", "0.06" });
        }
        drag.AddRange(new[] { "sleep", "0.1", "mouseup", "1", "sleep", "0.15" });
        Screen.Xdotool(drag.ToArray());
        at = game.WaitForOutput("edit moved 3 car -4.5 2 0", Limit, at);

        Screen.Key("q");
        at = game.WaitForOutput("edit moved 3 car -4.5 2 15", Limit, at);
        Thread.Sleep(300);
        var turned = Shots.Take(Screen, game, "editor-window-turned");
        Screen.Xdotool("keydown", "ctrl", "sleep", "0.08", "keydown", "z", "sleep", "0.12", "keyup", "z", "sleep", "0.05", "keyup", "ctrl", "sleep", "0.1");
        at = game.WaitForOutput("edit undone", Limit, at);
        Thread.Sleep(300);

        var picture = Shots.Take(Screen, game, "editor-window");
        // The car, red, where it was dragged to (straight again), and none left where it was placed.
        var (carX, carY) = layout.EditorPoint(-4.5f, 2);
        var turnedWidth = RedColumns(turned, carX, carY);
        Assert.True(picture.Count(carX - 12, carY - 30, 24, 60, CarRed) > 400, "the red car where it was dragged to");
        Assert.True(picture.Count(fromX - 12, fromY - 30, 24, 60, CarRed) < 20, "no car where it was first placed");
        var straightWidth = RedColumns(picture, carX, carY);
        Assert.True(straightWidth < 36 && turnedWidth > straightWidth + 8, $"the car turned 15° ({turnedWidth} columns of red) and straight again after the undo ({straightWidth})");
        var (startX, startY) = layout.EditorPoint(0, -10);
        Assert.True(picture.Count(startX - 12, startY - 30, 24, 60, c => c.B > 140 && c.B > c.R + 50 && c.B > c.G + 10) > 300, "the start's blue plate");
        var (bayX, bayY) = layout.EditorPoint(0, 8);
        Assert.True(picture.Count(bayX - 30, bayY - 50, 60, 100, c => c.R > 200 && c.G > 170 && c.B < 90) > 150, "the bay's yellow lines");
        var lines = game.Stdout.Split('\n').Where(l => l.Contains(" edit ", StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("edit problem", StringComparison.Ordinal));
    }

    private static bool CarRed((byte R, byte G, byte B) c) => c.R > 150 && c.G < 90 && c.B < 90;

    /// <summary>How many columns of the car's surroundings hold its red: about its width standing straight along the lot, some half as much again turned 15°.</summary>
    private static int RedColumns(Png picture, int x, int y)
    {
        var n = 0;
        for (var cx = x - 45; cx <= x + 45; cx++)
        {
            if (picture.Count(cx, y - 45, 1, 90, CarRed) >= 3)
            {
                n++;
            }
        }
        return n;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
