using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>Every level file of the game, mutated: each refused with file, level and field, or read as a sound level; nothing else thrown.</summary>
[Collection(InProcessGame.Name)]
public sealed class LevelMutationTests(ITestOutputHelper output)
{
    [Fact]
    public void MutatedLevelFiles_AreRefusedNamingFileLevelAndField_OrReadWhenStillSound()
    {
        var figures = LevelMutations.Run(rounds: 2, seed: 15);
        output.WriteLine($"{figures.Files} mutated files: {figures.Refused} refused, {figures.Taken} read as sound levels");
        Assert.True(figures.Faults.Count == 0, string.Join("\n", figures.Faults.Take(30)));
        Assert.True(figures.Refused > figures.Files / 2, "most mutations break a level; too few were refused to trust the trial");
    }
}
