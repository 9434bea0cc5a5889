/*
 * Plays seeded random events over the game in three runs: two with one seed, whose traces must be
 * equal, and a shorter one with another seed, whose trace must differ.
 */
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>A seeded monkey over every scene: no exception, the main menu always reachable, the same seed the same trace.</summary>
[Collection(InProcessGame.Name)]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Fact]
    public void RandomPlayOverEveryScene_ThrowsNothing_AndAlwaysReachesTheMainMenu_TheSameWayForTheSameSeed()
    {
        const int events = 600;
        var first = new Monkey(seed: 15).Run(events, episode: 100);
        var second = new Monkey(seed: 15).Run(events, episode: 100);
        output.WriteLine($"{first.Events} events, {first.Frames} frames, {first.Presses} presses, {first.Loads} scene loads, {first.Relaunches} relaunches, the main menu reached {first.MainMenuChecks} times; {first.Trace.Count} trace lines");

        Assert.True(first.Faults.Count == 0, string.Join("\n\n", first.Faults));
        // One main menu check is expected per episode: 600 events in episodes of 100 make 6.
        Assert.Equal(events / 100, first.MainMenuChecks);
        Assert.True(first.Presses > events / 4, $"only {first.Presses} presses: the monkey found too few buttons to test anything");
        Assert.Equal(first.Trace, second.Trace);
        var other = new Monkey(seed: 16).Run(200, episode: 100);
        // Only as many lines as the shorter run traced are compared, since a difference in length
        // alone would prove nothing about the seed.
        Assert.NotEqual(first.Trace.Take(other.Trace.Count), other.Trace);
    }
}
