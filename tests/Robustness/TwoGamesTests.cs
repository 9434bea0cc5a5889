using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>Two copies of the game on one save keep what both earned.</summary>
public sealed class TwoGamesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-two-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TwoCompletionsOfGroundOneAtOnce_LeaveTheCoinsOfBoth()
    {
        var f = TwoGames.AtOnce(folder, rounds: 3);
        output.WriteLine($"{f.Rounds} rounds (each on a new save: two first starts at once); last: {f.Coins} coins in the save, {f.Earned} earned by both");
        Assert.True(f.Faults.Count == 0, string.Join("\n", f.Faults));
        Assert.Equal(388, f.Coins);
    }

    [StraceFact]
    public void ACopyLeftInTheMenu_WhileTheOtherOpensGroundThree_KeepsBothCopiesProgress_AndShowsItAfterItsLevel()
    {
        var fault = TwoGames.LeftInTheMenu(folder);
        Assert.True(fault == null, fault);
    }

    [WindowFact]
    public void TwoWindowsOnOneSave_CompletingGroundOneAtOnce_LeaveTheCoinsOfBoth()
    {
        var f = TwoGames.AtOnce(folder, rounds: 1, windows: true);
        output.WriteLine($"two windows: {f.Coins} coins in the save, {f.Earned} earned by both");
        Assert.True(f.Faults.Count == 0, string.Join("\n", f.Faults));
        Assert.Equal(388, f.Coins);
    }
}
