using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Vireo.Engine.Persistence;

namespace Vireo.Engine.Tests.Persistence;

/// <summary>
/// A save another process has open: another copy of the game writing it, making it, or another
/// program's database at its path. A save busy for longer than SQLite's own wait is waited for
/// and written; a file someone has open is never moved aside, whatever it reads as at that moment.
/// </summary>
public sealed class BusySaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("prefs.db");

    public static TheoryData<string, bool, string> Holders() => new()
    {
        { "another copy writing the save (a transaction held open)", true, "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('other', 1, 1)" },
        { "another copy making a new save (its first write, in the older journal mode)", false, "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE; CREATE TABLE making (a)" },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public async Task ASaveBusyLongerThanSqlitesOwnWait_IsWaitedFor_AndWritten(string name, bool seed, string holding)
    {
        if (seed)
        {
            using var s = SqlitePreferenceStore.Open(SavePath).Store;
            s.Set("TotalCoins", PrefKind.Int, 5);
        }
        var hold = SqlitePreferenceStore.BusyMilliseconds + 1500;
        using var other = Holder.Start(SavePath, holding, hold);

        var opened = SqlitePreferenceStore.Open(SavePath);
        using (var store = opened.Store)
        {
            Assert.True(opened.IsDurable, $"{name}: {opened.Message}");
            Assert.Null(opened.MovedAsidePath);
            store.Set("TotalCoins", PrefKind.Int, 7);
        }
        await other.WaitForExitAsync();

        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        using var again = SqlitePreferenceStore.Open(SavePath).Store;
        Assert.True(again.TryGet("TotalCoins", PrefKind.Int, out var coins), name);
        Assert.Equal(7, coins);
    }

    [Fact]
    public async Task AFileAnotherProgramHasOpen_IsNotMovedAside_ThoughItIsNoSaveOfOurs_UntilThatProgramIsDone()
    {
        // Another program's database (WAL: it holds its lock for as long as it has the file open),
        // open for longer than the open looks again at a file that reads as damaged.
        var hold = SqlitePreferenceStore.HeldWaitMilliseconds + 3000;
        using var other = Holder.Start(SavePath, "PRAGMA journal_mode = WAL; CREATE TABLE notes (t); INSERT INTO notes VALUES ('theirs'); SELECT * FROM notes", hold);

        var opened = SqlitePreferenceStore.Open(SavePath);
        opened.Store.Dispose();
        Assert.Equal(PreferenceOpenStatus.MemoryOnly, opened.Status);
        Assert.Null(opened.MovedAsidePath);
        Assert.Contains("another program has it open; it is left as it is", opened.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Equal("theirs", Scalar(SavePath, "SELECT t FROM notes"));

        // Once no one has it open, the rule for a file that is not a save of ours holds again.
        await other.WaitForExitAsync();
        var later = SqlitePreferenceStore.Open(SavePath);
        later.Store.Dispose();
        Assert.Equal(PreferenceOpenStatus.Recovered, later.Status);
        Assert.Contains("it is not a save of this game", later.Message, StringComparison.Ordinal);
    }

    private static object? Scalar(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>The other process: the writer's "hold" mode, started and waited for until it has the file.</summary>
    private static class Holder
    {
        public static Process Start(string path, string sql, int milliseconds)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var dll = typeof(BusySaveTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PrefsWriterDll").Value!;
            foreach (var arg in new[] { dll, "hold", path, sql, milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(arg);
            }
            var process = Process.Start(start)!;
            var first = process.StandardOutput.ReadLine();
            if (first != "ready")
            {
                Assert.Fail($"the holder did not start: {first} {process.StandardError.ReadToEnd()}");
            }
            return process;
        }
    }
}
