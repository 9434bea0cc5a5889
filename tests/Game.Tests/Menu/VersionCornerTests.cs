using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public sealed class VersionCornerTests
{
    [Fact]
    public void TheMainMenu_ShowsTheVersionSmallInTheBottomRightCorner()
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        var text = r.Get("Version").Get<UiText>()!;
        Assert.True(text.Owner.IsShown);
        Assert.Equal("v" + GameInfo.Version, text.Text);
        Assert.True(text.FontSize < 20);
        var rect = text.CanvasRect;
        Assert.True(rect.Right > 1200 && rect.Bottom > 680, $"the version stands at {rect}");
        // It catches no press: the panels around it stay reachable.
        Assert.False(r.Get("VersionPill").Get<UiImage>()!.BlocksPointer);
    }
}
