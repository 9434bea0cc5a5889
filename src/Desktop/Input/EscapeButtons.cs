using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Desktop.Input;

/// <summary>
/// What Escape (and a gamepad's Start) does: it clicks the topmost shown, interactable,
/// uncovered button whose object name is in <see cref="Names"/> or starts with "Back" — a
/// dialog's "no"/"later", a panel's back button ("Back", "BackModeSelct", "BackfromGroundLvl",
/// …). Names are compared exactly; the list is the one place to add a new one. Pausing and
/// resuming a level is the level's own key handling (the gameplay scene's pause key), not done
/// here, so one press never pauses and resumes at once. A full-screen ad covers every button of
/// the game, so while one is up Escape does nothing (the ad is closed with its own button).
/// </summary>
internal static class EscapeButtons
{
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        "No", "NoBtn", "May_Be_Later", "Close", "CloseBtn", "Cancel",
    };

    private const string BackPrefix = "Back";

    /// <summary>Whether a button of this name is one Escape stands for.</summary>
    public static bool IsEscapeName(string name) =>
        Names.Contains(name) || name.StartsWith(BackPrefix, StringComparison.Ordinal);

    /// <summary>The button Escape would click now, or null.</summary>
    public static UiButton? Find(UiSystem ui)
    {
        UiButton? found = null;
        foreach (var e in ui.ShownElements())
        {
            if (e is UiButton { Interactable: true } b && IsEscapeName(b.Owner.Name) && !Covered(ui, b))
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
