/*
 * Checks that the version label on the main menu is small, sits in the lower left corner and
 * neither covers a button nor takes its presses.
 */
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public sealed class VersionCornerTests
{
    [Fact]
    public void TheMainMenu_ShowsTheVersionSmallInACorner_ClearOfEveryButton()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var text = r.Get("Version").Get<UiText>()!;
        Assert.True(text.Owner.IsShown);
        Assert.Equal("v" + GameInfo.Version, text.Text);
        Assert.True(text.FontSize < 20);
        var pill = r.Get("VersionPill").Get<UiImage>()!.CanvasRect;
        Assert.True(pill.X < 40 && pill.Bottom > 700, $"the version stands at {pill}");
        // The comparisons are strict, so rectangles that only share an edge do not count as
        // overlapping.
        static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        var buttons = r.Runtime.Ui.ShownElements().OfType<UiButton>().ToList();
        // Assert.All passes on an empty list, so this guards against a check of nothing.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.False(Overlap(pill, b.CanvasRect), $"the version lies over '{b.Owner.Name}' at {b.CanvasRect}"));
        // It catches no press.
        Assert.False(r.Get("VersionPill").Get<UiImage>()!.BlocksPointer);
    }
}
