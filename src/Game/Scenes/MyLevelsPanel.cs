/*
 * Builds the controls of one panel and hands them to a MyLevelsList, which owns the behaviour
 * behind them. Build makes the page frame, then a fixed set of row slots, then the paging and
 * footer buttons, and last the hidden delete dialog. Texts start empty and buttons call back into
 * the list, so no level is read here. A row's buttons pass their slot on the page, counted from
 * zero, not a level.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Menu;

namespace Vireo.Game.Scenes;

/// <summary>The main menu's "My levels" panel: a page of the player's levels, each with play, edit, export and delete, and the delete confirmation.</summary>
internal static class MyLevelsPanel
{
    // The title and detail leave room for four buttons.
    private static readonly ListPageKit.RowText RowText = new(TitleWidth: 520, TitleSize: 26f, DetailWidth: 560, DetailSize: 18f);

    /// <summary>
    /// Writes its results into the list's fields instead of returning them; a second call with the
    /// same list would build another panel and point the list at that one.
    /// </summary>
    public static void Build(SceneObject canvas, MyLevelsList list)
    {
        var (panel, status, card) = ListPageKit.Page(canvas, "MyLevelsPanel", "MY LEVELS", "MyLevelsStatus");
        list.Panel = panel;
        list.StatusText = status;
        // Sized by the list's own page length, so slots and list agree on how many rows a page
        // has.
        var rows = new SceneObject[MyLevelsList.RowsPerPage];
        var titles = new UiText[rows.Length];
        var details = new UiText[rows.Length];
        var play = new UiButton[rows.Length];
        var edit = new UiButton[rows.Length];
        var export = new UiButton[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            // A for loop has one variable shared by all its lambdas; without this copy each button
            // would pass rows.Length, one past the last slot, when pressed.
            var row = r;
            var o = rows[r] = ListPageKit.Row(card, r, RowText, out titles[r], out details[r]);
            // Names and operations count from 1 while the callback gets the zero-based slot: the
            // first row's button is "PlayOwn1" and calls Play(0). The x offsets leave 8 units
            // between buttons: 588 + 100 + 8 = 696.
            play[r] = MenuKit.Button(o, "PlayOwn" + (r + 1), "Play", Anchor.TopLeft, new Vector2(588, 12), new Vector2(100, 50), MenuKit.Go, 22f, () => list.Play(row), operation: "Play " + (r + 1));
            edit[r] = MenuKit.Button(o, "EditOwn" + (r + 1), "Edit", Anchor.TopLeft, new Vector2(696, 12), new Vector2(100, 50), MenuKit.Blue, 22f, () => list.Edit(row), operation: "Edit " + (r + 1));
            export[r] = MenuKit.Button(o, "ExportOwn" + (r + 1), "Export", Anchor.TopLeft, new Vector2(804, 12), new Vector2(100, 50), MenuKit.Slate, 22f, () => list.Export(row), operation: "Export " + (r + 1));
            // Unlike the other three, this button is not handed to the list.
            MenuKit.Button(o, "DeleteOwn" + (r + 1), "Delete", Anchor.TopLeft, new Vector2(912, 12), new Vector2(96, 50), MenuKit.Danger, 22f, () => list.Delete(row), operation: "Delete " + (r + 1));
        }
        // The arrays run in parallel: one index means the same row in each.
        list.Rows = rows;
        list.Titles = titles;
        list.Details = details;
        list.PlayButtons = play;
        list.EditButtons = edit;
        list.ExportButtons = export;
        list.FolderText = MenuKit.Text(panel, "FolderText", "", Anchor.Top, new Vector2(0, 560), new Vector2(1100, 26), 17f, MenuKit.Muted);
        // The page and its arrows between Back and Look again, clear of both.
        list.PageText = MenuKit.Text(panel, "PageText", "", Anchor.Bottom, new Vector2(0, -96), new Vector2(180, 30), 20f, MenuKit.Muted);
        MenuKit.Button(panel, "PreviousPage", "<", Anchor.Bottom, new Vector2(-124, -90), new Vector2(64, 48), MenuKit.Slate, 28f, list.PreviousPage);
        MenuKit.Button(panel, "NextPage", ">", Anchor.Bottom, new Vector2(124, -90), new Vector2(64, 48), MenuKit.Slate, 28f, list.NextPage);
        MenuKit.Button(panel, "BackMyLevels", "Back", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(200, 64), MenuKit.Slate, 30f, list.Close, operation: nameof(MyLevelsList.Close));
        // Create takes 40 to 280 units from the right edge, so 290 leaves a gap of 10.
        MenuKit.Button(panel, "RefreshMyLevels", "Look again", Anchor.BottomRight, new Vector2(-290, -36), new Vector2(180, 64), MenuKit.Slate, 24f, list.Refresh, operation: nameof(MyLevelsList.Refresh));
        MenuKit.Button(panel, "CreateOwn", "Create", Anchor.BottomRight, new Vector2(-40, -36), new Vector2(240, 64), MenuKit.Go, 30f, list.Create, operation: nameof(MyLevelsList.Create));

        // Starts inactive; its two buttons call DeleteYes and DeleteNo without a row, so the list
        // itself must remember which level was asked about.
        var dialog = MenuKit.Group(panel, "DeleteDialog", active: false);
        MenuKit.Shade(dialog, "Shade", MenuKit.Dim);
        var d = MenuKit.Card(dialog, "Dialog", Anchor.Center, Vector2.Zero, new Vector2(560, 250));
        list.DeleteText = MenuKit.Text(d, "DeleteText", "", Anchor.Top, new Vector2(0, 40), new Vector2(500, 70), 26f, MenuKit.Ink, bold: true);
        MenuKit.Button(d, "DeleteYes", "Delete", Anchor.Bottom, new Vector2(-110, -34), new Vector2(190, 64), MenuKit.Danger, 28f, list.DeleteYes, operation: nameof(MyLevelsList.DeleteYes));
        MenuKit.Button(d, "DeleteNo", "Keep it", Anchor.Bottom, new Vector2(110, -34), new Vector2(190, 64), MenuKit.Slate, 28f, list.DeleteNo, operation: nameof(MyLevelsList.DeleteNo));
        list.DeleteDialog = dialog;
    }
}
