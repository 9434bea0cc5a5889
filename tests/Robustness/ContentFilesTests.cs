/*
 * Runs two tables of replaced content files as theories, one for level files and one for files
 * beside the save. The data methods hand out only names; each theory looks its case up by name,
 * gives it to a trial and passes when the returned fault is null. xunit builds a new instance for
 * each case, so a trial works in a temporary folder of its own, which Dispose deletes with
 * whatever the trial left there.
 */
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Robustness;

/// <summary>Damaged and odd content files: named and left alone, never a hang.</summary>
public sealed class ContentFilesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-content-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> LevelCases() => new(ContentFiles.LevelCases.Select(c => c.Name));

    public static TheoryData<string, string> BesideTheSaveCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in ContentFiles.AppendedFiles)
        {
            // Pairs each file with each case, so 2 files and 3 cases would make 6 tests.
            foreach (var c in ContentFiles.BesideTheSaveCases)
            {
                data.Add(file, c.Name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void ALevelFileReplaced_IsRefusedNamingTheFile_AtOnce(string name)
    {
        // Single throws on a missing or repeated name, so names in the table must stay unique.
        var c = ContentFiles.LevelCases.Single(x => x.Name == name);
        var fault = ContentFiles.LevelTrial(c, "ground-07.json", folder);
        Assert.True(fault == null, $"{name}: {fault}");
    }

    [Theory]
    [MemberData(nameof(BesideTheSaveCases))]
    public void AFileBesideTheSaveReplaced_IsNamedOnce_AndTheLevelCompletes(string file, string name)
    {
        var c = ContentFiles.BesideTheSaveCases.Single(x => x.Name == name);
        var fault = ContentFiles.BesideTheSaveTrial(c, file, folder, out var log);
        output.WriteLine(log);
        Assert.True(fault == null, $"{file} as {name}: {fault}\n{log}");
    }
}
