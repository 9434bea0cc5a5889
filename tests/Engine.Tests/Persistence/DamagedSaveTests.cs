/*
 * Puts damaged, foreign, empty and newer-version saves in a temporary folder and checks what
 * SqlitePreferenceStore.Open makes of each. The main theory takes a name from DamagedFiles, lets
 * MakeDamagedSave build that file, and compares the bytes read before Open with those of the file
 * moved aside. The other tests cover a clash of aside names and two saves that must stay where
 * they are. A new kind of damage needs both an entry in DamagedFiles and a case in
 * MakeDamagedSave.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Vireo.Engine.Persistence;
using Xunit.Abstractions;

namespace Vireo.Engine.Tests.Persistence;

public sealed partial class DamagedSaveTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each works in its own TempFolder and disposes
    /// it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File("prefs.db");

    public static TheoryData<string> DamagedFiles => new()
    {
        "truncated to half",
        "truncated inside the header",
        "random bytes",
        "a damaged page",
        "this game's marker over another layout",
        "another program's database",
        "an empty file beside a full log",
        "the right column names without types, a row with a NULL key",
        "the right column names without types, a row with a NULL kind",
        "the right column names without a key constraint",
        "a view beside the prefs table",
        "a trigger that refuses every write",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsMovedAsideUnchanged_AndTheGameStartsOnDefaults(string damage)
    {
        MakeDamagedSave(damage, SavePath);
        // The bytes must be read before Open, which moves the file away and starts a new one at
        // the same path.
        var originalMain = ReadIfExists(SavePath);
        var originalLog = ReadIfExists(SavePath + "-wal");

        var opened = SqlitePreferenceStore.Open(SavePath);

        output.WriteLine(opened.Message);
        // Assert.True is used instead of Assert.Equal so that a failure also prints the message
        // Open gave.
        Assert.True(opened.Status == PreferenceOpenStatus.Recovered, $"{opened.Status}: {opened.Message}");
        var aside = Assert.IsType<string>(opened.MovedAsidePath);
        Assert.Matches(AsideName(), Path.GetFileName(aside));
        Assert.Equal(originalMain, ReadIfExists(aside));
        // Opening a log-mode file makes an empty log beside it; an empty log holds what no log holds.
        Assert.Equal(originalLog ?? [], ReadIfExists(aside + "-wal") ?? []);
        Assert.Contains(aside, opened.Message);
        Assert.Contains("starts on defaults", opened.Message);

        using (var store = Assert.IsType<SqlitePreferenceStore>(opened.Store))
        {
            // Nothing is salvaged, even from files whose rows could still be read, such as the one
            // with a valid TotalCoins.
            Assert.Empty(store.All());
            store.Set("Level", PrefKind.Int, 2);
        }
        // Status Opened and the value 2 show that the replacement is a sound file on disk, not a
        // store that lived in memory.
        var reopened = SqlitePreferenceStore.Open(SavePath);
        using (reopened.Store)
        {
            Assert.Equal(PreferenceOpenStatus.Opened, reopened.Status);
            Assert.True(reopened.Store.TryGet("Level", PrefKind.Int, out var level));
            Assert.Equal(2, level);
        }
        Assert.Equal(originalMain, ReadIfExists(aside));
    }

    [Fact]
    public void SecondDamageInTheSameSecond_GetsItsOwnAsideName()
    {
        var asides = new List<string>();
        // Two passes this close together normally fall within one second, so the time in the name
        // cannot tell them apart. Different seeds give different contents, which would reveal a
        // second file written over the first.
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllBytes(SavePath, RandomBytes(4096, seed: i));
            var opened = SqlitePreferenceStore.Open(SavePath);
            // The store must be closed before the next pass overwrites its file with random bytes.
            opened.Store.Dispose();
            asides.Add(opened.MovedAsidePath!);
        }
        Assert.NotEqual(asides[0], asides[1]);
        Assert.Equal(RandomBytes(4096, seed: 0), File.ReadAllBytes(asides[0]));
        Assert.Equal(RandomBytes(4096, seed: 1), File.ReadAllBytes(asides[1]));
    }

    [Fact]
    public void EmptyFile_IsANewSave_WithNothingToReport()
    {
        // SQLite treats a file of zero bytes as a new, empty database. Only when a log with
        // content lies beside it does the theory above expect Recovered.
        File.WriteAllBytes(SavePath, []);

        var opened = SqlitePreferenceStore.Open(SavePath);
        using var store = opened.Store;

        Assert.Equal(PreferenceOpenStatus.Created, opened.Status);
        Assert.Null(opened.Message);
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
        store.Set("Level", PrefKind.Int, 1);
    }

    [Fact]
    public void SaveOfANewerVersion_IsLeftAsItIs_AndTheRunKeepsProgressInMemory()
    {
        // Closing the store folds its log into the main file, so the bytes compared later are the
        // whole save.
        using (var store = (SqlitePreferenceStore)SqlitePreferenceStore.Open(SavePath).Store)
        {
            store.Set("Level", PrefKind.Int, 9);
        }
        // Version 2 counts as newer only while SchemaVersion is below 2; raising that constant
        // means raising this number as well.
        Sql(SavePath, "PRAGMA user_version = 2");
        var before = File.ReadAllBytes(SavePath);

        var opened = SqlitePreferenceStore.Open(SavePath);
        // This write must reach memory alone, which the unchanged bytes below confirm.
        opened.Store.Set("Level", PrefKind.Int, 1);

        output.WriteLine(opened.Message);
        Assert.Equal(PreferenceOpenStatus.MemoryOnly, opened.Status);
        Assert.IsType<MemoryPreferenceStore>(opened.Store);
        Assert.Contains("newer version", opened.Message);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
    }

    /// <summary>
    /// Writes the named kind of damage to a path that does not exist yet. Each case closes its
    /// files and connections before it returns, so the caller reads the final bytes.
    /// </summary>
    private static void MakeDamagedSave(string damage, string path)
    {
        switch (damage)
        {
            case "truncated to half":
                MakeFullSave(path);
                // The 400 values of 200 characters take at least 80,000 bytes, so the cut lies far
                // beyond the header, which then describes pages that are gone.
                Truncate(path, new FileInfo(path).Length / 2);
                break;
            case "truncated inside the header":
                MakeFullSave(path);
                // An SQLite header is 100 bytes long. Cutting at 60 keeps the signature at the
                // start but loses user_version at offset 60 and application_id at offset 68.
                Truncate(path, 60);
                break;
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(8192, seed: 7));
                break;
            case "a damaged page":
                MakeFullSave(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    // With SQLite's default page size of 4096 this is the second page. The header
                    // on the first stays intact, so the damage shows only when further pages are
                    // read.
                    file.Position = 4096;
                    file.Write(RandomBytes(4096, seed: 8));
                }
                break;
            case "this game's marker over another layout":
                // Marker and version are right but the kind column is missing, so a check of the
                // marker alone would accept this file.
                Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value)",
                    $"PRAGMA application_id = {SqlitePreferenceStore.ApplicationId}", $"PRAGMA user_version = {SqlitePreferenceStore.SchemaVersion}",
                    "INSERT INTO prefs VALUES ('Level', 3)");
                break;
            case "another program's database":
                // This is a healthy database without the game's marker; it must be moved aside
                // rather than written into.
                Sql(path, "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT)", "INSERT INTO scores (name) VALUES ('ace')");
                break;
            case "an empty file beside a full log":
                // What is left if the database file is lost while the log still holds the writes.
                var donor = path + ".donor";
                using (var store = (SqlitePreferenceStore)SqlitePreferenceStore.Open(donor).Store)
                {
                    store.Set("Level", PrefKind.Int, 4);
                    // The copy has to be made while the store is open, because closing the last
                    // connection folds the log into the database and deletes it.
                    File.Copy(donor + "-wal", path + "-wal");
                }
                File.WriteAllBytes(path, []);
                foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!, "*.donor*"))
                {
                    // The pattern also catches the donor's side files, leaving just the empty
                    // database and its log.
                    File.Delete(f);
                }
                break;
            case "the right column names without types, a row with a NULL key":
                // Without PRIMARY KEY or NOT NULL, SQLite accepts the NULL key. The valid row
                // before it shows that one bad row condemns the whole file.
                Sql(path, ["CREATE TABLE prefs (key, kind, value)", .. OurMarker(),
                    "INSERT INTO prefs VALUES ('TotalCoins', 1, 40)", "INSERT INTO prefs VALUES (NULL, 1, 5)"]);
                break;
            case "the right column names without types, a row with a NULL kind":
                Sql(path, ["CREATE TABLE prefs (key, kind, value)", .. OurMarker(),
                    "INSERT INTO prefs VALUES ('TotalCoins', NULL, 40)"]);
                break;
            case "the right column names without a key constraint":
                // Every upsert of this game fails on it ("SQL logic error").
                Sql(path, ["CREATE TABLE prefs (key TEXT, kind INTEGER, value)", .. OurMarker(),
                    "INSERT INTO prefs VALUES ('TotalCoins', 1, 40)"]);
                break;
            case "a view beside the prefs table":
                // Table and rows are sound here; the additional schema object alone must be enough
                // for Open to reject the file.
                MakeFullSave(path);
                Sql(path, "CREATE VIEW coins AS SELECT value FROM prefs WHERE key = 'TotalCoins'");
                break;
            case "a trigger that refuses every write":
                MakeFullSave(path);
                // Reading still works and only an insert fails, so the fault must be found while
                // opening, not at the player's first write.
                Sql(path, "CREATE TRIGGER no_writes BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END");
                break;
            default:
                // Catches a name added to DamagedFiles without a case here, which would otherwise
                // test a missing file.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Gives hand-made tables the application id and version of a real save, so that Open has to
    /// judge them by their layout and rows.
    /// </summary>
    private static string[] OurMarker() =>
        [$"PRAGMA application_id = {SqlitePreferenceStore.ApplicationId}", $"PRAGMA user_version = {SqlitePreferenceStore.SchemaVersion}"];

    /// <summary>A save with enough values to span many pages, closed so the log is folded in.</summary>
    private static void MakeFullSave(string path)
    {
        using var store = (SqlitePreferenceStore)SqlitePreferenceStore.Open(path).Store;
        for (var i = 0; i < 400; i++)
        {
            // The letter repeats every 26 keys: key27 holds 200 times 'b'.
            store.Set("key" + i, PrefKind.String, new string((char)('a' + (i % 26)), 200));
        }
    }

    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length);
    }

    private static void Sql(string path, params string[] statements)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the test reads it or Open moves it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The same seed gives the same bytes, so a test can call this again for the expected contents
    /// instead of keeping them.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Null means no file, as opposed to an empty array for an empty file.
    /// </summary>
    private static byte[]? ReadIfExists(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>
    /// Anchored at both ends, so a name with a suffix after the Z does not match. The test with two
    /// damaged files therefore compares its names without this pattern.
    /// </summary>
    [GeneratedRegex(@"^prefs\.db\.corrupt-\d{8}T\d{6}Z$")]
    private static partial Regex AsideName();
}
