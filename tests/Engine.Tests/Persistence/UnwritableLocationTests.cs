/*
 * Checks that SqlitePreferenceStore.Open, given a path where no database can be made, still
 * returns a working store that lives in memory and a message that says so. The switch in the test
 * turns a location name from the theory data into a real path. xunit builds a new instance of the
 * class for each case and disposes it afterwards, so the obstacles of one case cannot reach the
 * next.
 */
using Vireo.Engine.Persistence;
using Xunit.Abstractions;

namespace Vireo.Engine.Tests.Persistence;

public sealed class UnwritableLocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Locations => new()
    {
        "the path is a folder",
        "the folder would go where a file is",
        // Tests may run as root, for whom permission bits do not count; the kernel's own
        // folder refuses new files to everyone.
        "the folder refuses new files",
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void UnwritableLocation_IsReportedClearly_AndTheGameRunsOnMemory(string location)
    {
        var path = location switch
        {
            "the path is a folder" => Directory.CreateDirectory(folder.File("prefs.db")).FullName,
            "the folder would go where a file is" => BlockedFolder(),
            "the folder refuses new files" => "/sys/vireo-jeep-parking-test.db",
            _ => throw new ArgumentOutOfRangeException(nameof(location), location, null),
        };
        // Taken after the obstacle is in place, so the comparison at the end shows only what Open
        // itself leaves behind.
        var before = Directory.GetFileSystemEntries(folder.Path);

        var opened = SqlitePreferenceStore.Open(path);
        using var store = opened.Store;
        output.WriteLine(opened.Message);

        Assert.Equal(PreferenceOpenStatus.MemoryOnly, opened.Status);
        Assert.False(opened.IsDurable);
        Assert.StartsWith("progress cannot be saved: ", opened.Message);
        Assert.Contains(Path.GetDirectoryName(path)!, opened.Message);
        Assert.EndsWith("this run keeps it in memory only", opened.Message);
        store.Set("Level", PrefKind.Int, 2);
        Assert.True(store.TryGet("Level", PrefKind.Int, out var level));
        Assert.Equal(2, level);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Path));
    }

    /// <summary>
    /// Puts a plain file named "data" where the path needs a folder, so the parent folder of
    /// prefs.db cannot be created.
    /// </summary>
    private string BlockedFolder()
    {
        File.WriteAllText(folder.File("data"), "a file, not a folder");
        return Path.Combine(folder.File("data"), "vireo-jeep-parking", "prefs.db");
    }
}
