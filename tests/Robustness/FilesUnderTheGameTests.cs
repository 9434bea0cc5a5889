/*
 * Runs three cases from a table in which the save's files change under the game, each picked by
 * its exact name and tried in a temporary folder of its own. Trial passes when the returned fault
 * is null, and puts the log in both the output and the failure message.
 */
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>The save's files changed under the game mid-level: no bus error, one notice, then pref-unsaved, the level completes.</summary>
public sealed class FilesUnderTheGameTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-files-under-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Trial(string name)
    {
        var c = FilesUnderTheGame.Cases.Single(x => x.Name == name);
        var fault = FilesUnderTheGame.Trial(c, folder, out var log);
        output.WriteLine($"{name}\n{log}");
        Assert.True(fault == null, $"{name}: {fault}\n{log}");
    }

    /// <summary>
    /// The Immutable initialiser runs after the attribute's constructor, so a skip reason already
    /// set for strace is kept.
    /// </summary>
    [StraceFact(Immutable = true)]
    public void TheIndexFileMadeImmutable_MidLevel_IsSaidOnce_AndTheLevelCompletes() => Trial("the index file made immutable");

    [StraceFact]
    public void TheIndexFileCutShort_MidLevel_IsSaidOnce_AndTheLevelCompletes() => Trial("the index file cut short");

    [StraceFact]
    public void TheSavesFolderDeleted_MidLevel_IsSaidOnce_ThenEveryWriteIsUnsaved() => Trial("the save's folder deleted");
}
