namespace Vireo.Game.Tests.Architecture;

/// <summary>
/// Dependencies inside the game run one way: no namespace of src/Game names a type of another
/// that names one of it back, directly or round a longer ring (a file in one namespace naming a
/// type declared in another counts as a dependency). A data type two namespaces share lives in
/// the lower one; where a lower one needs to hear from a higher one, it declares a small interface
/// and the higher one implements it.
/// </summary>
public sealed class NamespaceLoopTests
{
    [Fact]
    public void NoNamespaceOfTheGame_DependsOnItselfRoundALoop()
    {
        var edges = NamespaceGraph.Edges("src/Game");
        Assert.Contains(edges, e => e.From == "Vireo.Game.Scenes" && e.To == "Vireo.Game.Level"); // the reading works at all
        var loops = NamespaceGraph.Loops(edges.Select(e => (e.From, e.To)));

        Assert.True(loops.Count == 0, string.Join("\n", loops.Select(loop =>
            "loop: " + string.Join(" ⇄ ", loop) + "\n" + string.Join("\n", edges
                .Where(e => loop.Contains(e.From) && loop.Contains(e.To))
                .GroupBy(e => (e.From, e.To))
                .Select(g => $"  {g.Key.From} -> {g.Key.To}: " + string.Join(", ", g.Select(e => $"{e.File} names {e.Type}")))))));
    }

    public static TheoryData<string, string> Graphs => new()
    {
        { "A>B B>A", "A B" },
        { "A>B B>C C>A D>A", "A B C" },
        { "A>B B>C A>C", "" },
        { "A>B B>A C>D D>C", "A B|C D" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void TheLoopsFound_AreTheRingsOfTheGraph(string graph, string expected)
    {
        var edges = graph.Split(' ').Select(e => e.Split('>')).Select(p => (p[0], p[1]));
        Assert.Equal(expected, string.Join("|", NamespaceGraph.Loops(edges).Select(l => string.Join(" ", l))));
    }
}
