/*
 * Checks the geometry of the menu scenes on the shared canvas. One test compares the rectangle of
 * each button in five scenes with the two banner areas and the canvas edges; the other pairs the
 * lock markers of the main menu with the buttons they cover. Both read CanvasRect right after the
 * start, without pressing anything.
 */
using Vireo.Engine.Ui;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

public class LayoutTests
{
    // Where the advertising manager puts its banners (canvas units).
    private static readonly Rect SmallBanner = BannerAreas.Small;
    private static readonly Rect LargeBanner = BannerAreas.Large;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with
    /// a.Right = 100 and b.X = 100 the result is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.ModeSelection)]
    [InlineData(SceneNames.GroundModeSelection)]
    [InlineData(SceneNames.ParkingLotSelection)]
    [InlineData(SceneNames.MultiStorySelection)]
    public void NoButton_LiesWhereABannerAppears_AndEveryButtonFitsOnTheCanvas(string scene)
    {
        var r = MenuRun.Start(scene);
        var buttons = r.Runtime.CurrentScene!.AllComponents<UiButton>().ToList();
        // Without this check a scene with no buttons would pass, because the loop would not run.
        Assert.NotEmpty(buttons);
        var canvas = new Rect(0, 0, UiElement.CanvasWidth, UiElement.CanvasHeight);
        foreach (var b in buttons)
        {
            var rect = b.CanvasRect;
            Assert.False(Overlap(rect, SmallBanner), $"{b.Owner.Path} {rect} lies under the small banner");
            Assert.False(Overlap(rect, LargeBanner), $"{b.Owner.Path} {rect} lies under the large banner");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= canvas.Right && rect.Bottom <= canvas.Bottom, $"{b.Owner.Path} {rect} leaves the canvas");
        }
    }

    [Theory]
    [InlineData("GroundLevelPanel", 15)]
    [InlineData("ParkingLevelPanel", 15)]
    [InlineData("MultyLevelPanel", 20)]
    public void EachMainMenuLockMarker_LiesExactlyOverTheButtonOfLevelIPlusTwo(string panel, int levels)
    {
        var r = MenuRun.Start(SceneNames.MainMenu);
        for (var level = 2; level <= levels; level++)
        {
            var button = r.Get($"{panel}/Level{level}").Get<UiButton>()!;
            var marker = r.Get($"{panel}/LockLevel{level}").Get<UiImage>()!;
            Assert.Equal(button.CanvasRect, marker.CanvasRect);
            // Covering the button is not enough: the marker must also catch the press.
            Assert.True(marker.BlocksPointer);
        }
        Assert.Null(r.Find($"{panel}/LockLevel1"));
    }
}
