using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Level;
using Vireo.Game.Level.Replays;

namespace Vireo.Game.Menu;

/// <summary>
/// "Replays" in the main menu: the kept drives beside the save — the best run of each level, the
/// drives the player kept (a Show me), the drives passed on to the player (files put into the
/// replays folder by hand), and the last drives —
/// a page of rows at a time, each to watch or export. A file that cannot be watched here (damaged,
/// another version of the game, a level changed since) is listed with the reason, and cannot be
/// watched.
/// </summary>
public sealed class ReplaysList : Behaviour
{
    public const int RowsPerPage = 5;

    [Required] public SceneObject Panel = null!;
    [Required] public SceneObject ModePanel = null!;

    /// <summary>The main menu, whose level lists a watch may go back to.</summary>
    [Required] public MainMenu Menu = null!;
    [Required(MinCount = RowsPerPage)] public SceneObject[] Rows = null!;
    [Required(MinCount = RowsPerPage)] public UiText[] Titles = null!;
    [Required(MinCount = RowsPerPage)] public UiText[] Details = null!;
    [Required(MinCount = RowsPerPage)] public UiButton[] WatchButtons = null!;
    [Required(MinCount = RowsPerPage)] public UiButton[] ExportButtons = null!;
    [Required] public UiText PageText = null!;
    [Required] public UiText StatusText = null!;
    [Required] public UiText FolderText = null!;

    /// <summary>One kept drive of the list.</summary>
    public sealed record Entry(string Path, string Kind, ReplayFile? File, string? Problem, LevelLayout? OwnLevel);

    private readonly ListPages<Entry> pages = new(RowsPerPage);

    public IReadOnlyList<Entry> Entries => pages.Items;

    /// <summary>The page shown (from 0).</summary>
    public int Page => pages.Page;

    protected override void OnStart()
    {
        // Back from a watch: the menu opens where it was asked for, with the showroom behind it as
        // on the way there (the garage is the main panel's backdrop).
        var back = ReplaySession.TakeReturn(Runtime);
        if (back != null)
        {
            Menu.Cam1.SetActive(false);
            Menu.Cam2.SetActive(true);
        }
        switch (back)
        {
            case { Panel: WatchPlace.ReplaysList } place:
                Menu.MainPanel.SetActive(false);
                Open(place.Page);
                break;
            case { } place:
                Menu.MainPanel.SetActive(false);
                if (place.Panel == Menu.GroundLevelPanel.Name)
                {
                    Menu.GroundLevelFnc();
                }
                else if (place.Panel == Menu.ParkingLevelPanel.Name)
                {
                    Menu.ParkingLevelFnc();
                }
                else
                {
                    Menu.MultiLevelFnc();
                }
                break;
        }
    }

    public void Open() => Open(0);

    /// <summary>Shows the list at page <paramref name="at"/> (the last there is, when fewer are left).</summary>
    public void Open(int at)
    {
        Panel.SetActive(true);
        ModePanel.SetActive(false);
        pages.Page = at;
        Refresh();
    }

    public void Close()
    {
        Panel.SetActive(false);
        ModePanel.SetActive(true);
    }

    /// <summary>Reads the replays folder again: best runs, then drives kept, then drives passed on, then the last drives, newest first.</summary>
    public void Refresh()
    {
        var entries = new List<Entry>();
        if (ReplayShelf.Of(Runtime) is not { } shelf)
        {
            pages.Fill(entries);
            StatusText.Text = "This game keeps no files: its drives are not kept";
            FolderText.Text = "";
            ShowPage();
            return;
        }
        var own = Vireo.Game.Level.Editor.OwnLevelStore.For(Runtime).Folder;
        foreach (var path in Files(shelf.BestFolder).Order(StringComparer.Ordinal))
        {
            entries.Add(Read(path, "best run", own));
        }
        foreach (var path in Files(shelf.KeptFolder).Order(StringComparer.Ordinal))
        {
            entries.Add(Read(path, "kept", own));
        }
        foreach (var (path, _, _) in shelf.Imported(own))
        {
            entries.Add(Read(path, "passed on", own));
        }
        foreach (var (_, path) in shelf.Recent().OrderByDescending(r => r.Number))
        {
            entries.Add(Read(path, "recent", own));
        }
        pages.Fill(entries);
        var bad = entries.Count(e => e.Problem != null);
        StatusText.Text = entries.Count == 0
            ? "No drives kept yet: every drive of a level is kept here"
            : $"{entries.Count} kept drive{(entries.Count == 1 ? "" : "s")}{(bad > 0 ? $", {bad} that cannot be watched here" : "")}";
        FolderText.Text = "Replays folder (put drives passed on to you here): " + shelf.Folder;
        ShowPage();
    }

    private static IEnumerable<string> Files(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayFile.Extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    private static Entry Read(string path, string kind, string ownLevels)
    {
        try
        {
            var file = ReplayFile.Load(path);
            var problem = ReplayCheck.Problem(file.Header, null, ownLevels, out var level);
            return new Entry(path, kind, file, problem, level);
        }
        catch (Vehicle.Drives.DriveFormatException e)
        {
            return new Entry(path, kind, null, e.Message, null);
        }
    }

    private void ShowPage()
    {
        PageText.Text = pages.PageText;
        for (var r = 0; r < RowsPerPage; r++)
        {
            var e = pages.At(r);
            Rows[r].SetActive(e != null);
            if (e == null)
            {
                continue;
            }
            Titles[r].Text = e.File is { } f ? Title(f.Header) : System.IO.Path.GetFileName(e.Path);
            if (e.Problem != null)
            {
                Details[r].Text = $"{e.Kind} · cannot be watched: {e.Problem}";
                Details[r].Color = new Rgba(255, 110, 100);
            }
            else
            {
                var h = e.File!.Header;
                Details[r].Text = $"{e.Kind} · {(h.Driver == ReplayHeader.PlayerDriver ? "you" : "the autopilot")} · {h.Recorded.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}";
                Details[r].Color = new Rgba(170, 182, 200);
            }
            WatchButtons[r].Interactable = e.Problem == null;
            ExportButtons[r].Interactable = e.File != null;
        }
    }

    private static string Title(ReplayHeader h)
    {
        var jeep = h.JeepName.StartsWith("Jeep ", StringComparison.Ordinal) ? h.JeepName[5..] : h.JeepName;
        var how = h.ShowMe ? "Show me" : h.End switch
        {
            DriveEnd.Parked => $"{h.Stars} star{(h.Stars == 1 ? "" : "s")} in {(int)h.Seconds / 60}:{(int)h.Seconds % 60:00}",
            DriveEnd.Failed => "crashed out",
            DriveEnd.Quit => "the game closed",
            _ => "left",
        };
        return $"{h.LevelName} · {jeep} · {how}";
    }

    public void NextPage()
    {
        if (pages.Next())
        {
            ShowPage();
        }
    }

    public void PreviousPage()
    {
        if (pages.Previous())
        {
            ShowPage();
        }
    }

    private Entry? Row(int r) => pages.At(r);

    /// <summary>Watches row <paramref name="r"/>'s drive in the gameplay scene.</summary>
    public void Watch(int r)
    {
        if (Row(r) is { File: { } file, Problem: null } e)
        {
            ReplaySession.Begin(Runtime, file, e.Path, ReplayPurpose.Watch, ownLevel: e.OwnLevel, returnPlace: WatchPlace.Replays(pages.Page));
        }
    }

    /// <summary>Copies row <paramref name="r"/>'s drive into the exports folder beside the save.</summary>
    public void Export(int r)
    {
        if (Row(r) is not { File: { } file } || ReplayShelf.Of(Runtime) is not { } shelf)
        {
            return;
        }
        try
        {
            var path = shelf.Export(file);
            StatusText.Text = "Exported to " + path;
            Log("exported " + path);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            StatusText.Text = "Not exported: " + x.Message;
        }
    }
}
