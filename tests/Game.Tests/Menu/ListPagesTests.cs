using Vireo.Game.Menu;
using Xunit;

namespace Vireo.Game.Tests.Menu;

public class ListPagesTests
{
    private static List<string> Items(int n) => Enumerable.Range(1, n).Select(i => "item " + i).ToList();

    [Theory]
    // items, page asked for, page shown, first row, last row shown, text
    [InlineData(0, 0, 0, null, null, "page 1 of 1")]
    [InlineData(5, 0, 0, "item 1", "item 5", "page 1 of 1")]
    [InlineData(6, 1, 1, "item 6", "item 6", "page 2 of 2")]
    [InlineData(12, 2, 2, "item 11", "item 12", "page 3 of 3")]
    [InlineData(6, 4, 1, "item 6", "item 6", "page 2 of 2")] // a page gone (drives deleted, a watch's page): the last there is
    [InlineData(5, 1, 0, "item 1", "item 5", "page 1 of 1")] // the last item of page 2 deleted
    [InlineData(3, -1, 0, "item 1", "item 3", "page 1 of 1")]
    public void A_page_shows_its_rows_and_a_page_that_went_away_shows_the_last(int count, int asked, int shown, string? first, string? last, string text)
    {
        var pages = new ListPages<string>(5) { Page = asked };
        pages.Fill(Items(count));

        Assert.Equal(shown, pages.Page);
        Assert.Equal(first, pages.At(0));
        var lastRow = Enumerable.Range(0, 5).LastOrDefault(r => pages.At(r) != null);
        Assert.Equal(last, count == 0 ? null : pages.At(lastRow));
        Assert.Equal(text, pages.PageText);
        Assert.Null(pages.At(5));
        Assert.Null(pages.At(-1));
    }

    [Fact]
    public void Turning_stops_at_either_end()
    {
        var pages = new ListPages<string>(5);
        pages.Fill(Items(10));

        Assert.False(pages.Previous());
        Assert.True(pages.Next());
        Assert.Equal("item 6", pages.At(0));
        Assert.False(pages.Next());
        Assert.Equal(1, pages.Page);
        Assert.True(pages.Previous());
        Assert.Equal(0, pages.Page);

        pages.Fill(Items(5));
        Assert.False(pages.Next()); // exactly one full page: no empty second page
    }
}
