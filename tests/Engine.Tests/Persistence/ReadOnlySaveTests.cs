/*
 * Runs one scenario twice, with either the save file or its whole folder made read-only. Three
 * values, one of each kind, are stored and the store is closed; then the path is locked and opened
 * again, and the values must come back from a store that accepts changes without touching the
 * file.
 */
using Vireo.Engine.Persistence;
using Vireo.Robustness.Campaign;
using Xunit.Abstractions;

namespace Vireo.Engine.Tests.Persistence;

/// <summary>A good save that cannot be written is read all the same; the run goes on in memory and says so.</summary>
public sealed class ReadOnlySaveTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [ReadOnlyFact]
    public void ReadOnlyFile_IsRead_AndTheRunKeepsNewProgressInMemory() => ReadOnlySaveIsRead(folderToo: false);

    [ReadOnlyFact]
    public void SaveInAReadOnlyFolder_IsRead_AndTheRunKeepsNewProgressInMemory() => ReadOnlySaveIsRead(folderToo: true);

    private void ReadOnlySaveIsRead(bool folderToo)
    {
        var path = folder.File("prefs.db");
        // The store must be closed before the path is locked, so that its log is folded into the
        // file whose bytes are compared at the end.
        using (var store = SqlitePreferenceStore.Open(path).Store)
        {
            store.Set("TotalCoins", PrefKind.Int, 40);
            store.Set("Modes", PrefKind.String, "GroundLevelBtn");
            store.Set("Volume", PrefKind.Float, 0.5f);
        }
        var before = File.ReadAllBytes(path);
        using var readOnly = ReadOnlyPath.TryMake(folderToo ? folder.Path : path);
        // TryMake can return null; failing here keeps the test from going on with a path that is
        // still writable.
        Assert.NotNull(readOnly);

        var opened = SqlitePreferenceStore.Open(path);
        using var memory = opened.Store;
        output.WriteLine(opened.Message);

        Assert.Equal(PreferenceOpenStatus.MemoryOnly, opened.Status);
        Assert.StartsWith("progress cannot be saved: ", opened.Message);
        Assert.Contains("the saved progress was read", opened.Message);
        Assert.True(memory.TryGet("TotalCoins", PrefKind.Int, out var coins));
        Assert.Equal(40, coins);
        Assert.True(memory.TryGet("Modes", PrefKind.String, out var mode));
        Assert.Equal("GroundLevelBtn", mode);
        Assert.True(memory.TryGet("Volume", PrefKind.Float, out var volume));
        Assert.Equal(0.5f, volume);
        memory.Set("TotalCoins", PrefKind.Int, 41);
        Assert.True(memory.TryGet("TotalCoins", PrefKind.Int, out coins));
        Assert.Equal(41, coins);
        // The 41 written above exists in memory only; the file still holds 40.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Null(opened.MovedAsidePath);
    }
}
