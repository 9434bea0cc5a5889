using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Input;

/// <summary>
/// What Escape (and a gamepad's Start) does: it clicks the topmost shown, interactable,
/// uncovered button whose object name is in <see cref="Names"/> — the level's pause button,
/// a pause panel's resume, a dialog's "no"/"later", a panel's back button. Names are compared
/// exactly; the list is the one place to add a new one.
/// </summary>
internal static class EscapeButtons
{
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        "Pause", "PauseBtn", "Resume", "ResumeBtn",
        "Back", "BackBtn", "BackButton", "BackModeSelct", "BackJeepSelct",
        "No", "NoBtn", "May_Be_Later", "Close", "CloseBtn", "Cancel",
    };

    /// <summary>The button Escape would click now, or null.</summary>
    public static UiButton? Find(UiSystem ui)
    {
        UiButton? found = null;
        foreach (var e in ui.ShownElements())
        {
            if (e is UiButton { Interactable: true } b && Names.Contains(b.Owner.Name) && !Covered(ui, b))
            {
                found = b;
            }
        }
        return found;
    }

    /// <summary>Clicks the button Escape stands for; false when there is none.</summary>
    public static bool Press(UiSystem ui)
    {
        var b = Find(ui);
        if (b == null)
        {
            return false;
        }
        b.Click();
        return true;
    }

    private static bool Covered(UiSystem ui, UiButton b)
    {
        Vector2 centre = b.CanvasRect.Center;
        return UiSystem.Handler(ui.HitTest(centre)) != b;
    }
}
