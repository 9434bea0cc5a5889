using System.Numerics;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Menu;

namespace Vireo.Game.Scenes;

/// <summary>The main menu's "Replays" panel: a page of kept drives, each to watch or export.</summary>
internal static class ReplaysPanel
{
    public static void Build(SceneObject canvas, ReplaysList list)
    {
        var panel = MenuKit.Group(canvas, "ReplaysPanel", active: false);
        list.Panel = panel;
        MenuKit.Shade(panel, "Shade", new Rgba(6, 10, 18, 200));
        MenuKit.Text(panel, "Header", "REPLAYS", Anchor.Top, new Vector2(0, 24), new Vector2(700, 60), 48f, MenuKit.Gold, bold: true);
        list.StatusText = MenuKit.Text(panel, "ReplaysStatus", "", Anchor.Top, new Vector2(0, 84), new Vector2(1100, 30), 21f, MenuKit.Ink);
        var card = MenuKit.Card(panel, "ListCard", Anchor.Top, new Vector2(0, 122), new Vector2(1040, 430));
        var rows = new SceneObject[ReplaysList.RowsPerPage];
        var titles = new UiText[rows.Length];
        var details = new UiText[rows.Length];
        var watch = new UiButton[rows.Length];
        var export = new UiButton[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var row = r;
            var y = 14f + r * 82f;
            var o = MenuKit.Group(card, "Row" + (r + 1), active: false);
            rows[r] = o;
            o.Add(new UiImage { Anchor = Anchor.TopLeft, Offset = new Vector2(12, y), Size = new Vector2(1016, 74), Color = new Rgba(30, 40, 60, 200), Roundness = 0.2f, BlocksPointer = false });
            titles[r] = MenuKit.Text(o, "Title", "", Anchor.TopLeft, new Vector2(16, 6), new Vector2(760, 34), 24f, MenuKit.Ink, bold: true, align: TextAlign.Left);
            details[r] = MenuKit.Text(o, "Detail", "", Anchor.TopLeft, new Vector2(16, 40), new Vector2(760, 28), 17f, MenuKit.Muted, align: TextAlign.Left);
            watch[r] = MenuKit.Button(o, "WatchReplay" + (r + 1), "Watch", Anchor.TopLeft, new Vector2(800, 12), new Vector2(104, 50), MenuKit.Go, 22f, () => list.Watch(row), operation: "Watch " + (r + 1));
            export[r] = MenuKit.Button(o, "ExportReplay" + (r + 1), "Export", Anchor.TopLeft, new Vector2(912, 12), new Vector2(104, 50), MenuKit.Slate, 22f, () => list.Export(row), operation: "Export " + (r + 1));
        }
        list.Rows = rows;
        list.Titles = titles;
        list.Details = details;
        list.WatchButtons = watch;
        list.ExportButtons = export;
        list.FolderText = MenuKit.Text(panel, "ReplaysFolder", "", Anchor.Top, new Vector2(0, 560), new Vector2(1100, 26), 16f, MenuKit.Muted);
        list.PageText = MenuKit.Text(panel, "ReplaysPage", "", Anchor.Bottom, new Vector2(0, -96), new Vector2(300, 30), 20f, MenuKit.Muted);
        MenuKit.Button(panel, "ReplaysPrevious", "<", Anchor.Bottom, new Vector2(-200, -90), new Vector2(64, 48), MenuKit.Slate, 28f, list.PreviousPage, operation: nameof(ReplaysList.PreviousPage));
        MenuKit.Button(panel, "ReplaysNext", ">", Anchor.Bottom, new Vector2(200, -90), new Vector2(64, 48), MenuKit.Slate, 28f, list.NextPage, operation: nameof(ReplaysList.NextPage));
        MenuKit.Button(panel, "BackReplays", "Back", Anchor.BottomLeft, new Vector2(40, -36), new Vector2(200, 64), MenuKit.Slate, 30f, list.Close, operation: nameof(ReplaysList.Close));
        MenuKit.Button(panel, "RefreshReplays", "Look again", Anchor.BottomRight, new Vector2(-40, -36), new Vector2(200, 64), MenuKit.Slate, 24f, list.Refresh, operation: nameof(ReplaysList.Refresh));
    }
}
