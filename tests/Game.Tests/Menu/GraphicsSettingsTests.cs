/*
 * Runs the menu through GameFixture, presses the settings buttons by object name and compares two
 * views of each choice: the label on the button and the value GraphicsSettings reads from the
 * preferences. A MemoryPreferenceStore stands for the save, so handing one store to a second
 * fixture plays the part of a later run. The stored-value test goes straight to the preferences
 * without starting a scene, and the layout test compares canvas rectangles.
 */
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.Menu;
using Vireo.Game.State;

namespace Vireo.Game.Tests.Menu;

/// <summary>
/// The settings' graphics buttons: shadows on and off, the render scale stepping auto → 100 % →
/// 75 % → 50 % → auto; each press is kept in the save and read back by the next run; a stored
/// value that is no scale reads as auto. The row sits inside the settings card, clear of every
/// other button.
/// </summary>
public sealed class GraphicsSettingsTests
{
    [Fact]
    public void TheGraphicsButtons_StepThroughTheirChoices_AndTheSaveRemembersThem()
    {
        var store = new MemoryPreferenceStore();
        var menu = GameFixture.New(store).Start(SceneNames.MainMenu).Frames(2);
        menu.Press("settting").Frames(1);
        Assert.Equal(GraphicsSwitches.ShadowsOn, menu.Get("ShadowsSwitch").Get<UiButton>()!.Label);
        Assert.Equal("Scale auto", menu.Get("ScaleSwitch").Get<UiButton>()!.Label);

        var labels = new List<string>();
        var stored = new List<int>();
        // Four presses make one full round, so the loop leaves the scale back on auto.
        for (var i = 0; i < 4; i++)
        {
            menu.Press("ScaleSwitch").Frames(1);
            labels.Add(menu.Get("ScaleSwitch").Get<UiButton>()!.Label);
            stored.Add(GraphicsSettings.RenderScale(menu.Runtime.Prefs));
        }
        Assert.Equal(new[] { "Scale 100 %", "Scale 75 %", "Scale 50 %", "Scale auto" }, labels);
        Assert.Equal(new[] { 100, 75, 50, GraphicsSettings.Auto }, stored);

        // From auto, two presses go to 100 and then 75; 75 is not the starting value, so the
        // second run can only show it by reading the save.
        menu.Press("ShadowsSwitch").Press("ScaleSwitch").Press("ScaleSwitch").Frames(1);
        Assert.Equal(GraphicsSwitches.ShadowsOff, menu.Get("ShadowsSwitch").Get<UiButton>()!.Label);

        // A new run on the same save shows what was chosen.
        var next = GameFixture.New(store).Start(SceneNames.MainMenu).Frames(2).Press("settting").Frames(1);
        Assert.Equal(GraphicsSwitches.ShadowsOff, next.Get("ShadowsSwitch").Get<UiButton>()!.Label);
        Assert.Equal("Scale 75 %", next.Get("ScaleSwitch").Get<UiButton>()!.Label);
        Assert.False(GraphicsSettings.ShadowsOn(next.Runtime.Prefs));
        Assert.Equal(75, GraphicsSettings.RenderScale(next.Runtime.Prefs));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(75, 75)]
    [InlineData(50, 50)]
    [InlineData(60, 0)]
    [InlineData(-5, 0)]
    [InlineData(1000, 0)]
    public void AStoredScale_ReadsAsItself_OrAsAutoWhenItIsNoneOfTheChoices(int storedValue, int reads)
    {
        var prefs = GameFixture.New(new MemoryPreferenceStore()).Runtime.Prefs;
        // The value is written past the buttons, so RenderScale has to filter it on reading: 60
        // gives 0, not the nearest choice.
        prefs.SetInt(Keys.GraphicsRenderScale, storedValue);
        Assert.Equal(reads, GraphicsSettings.RenderScale(prefs));
    }

    [Fact]
    public void TheGraphicsRow_LiesInsideTheSettingsCard_ClearOfEveryOtherButton()
    {
        var menu = GameFixture.New(new MemoryPreferenceStore()).Start(SceneNames.MainMenu).Frames(2).Press("settting").Frames(1);
        var card = menu.Get("SettingsCard").Get<UiImage>()!.CanvasRect;
        // A button reaching past the card's edge is dropped from this list, so the two Contains
        // checks below are what prove the row lies inside; the overlap loop alone would pass
        // without it.
        var buttons = menu.Runtime.Ui.ShownElements().OfType<UiButton>().Where(b => b.Owner.Scene == menu.Runtime.CurrentScene && IsInside(b.CanvasRect, card)).ToList();
        Assert.Contains(buttons, b => b.Owner.Name == "ShadowsSwitch");
        Assert.Contains(buttons, b => b.Owner.Name == "ScaleSwitch");
        foreach (var a in buttons)
        {
            foreach (var b in buttons)
            {
                Assert.True(a == b || !Overlap(a.CanvasRect, b.CanvasRect), $"'{a.Owner.Name}' overlaps '{b.Owner.Name}'");
            }
        }
    }

    private static bool IsInside(Rect r, Rect card) => r.X >= card.X && r.Right <= card.Right && r.Y >= card.Y && r.Bottom <= card.Bottom;

    /// <summary>
    /// Strict comparisons let neighbours share an edge: a button ending at x 100 and one starting
    /// at 100 do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
