using System.Globalization;

namespace Vireo.Proof.Tests;

/// <summary>
/// How a mode's levels get harder, read from the scores of their drives in level order: the first
/// level is the easiest, the last the hardest, and the score never falls from one level to the next
/// but at most once, and then to no less than nine tenths of the level before (two levels that
/// drive alike may stand either way round). Equal scores are fine.
/// </summary>
public static class DifficultyRule
{
    /// <summary>The share of the level before that the one fall keeps at least.</summary>
    public const float DipFloor = 0.9f;

    /// <summary>What breaks the rule, one line each, naming the levels; empty when the order holds.</summary>
    public static IReadOnlyList<string> Breaks(IReadOnlyList<string> names, IReadOnlyList<float> scores)
    {
        if (names.Count != scores.Count)
        {
            throw new ArgumentException($"{names.Count} level names for {scores.Count} scores");
        }
        if (scores.Count == 0)
        {
            throw new ArgumentException("no scores: a mode has at least one level");
        }
        var breaks = new List<string>();
        var easiest = scores.Min();
        if (scores[0] != easiest)
        {
            breaks.Add(string.Create(CultureInfo.InvariantCulture, $"{names[0]} scores {scores[0]:0.00}, but {names[scores.ToList().IndexOf(easiest)]} is easier ({easiest:0.00})"));
        }
        var hardest = scores.Max();
        if (scores[^1] != hardest)
        {
            breaks.Add(string.Create(CultureInfo.InvariantCulture, $"{names[^1]} scores {scores[^1]:0.00}, but {names[scores.ToList().IndexOf(hardest)]} is harder ({hardest:0.00})"));
        }
        var dips = Enumerable.Range(1, scores.Count - 1).Where(i => scores[i] < scores[i - 1]).ToList();
        foreach (var i in dips)
        {
            var fall = string.Create(CultureInfo.InvariantCulture, $"{names[i]} scores {scores[i]:0.00} after {scores[i - 1]:0.00} ({1f - scores[i] / scores[i - 1]:0.0%} lower)");
            if (dips.Count > 1)
            {
                breaks.Add($"{fall}, one of {dips.Count} falls");
            }
            else if (scores[i] < DipFloor * scores[i - 1])
            {
                breaks.Add($"{fall}, more than a tenth");
            }
        }
        return breaks;
    }
}
