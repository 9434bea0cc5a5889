/*
 * Builds one scene with a shown branch, a hidden branch and a kept object, then compares
 * CollectShown with ShownElements and measures a second call into the same list.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Tests.Runtime;
using Vireo.Engine.Ui;

namespace Vireo.Engine.Tests.Ui;

/// <summary>
/// The window's interface walk (<see cref="UiSystem.CollectShown"/>) gives what the pointer's walk
/// gives, in the same draw order — hidden branches left out, the kept-across-loads objects last
/// — and, into a list kept from the frame before, allocates nothing.
/// </summary>
public sealed class ShownElementsTests
{
    [Fact]
    public void TheWalkIntoAKeptList_GivesTheShownElementsInDrawOrder_AndAllocatesNothing()
    {
        SceneObject? hidden = null;
        SceneObject? kept = null;
        var rt = TestScenes.Make(("S", s =>
        {
            var canvas = s.CreateRoot("Canvas");
            canvas.Add(new UiImage { Size = new Vector2(1280, 720) });
            var panel = canvas.Child("Panel");
            panel.Add(new UiImage { Size = new Vector2(600, 400) });
            panel.Child("Ok").Add(new UiButton { Size = new Vector2(100, 60) });
            panel.Child("Ok").Child("Caption").Add(new UiText { Text = "OK" });
            hidden = canvas.Child("Hidden");
            hidden.Add(new UiImage { Size = new Vector2(10, 10) });
            hidden.Child("Inside").Add(new UiText { Text = "never" });
            s.CreateRoot("Hud").Add(new UiText { Text = "03:00:00" });
            kept = s.CreateRoot("Toast");
            kept.Add(new UiText { Text = "kept" });
        }));
        rt.Start("S");
        rt.KeepAcrossLoads(kept!);
        // Only the branch's top is switched off; the text inside must drop out through its parent.
        hidden!.SetActive(false);

        var list = new List<UiElement>();
        rt.Ui.CollectShown(list);
        var expected = rt.Ui.ShownElements().ToList();
        Assert.Equal(expected, list);
        // Canvas, Panel, Ok, Caption, Hud and Toast give six; the two elements of the hidden
        // branch are missing.
        Assert.Equal(6, list.Count);
        Assert.Same(kept!.Get<UiText>(), list[^1]);
        Assert.DoesNotContain(list, e => e.Owner == hidden || e.Owner.Parent == hidden);

        // The first call has already grown the list to its size, so this one measures the walk
        // alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Ui.CollectShown(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still the same six elements, so the call replaces the list's contents and does not add
        // to them.
        Assert.Equal(expected, list);
    }
}
