using Vireo.Engine.Core;
using Vireo.Engine.Ui;
using Vireo.Game.Files;
using Vireo.Game.Level;
using Vireo.Game.Level.Editor;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

/// <summary>
/// "My levels" in the main menu: the player's own levels from the levels folder beside the save,
/// a page of rows at a time, each to play, edit, export or delete (after a confirmation), with its
/// best time and stars; a file that fails the level checks is listed with its error. Also the
/// main menu's Create, which opens the level editor.
/// </summary>
public sealed class MyLevelsList : Behaviour
{
    public const int RowsPerPage = 5;

    [Required] public SceneObject Panel = null!;
    [Required] public SceneObject MainPanel = null!;
    [Required] public SceneObject ModePanel = null!;
    [Required(MinCount = RowsPerPage)] public SceneObject[] Rows = null!;
    [Required(MinCount = RowsPerPage)] public UiText[] Titles = null!;
    [Required(MinCount = RowsPerPage)] public UiText[] Details = null!;
    [Required(MinCount = RowsPerPage)] public UiButton[] PlayButtons = null!;
    [Required(MinCount = RowsPerPage)] public UiButton[] EditButtons = null!;
    [Required(MinCount = RowsPerPage)] public UiButton[] ExportButtons = null!;
    [Required] public UiText PageText = null!;
    [Required] public UiText StatusText = null!;
    [Required] public UiText FolderText = null!;
    [Required] public SceneObject DeleteDialog = null!;
    [Required] public UiText DeleteText = null!;

    private readonly ListPages<OwnLevelEntry> pages = new(RowsPerPage);
    private OwnLevelEntry? toDelete;

    public IReadOnlyList<OwnLevelEntry> Entries => pages.Items;

    private OwnLevelStore Store => OwnLevelStore.For(Runtime);

    protected override void OnStart()
    {
        var own = OwnLevelPlay.Of(Runtime);
        if (own.OpenMyLevels)
        {
            // Back from one of these levels: the list again.
            own.OpenMyLevels = false;
            MainPanel.SetActive(false);
            ModePanel.SetActive(false);
            Open();
        }
    }

    /// <summary>The mode panel's "My levels": reads the folder again and shows the first page.</summary>
    public void Open()
    {
        Panel.SetActive(true);
        ModePanel.SetActive(false);
        pages.Page = 0;
        Refresh();
    }

    public void Close()
    {
        Panel.SetActive(false);
        DeleteDialog.SetActive(false);
        ModePanel.SetActive(true);
    }

    /// <summary>Reads the levels folder (files put there by hand are imported so).</summary>
    public void Refresh()
    {
        pages.Fill(Store.List());
        var entries = pages.Items;
        FolderText.Text = "Levels folder: " + Store.Folder;
        var broken = entries.Count(e => e.Layout == null);
        StatusText.Text = entries.Count == 0
            ? "No levels of your own yet: press Create to build one, or put level files in the folder below"
            : $"{entries.Count} level{(entries.Count == 1 ? "" : "s")}{(broken > 0 ? $", {broken} that cannot be played (damaged or changed by hand)" : "")}";
        ShowPage();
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
            Titles[r].Text = e.Title;
            if (e.Layout == null)
            {
                Details[r].Text = e.Error ?? "cannot be read";
                Details[r].Color = new Rgba(255, 110, 100);
            }
            else
            {
                Details[r].Text = OwnLevelStore.DetailText(e) + " · " + OwnLevelStore.BestText(Prefs, e.Name);
                Details[r].Color = new Rgba(170, 182, 200);
            }
            PlayButtons[r].Interactable = e.Layout != null;
            EditButtons[r].Interactable = e.Layout != null;
            ExportButtons[r].Interactable = true;
        }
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

    private OwnLevelEntry? Row(int r) => pages.At(r);

    /// <summary>Plays row <paramref name="r"/>'s level under the normal rules (no coins); its Back returns to this list.</summary>
    public void Play(int r)
    {
        if (Row(r) is not { Layout: { } layout } e)
        {
            return;
        }
        OwnLevelPlay.Of(Runtime).Play(layout, OwnLevelOrigin.MyLevels, e.Name);
        Runtime.Scenes.Load(SceneNames.GamePlay);
    }

    public void Edit(int r)
    {
        if (Row(r) is not { Layout: not null } e)
        {
            return;
        }
        LevelEditor.OpenNext(Runtime, e);
        Runtime.Scenes.Load(SceneNames.LevelEditor);
    }

    public void Export(int r)
    {
        if (Row(r) is not { } e)
        {
            return;
        }
        try
        {
            var path = FileExchange.Export(e.Path, Store.ExportFolder);
            StatusText.Text = "Exported to " + path;
            Log("exported " + path);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            StatusText.Text = $"Not exported: {x.Message}";
        }
    }

    /// <summary>Asks before deleting row <paramref name="r"/>'s level.</summary>
    public void Delete(int r)
    {
        if (Row(r) is not { } e)
        {
            return;
        }
        toDelete = e;
        DeleteText.Text = $"Delete {e.Title}? Its file goes for good.";
        DeleteDialog.SetActive(true);
    }

    public void DeleteYes()
    {
        DeleteDialog.SetActive(false);
        if (toDelete is not { } e)
        {
            return;
        }
        toDelete = null;
        string said;
        try
        {
            File.Delete(e.Path);
            Prefs.SetInt(OwnLevelStore.BestStarsKey(e.Name), 0);
            said = $"Deleted {e.Title}";
            Log("deleted " + e.Path);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            said = $"Not deleted: {x.Message}";
        }
        Refresh();
        StatusText.Text = said;
    }

    public void DeleteNo()
    {
        toDelete = null;
        DeleteDialog.SetActive(false);
    }

    /// <summary>The main menu's Create: the level editor, going on with the level last worked on (a new one after leaving it).</summary>
    public void Create() => Runtime.Scenes.Load(SceneNames.LevelEditor);
}
