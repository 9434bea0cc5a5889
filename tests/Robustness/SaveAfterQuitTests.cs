/*
 * Completes a level, quits, then copies the save file alone into an empty folder and opens the
 * copy with the game's own store. The values read there must equal the last ones the run traced.
 * The headless and the windowed run share this check and differ only in how the game is started.
 */
using Vireo.Engine.Persistence;
using Vireo.Robustness.Campaign;

namespace Vireo.Robustness;

/// <summary>
/// A clean quit leaves the whole save in its one file: a player who backs up <c>prefs.db</c>
/// alone, after quitting, has all of the progress in it.
/// </summary>
public sealed class SaveAfterQuitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vireo-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The script must end in quit, since the check is about what a clean exit leaves on disk.
    /// </summary>
    private const string Script = GameRun.CompleteGroundOne + "quit\n";

    private void CopyAloneAndRead(string save, GameResult run)
    {
        Assert.True(run.Code == 0, run.ToString());
        // A key can be traced several times as it changes; the last line is what the save should
        // hold.
        var unlocked = run.Lines("pref").Last(l => l.StartsWith("UnlockGround=", StringComparison.Ordinal));
        var coins = run.Lines("pref").Last(l => l.StartsWith("TotalCoins=", StringComparison.Ordinal));
        // SQLite folds the write-ahead log into the database and deletes it when the last
        // connection closes cleanly. A log left behind could hold commits that a copy of the main
        // file lacks.
        Assert.False(File.Exists(save + "-wal"), "the write-ahead log is still beside the save after the quit");

        var backup = Directory.CreateDirectory(Path.Combine(folder, "backup")).FullName;
        File.Copy(save, Path.Combine(backup, "prefs.db"));
        var opened = SqlitePreferenceStore.Open(Path.Combine(backup, "prefs.db"));
        using var store = opened.Store;
        Assert.Equal(PreferenceOpenStatus.Opened, opened.Status);
        // The value is put back into the traced form, key=value, so the two compare as text.
        Assert.True(store.TryGet("UnlockGround", PrefKind.Int, out var u) && $"UnlockGround={u}" == unlocked, $"the copy holds UnlockGround={u}, the game saved {unlocked}");
        Assert.True(store.TryGet("TotalCoins", PrefKind.Int, out var c) && $"TotalCoins={c}" == coins, $"the copy holds TotalCoins={c}, the game saved {coins}");
    }

    [Fact]
    public void AfterAHeadlessRunQuits_TheSaveFileAloneHoldsTheProgress()
    {
        var save = Path.Combine(folder, "prefs.db");
        CopyAloneAndRead(save, GameRun.Headless(save, Script, folder));
    }

    [WindowFact]
    public void AfterTheWindowQuits_TheSaveFileAloneHoldsTheProgress()
    {
        var save = Path.Combine(folder, "prefs.db");
        CopyAloneAndRead(save, GameRun.Window(save, Script, folder));
    }
}
