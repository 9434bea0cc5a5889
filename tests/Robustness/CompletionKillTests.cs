using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>The game killed at each write around a level's completion: the completion is in the save whole or not at all, and every write traced as saved is there.</summary>
public sealed class CompletionKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-kill-completion-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [StraceFact]
    public void AKillAtAnyWriteOfACompletion_LeavesTheCompletionWholeOrNotAtAll()
    {
        var (seed, writes, completion) = CompletionKills.Prepare(folder);
        var f = CompletionKills.Run(folder, seed, writes, completion, completion, parallel: 3);
        output.WriteLine($"{f.Writes} writes to the log in the run; killed at {string.Join(", ", f.Completion)}: {f.Killed} of {f.Points} runs ended by the kill; faults: {f.Faults.Count}");

        Assert.True(f.Faults.Count == 0, string.Join("\n", f.Faults));
        Assert.Equal(f.Points, f.Killed);
        Assert.True(f.Points >= 5, $"only {f.Points} kill points around the completion");
    }
}
