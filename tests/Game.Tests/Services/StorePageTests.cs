/*
 * Presses the store, share and advert buttons in headless runs and checks the addresses in the
 * device lines those runs record. Menu lines are taken from a mark set before the first press, so
 * start-up output does not count.
 */
using Vireo.Game.Level;
using Vireo.Game.State;
using Vireo.Game.Tests.Level;
using Vireo.Game.Tests.Menu;

namespace Vireo.Game.Tests.Services;

/// <summary>Every way the game sends the player to its own store page leads to the same page, and no address the game opens is a real site.</summary>
public sealed class StorePageTests
{
    [Fact]
    public void RateUs_TheRatingDialog_AndTheShareText_NameOneStorePage()
    {
        var menu = MenuRun.Start(SceneNames.MainMenu);
        var mark = MenuRun.Mark(menu);
        menu.Press("likeus").Press("ShareBtn");
        var fromMenu = menu.Since(mark, "device");

        var game = LevelFixture.Ground(1);
        game.Complete("Ground Level 1 Bay");
        game.Press("RateUs").Press("RateStarSlect5").Press("ratebtn");
        // Covers the whole level run, so an address opened before the dialog would also fail the
        // comparison.
        var fromDialog = game.Happenings.Where(h => h.StartsWith("device open-url ", StringComparison.Ordinal)).ToList();

        Assert.Equal(
            new[] { $"device open-url {StoreLinks.GameStorePage}", $"device share subject=\"{ShareTexts.DefaultSubject}\" text=\"{StoreLinks.GameStorePage}\"" },
            fromMenu);
        Assert.Equal(new[] { $"device open-url {StoreLinks.GameStorePage}" }, fromDialog);
    }

    [Fact]
    public void EveryAddressTheMenusOpen_IsOnAnExampleDomain()
    {
        var menu = MenuRun.Start(SceneNames.MainMenu);
        var mark = MenuRun.Mark(menu);
        menu.Press("likeus").Press("More_Games").Press("Ad1").Press("Ad2").Press("Custom_Link").Press("ShareBtn");
        // An open-url line ends in its address; a share line carries it in text="...", so the cut
        // starts after those six characters and drops the closing quote.
        var addresses = menu.Since(mark, "device")
            .Select(l => l.StartsWith("device open-url ", StringComparison.Ordinal) ? l["device open-url ".Length..] : l[(l.IndexOf("text=\"", StringComparison.Ordinal) + 6)..^1])
            .Append(CanvasControl.DefaultStoreAddress)
            .ToList();

        // One address for each of the six presses, leaving out the appended default, so a button
        // that opens nothing fails.
        Assert.Equal(6, addresses.Count - 1);
        Assert.All(addresses, a => Assert.True(new Uri(a).Host.EndsWith(".example", StringComparison.Ordinal), $"{a} is not on an example domain"));
    }
}
