/*
 * Plays the damaged-save table one case at a time, each in its own temporary folder. Cases that an
 * ordinary machine can run come from the theory's data; those that need a read-only path or an
 * immutable file are called by name from facts that skip themselves where that can't be arranged.
 * Both ways end in Trial, where a null fault means a pass.
 */
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>The damaged-save table through the game's headless runner: nothing lost, no crash, said once.</summary>
[Collection(InProcessGame.Name)]
public sealed class DamagedSaveTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        // A case with either flag is left out here, so a new one runs only once a fact below names
        // it.
        foreach (var c in DamagedSaves.Cases.Where(c => !c.NeedsReadOnly && !c.Immutable))
        {
            data.Add(c.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameStartsOnTheSave_AndDoesWhatTheTableSays(string name) => Trial(name);

    [ReadOnlyFact]
    public void ReadOnlyGoodSave_ShowsItsProgress_AndSaysOnceThatNothingWillBeSaved() => Trial("a read-only good save");

    [ReadOnlyFact]
    public void GoodSaveInAReadOnlyFolder_ShowsItsProgress_AndSaysOnceThatNothingWillBeSaved() => Trial("a good save in a read-only folder");

    [ReadOnlyFact]
    public void ADamagedSaveInAReadOnlyFolder_IsLeftAsItIs_WithTheNotice_EveryRun() => Trial("random bytes in a read-only folder, started twice");

    [ImmutableFact]
    public void AnImmutableDamagedSave_IsLeftAsItIs_AndGainsNoCopy_EveryRun() => Trial("an immutable damaged save, started twice");

    private void Trial(string name)
    {
        // The names in the facts must match the table exactly, or Single throws.
        var c = DamagedSaves.Cases.Single(x => x.Name == name);
        var fault = DamagedSaves.Trial(c, folder, out var log);
        output.WriteLine($"{c.Name}: expected {c.Outcome}\n{log}");
        Assert.True(fault == null, $"{c.Name} ({c.Outcome}): {fault}\n{log}");
    }
}
