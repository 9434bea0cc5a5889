/*
 * Checks pointer input against the interface's geometry: which object is hit, when a button press
 * counts, and how sliders and scrollbars follow a drag. Scene builds a panel holding a button and
 * a lock image over the same rectangle. The tests send PointerDown, PointerMove and PointerUp in
 * canvas coordinates straight to rt.Ui and run no frame in between, so callbacks and values are
 * expected to change at once.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Tests.Runtime;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Tests.Ui;

public class PointerTests
{
    private static (Core.Runtime Rt, UiButton Button, SceneObject Marker, List<string> Pressed) Scene()
    {
        var pressed = new List<string>();
        UiButton? button = null;
        SceneObject? marker = null;
        var rt = TestScenes.Make(("S", s =>
        {
            var canvas = s.CreateRoot("Canvas");
            var panel = canvas.Child("Panel");
            panel.Add(new UiImage { Size = new Vector2(600, 400) });
            var b = panel.Child("Level3");
            button = b.Add(new UiButton { Anchor = Anchor.TopLeft, Offset = new Vector2(20, 20), Size = new Vector2(100, 60) });
            button.Bind("ModeSelect1", () => pressed.Add("ModeSelect1"));
            // The caption stretches over the whole button, yet a press there must still reach
            // Level3.
            b.Child("Caption").Add(new UiText { Text = "3", Anchor = Anchor.Stretch, Size = Vector2.Zero });
            // Added after the button under the same parent, with the same offset and size, so it
            // covers the button exactly and is hit first.
            marker = panel.Child("Lock");
            marker.Add(new UiImage { Anchor = Anchor.TopLeft, Offset = new Vector2(20, 20), Size = new Vector2(100, 60), Sprite = "lock" });
        }));
        rt.Start("S");
        return (rt, button!, marker!, pressed);
    }

    [Fact]
    public void ALockMarkerOverAButton_BlocksThePress_UntilItIsHidden()
    {
        var (rt, button, marker, pressed) = Scene();
        var centre = button.CanvasRect.Center;
        // The panel starts at (1280 - 600) / 2 = 340 and (720 - 400) / 2 = 160; the offset of 20
        // plus half of 100×60 adds 70 and 50.
        Assert.Equal(new Vector2(340 + 70, 160 + 50), centre); // panel centred in 1280×720, button at its top left + 20
        Assert.Equal(marker, rt.Ui.HitTest(centre)!.Owner);
        rt.Ui.PointerDown(centre);
        rt.Ui.PointerUp(centre);
        Assert.Empty(pressed);

        marker.SetActive(false);
        rt.Ui.PointerDown(centre);
        rt.Ui.PointerUp(centre);
        // One entry only: the press that was blocked earlier is not made up for once the marker is
        // gone.
        Assert.Equal(new[] { "ModeSelect1" }, pressed);
        Assert.Equal("Level3", rt.Ui.Selected!.Name); // the last pressed interface object
    }

    [Fact]
    public void APressRunsOnlyWhenReleasedOverTheSameInteractableButton()
    {
        var (rt, button, marker, pressed) = Scene();
        marker.SetActive(false);
        var c = button.CanvasRect.Center;
        rt.Ui.PointerDown(c);
        // The panel starts at (340, 160), so this point is well off the button.
        rt.Ui.PointerMove(new Vector2(5, 5));
        rt.Ui.PointerUp(new Vector2(5, 5)); // dragged off: no press
        // This time press and release both land on the button, which leaves Interactable as the
        // only reason for no press.
        button.Interactable = false;
        rt.Ui.PointerDown(c);
        rt.Ui.PointerUp(c);
        Assert.Empty(pressed);
    }

    [Fact]
    public void SlidersAndScrollbarsFollowTheDrag_AndStayInRange()
    {
        UiSlider? slider = null;
        UiScrollbar? bar = null;
        var rt = TestScenes.Make(("S", s =>
        {
            slider = s.CreateRoot("Volume").Add(new UiSlider { Anchor = Anchor.TopLeft, Offset = new Vector2(100, 100), Size = new Vector2(200, 20), Min = 0, Max = 1 });
            bar = s.CreateRoot("Gear").Add(new UiScrollbar { Anchor = Anchor.TopLeft, Offset = new Vector2(500, 100), Size = new Vector2(40, 200), Vertical = true, Steps = 3 });
        }));
        rt.Start("S");
        var changes = new List<float>();
        slider!.Changed += changes.Add;
        // The slider spans x 100 to 300, so 150 gives 50 / 200 = 0.25 and 250 gives 0.75, while
        // 900 is held at 1. The release at the same point raises no fourth change.
        rt.Ui.PointerDown(new Vector2(150, 110));
        rt.Ui.PointerMove(new Vector2(250, 110));
        rt.Ui.PointerMove(new Vector2(900, 110));
        rt.Ui.PointerUp(new Vector2(900, 110));
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);

        // The bar spans y 100 to 300, so 190 lies 0.45 of the way down. Three steps allow 0, 0.5
        // and 1, and the nearest is 0.5.
        rt.Ui.PointerDown(new Vector2(520, 190)); // a little above the middle of a vertical bar of 3 steps
        rt.Ui.PointerUp(new Vector2(520, 190));
        Assert.Equal(0.5f, bar!.Value);
        var fill = new UiFilledImage { FillAmount = 1.4f };
        Assert.Equal(1f, fill.FillAmount);
    }
}
