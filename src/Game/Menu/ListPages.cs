namespace Vireo.Game.Menu;

/// <summary>
/// The page arithmetic of a menu list shown a page of rows at a time ("My levels", "Replays"):
/// which page is shown, which item a row shows, and the "page 2 of 3" text. A page beyond the
/// last (after items went away) shows the last there is.
/// </summary>
public sealed class ListPages<T>
    where T : class
{
    private List<T> items = new();

    public ListPages(int rowsPerPage) => RowsPerPage = rowsPerPage;

    public int RowsPerPage { get; }

    /// <summary>The page shown, from 0; set it, then <see cref="Fill"/> keeps it within the pages there are.</summary>
    public int Page { get; set; }

    public IReadOnlyList<T> Items => items;

    public int PageCount => Math.Max(1, (items.Count + RowsPerPage - 1) / RowsPerPage);

    public string PageText => $"page {Page + 1} of {PageCount}";

    /// <summary>Takes a new list of items, keeping the page shown where there still is one.</summary>
    public void Fill(List<T> all)
    {
        items = all;
        Page = Math.Clamp(Page, 0, PageCount - 1);
    }

    /// <summary>The item row <paramref name="row"/> of the page shows, or null for an empty row.</summary>
    public T? At(int row)
    {
        var i = Page * RowsPerPage + row;
        return row >= 0 && row < RowsPerPage && i >= 0 && i < items.Count ? items[i] : null;
    }

    /// <summary>Turns to the next page; false on the last.</summary>
    public bool Next()
    {
        if ((Page + 1) * RowsPerPage >= items.Count)
        {
            return false;
        }
        Page++;
        return true;
    }

    /// <summary>Turns to the previous page; false on the first.</summary>
    public bool Previous()
    {
        if (Page == 0)
        {
            return false;
        }
        Page--;
        return true;
    }
}
