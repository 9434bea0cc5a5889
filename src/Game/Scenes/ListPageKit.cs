using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;

namespace Vireo.Game.Scenes;

/// <summary>
/// The main menu's list pages ("My levels", "Replays") share one look: a shaded page with a gold
/// header and a status line, a card of five rows, each a backing with a title and a detail line,
/// the row's buttons to the right of the text.
/// </summary>
internal static class ListPageKit
{
    /// <summary>How a list's row texts are sized (their widths leave room for the row's buttons).</summary>
    public readonly record struct RowText(float TitleWidth, float TitleSize, float DetailWidth, float DetailSize);

    /// <summary>The page (inactive), its status line and the card its rows lie on.</summary>
    public static (SceneObject Panel, UiText Status, SceneObject Card) Page(SceneObject canvas, string name, string header, string statusName)
    {
        var panel = MenuKit.Group(canvas, name, active: false);
        MenuKit.Shade(panel, "Shade", new Rgba(6, 10, 18, 200));
        MenuKit.Text(panel, "Header", header, Anchor.Top, new Vector2(0, 24), new Vector2(700, 60), 48f, MenuKit.Gold, bold: true);
        var status = MenuKit.Text(panel, statusName, "", Anchor.Top, new Vector2(0, 84), new Vector2(1100, 30), 21f, MenuKit.Ink);
        var card = MenuKit.Card(panel, "ListCard", Anchor.Top, new Vector2(0, 122), new Vector2(1040, 430));
        return (panel, status, card);
    }

    /// <summary>Row <paramref name="r"/> (from 0) of the card, inactive until the list fills it; its children (the row's buttons) lie on its backing.</summary>
    public static SceneObject Row(SceneObject card, int r, RowText text, out UiText title, out UiText detail)
    {
        var y = 14f + r * 82f;
        var o = MenuKit.Group(card, "Row" + (r + 1), active: false);
        o.Add(new UiImage { Anchor = Anchor.TopLeft, Offset = new Vector2(12, y), Size = new Vector2(1016, 74), Color = new Rgba(30, 40, 60, 200), Roundness = 0.2f, BlocksPointer = false });
        title = MenuKit.Text(o, "Title", "", Anchor.TopLeft, new Vector2(16, 6), new Vector2(text.TitleWidth, 34), text.TitleSize, MenuKit.Ink, bold: true, align: TextAlign.Left);
        detail = MenuKit.Text(o, "Detail", "", Anchor.TopLeft, new Vector2(16, 40), new Vector2(text.DetailWidth, 28), text.DetailSize, MenuKit.Muted, align: TextAlign.Left);
        return o;
    }
}
