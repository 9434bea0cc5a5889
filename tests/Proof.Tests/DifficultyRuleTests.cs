/*
 * Pins down which score sequences count as a mode getting steadily harder, and the exact text
 * reported for each break. Scores and expected messages are written as compact strings, split by
 * the test and compared in order with what the rule returns. A second test covers input the rule
 * refuses with an exception.
 */
namespace Vireo.Proof.Tests;

public sealed class DifficultyRuleTests
{
    [Theory]
    [InlineData("1 2 3 4", "")]
    [InlineData("1 2 2 4", "")]                         // equal neighbours
    [InlineData("1 3 2.8 4", "")]                       // one fall of a fifteenth
    [InlineData("1 3 2.7 4", "")]                       // one fall of exactly a tenth
    [InlineData("1 3 2.6 4", "L3 scores 2.60 after 3.00 (13.3% lower), more than a tenth")]
    [InlineData("1 3 2.9 4 3.9 5", "L3 scores 2.90 after 3.00 (3.3% lower), one of 2 falls|L5 scores 3.90 after 4.00 (2.5% lower), one of 2 falls")]
    [InlineData("1.1 1 3 4", "L1 scores 1.10, but L2 is easier (1.00)")]
    [InlineData("1 3 4 3.9", "L4 scores 3.90, but L3 is harder (4.00)")]
    [InlineData("2 1", "L1 scores 2.00, but L2 is easier (1.00)|L2 scores 1.00, but L1 is harder (2.00)|L2 scores 1.00 after 2.00 (50.0% lower), more than a tenth")]
    [InlineData("5", "")]
    public void AModeGetsHarderLevelByLevel_WithEqualNeighboursAndOneSmallFallAllowed(string scores, string breaks)
    {
        var s = scores.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var names = Enumerable.Range(1, s.Count).Select(i => $"L{i}").ToList();
        // Splitting an empty string would give one empty entry, so no expected breaks needs its
        // own empty array. Order counts: "2 1" reports the first level, then the last, then the
        // fall, as 1 is below 0.9 × 2 = 1.8.
        Assert.Equal(breaks.Length == 0 ? Array.Empty<string>() : breaks.Split('|'), DifficultyRule.Breaks(names, s));
    }

    [Theory]
    [InlineData(1, 2, "1 level names for 2 scores")]
    [InlineData(0, 0, "no scores: a mode has at least one level")]
    public void ScoresThatDoNotMatchTheirLevels_AreRefused(int names, int scores, string message)
    {
        // Unequal counts are refused before emptiness is checked, so only 0 and 0 reaches the
        // second message.
        var e = Assert.Throws<ArgumentException>(() => DifficultyRule.Breaks(Enumerable.Repeat("L", names).ToList(), Enumerable.Repeat(1f, scores).ToList()));
        Assert.Equal(message, e.Message);
    }
}
