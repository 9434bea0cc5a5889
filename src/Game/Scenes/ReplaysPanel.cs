/*
 * Lays out a page of row slots with paging and footer buttons, and connects it both ways to a
 * ReplaysList. The list receives the panel, texts, rows and row buttons through its fields, and
 * the buttons call the list's methods. The slots are made once and carry no drive of their own; a
 * press tells the list only which slot it came from.
 */
using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Menu;

namespace Vireo.Game.Scenes;

/// <summary>The main menu's "Replays" panel: a page of kept drives, each to watch or export.</summary>
internal static class ReplaysPanel
{
    // The title and detail leave room for two buttons.
    private static readonly ListPageKit.RowText RowText = new(TitleWidth: 760, TitleSize: 24f, DetailWidth: 760, DetailSize: 17f);

    /// <summary>
    /// The list must exist before this call, as the footer and paging buttons bind to its methods
    /// here.
    /// </summary>
    public static void Build(SceneObject canvas, ReplaysList list)
    {
        var (panel, status, card) = ListPageKit.Page(canvas, "ReplaysPanel", "REPLAYS", "ReplaysStatus");
        list.Panel = panel;
        list.StatusText = status;
        // The page length comes from the list, and the arrays below take theirs from this one, so
        // a change there resizes them together.
        var rows = new SceneObject[ReplaysList.RowsPerPage];
        var titles = new UiText[rows.Length];
        var details = new UiText[rows.Length];
        var watch = new UiButton[rows.Length];
        var export = new UiButton[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            // Each lambda needs its own copy: r is shared by the whole loop and ends at
            // rows.Length, which is no valid slot.
            var row = r;
            var o = rows[r] = ListPageKit.Row(card, r, RowText, out titles[r], out details[r]);
            // Watch ends at 800 + 104 = 904, 8 units before Export at 912; a wider button needs
            // the other moved and the title width checked.
            watch[r] = MenuKit.Button(o, "WatchReplay" + (r + 1), "Watch", Anchor.TopLeft, new Vector2(800, 12), new Vector2(104, 50), MenuKit.Go, 22f, () => list.Watch(row), operation: "Watch " + (r + 1));
            export[r] = MenuKit.Button(o, "ExportReplay" + (r + 1), "Export", Anchor.TopLeft, new Vector2(912, 12), new Vector2(104, 50), MenuKit.Slate, 22f, () => list.Export(row), operation: "Export " + (r + 1));
        }
        // Index r is the same row in each of these arrays, so they must keep one order.
        list.Rows = rows;
        list.Titles = titles;
        list.Details = details;
        list.WatchButtons = watch;
        list.ExportButtons = export;
        list.FolderText = MenuKit.Text(panel, "ReplaysFolder", "", Anchor.Top, new Vector2(0, 560), new Vector2(1100, 26), 16f, MenuKit.Muted);
        // The 300-wide text reaches 150 units either side of the middle; the arrows, 64 wide and
        // centred at 200, begin at 168.
        list.PageText = MenuKit.Text(panel, "ReplaysPage", "", Anchor.Bottom, new Vector2(0, -96), new Vector2(300, 30), 20f, MenuKit.Muted);
        MenuKit.Button(panel, "ReplaysPrevious", "<", Anchor.Bottom, new Vector2(-200, -90), new Vector2(64, 48), MenuKit.Slate, 28f, list.PreviousPage, operation: nameof(ReplaysList.PreviousPage));
        MenuKit.Button(panel, "ReplaysNext", ">", Anchor.Bottom, new Vector2(200, -90), new Vector2(64, 48), MenuKit.Slate, 28f, list.NextPage, operation: nameof(ReplaysList.NextPage));
        MenuKit.Button(panel, "BackReplays", "Back", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(200, 64), MenuKit.Slate, 30f, list.Close, operation: nameof(ReplaysList.Close));
        MenuKit.Button(panel, "RefreshReplays", "Look again", Anchor.BottomRight, new Vector2(-40, -36), new Vector2(200, 64), MenuKit.Slate, 24f, list.Refresh, operation: nameof(ReplaysList.Refresh));
    }
}
