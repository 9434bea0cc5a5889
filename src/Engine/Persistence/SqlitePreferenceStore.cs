using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vireo.Engine.Persistence;

/// <summary>
/// The game's save: one SQLite file holding a table of (key, kind, value). Every write commits
/// before it returns; reads come from a copy in memory loaded at open and kept in step with the
/// writes, so a read never touches the disk.
/// </summary>
/// <remarks>
/// Durability: the file runs in WAL mode. A commit appends its pages to the write-ahead log with
/// a write() before returning, so once <see cref="Set"/> has returned the data is in the
/// operating system's cache and survives the game crashing or being killed (kill -9); the next
/// open replays the log. synchronous=NORMAL leaves out the fsync of every commit, which only
/// matters if the whole machine stops (then the last writes may be missing; the file stays
/// sound). Measured (bench/Bench PreferenceBenchmarks, ext4 on a virtual disk): a write costs
/// about 31 µs (int) and 37 µs (string) with NORMAL, checkpoints included, against about
/// 160 µs with FULL, which waits for an fsync per commit and so costs whatever the disk takes
/// to flush. The kill test passes with either. So NORMAL is the default and meets the 50 µs
/// goal; <see cref="PreferenceSync.Full"/> stays available.
/// Not thread-safe: the game calls it from its frame loop.
/// </remarks>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IEnumerablePreferenceStore
{
    /// <summary>"VJPK" in the file header marks a save of this game.</summary>
    internal const int ApplicationId = 0x564A504B;

    /// <summary>Layout of the prefs table; bump with a migration when it changes.</summary>
    internal const int SchemaVersion = 1;

    /// <summary>Longest wait for another copy of the game to finish its write, ms; past it the write fails.</summary>
    internal const int BusyMilliseconds = 2000;

    /// <summary>
    /// How long a file that reads as damaged while another connection has it open is looked at
    /// again before the open gives up on it (leaving it where it is), ms; and the pause between looks.
    /// </summary>
    internal const int HeldWaitMilliseconds = 3000;

    private const int HeldRetryMilliseconds = 50;

    /// <summary>Stable codes of the kind column (not the enum's order, which may change).</summary>
    private const long KindIntCode = 1;
    private const long KindStringCode = 2;
    private const long KindFloatCode = 3;

    private const string CreateSchemaSql =
        "CREATE TABLE prefs (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), " +
        "value NOT NULL) WITHOUT ROWID";

    private readonly SqliteConnection connection;

    /// <summary>
    /// This copy's view of the save: what it read at open or at its last <see cref="Refresh"/>,
    /// with its own writes since. Reads come from here; a merged write starts from it.
    /// </summary>
    private readonly Dictionary<string, (PrefKind Kind, object Value)> values = new(StringComparer.Ordinal);

    private readonly SaveFiles files;
    private bool disposed;

    private SqlitePreferenceStore(string path, PreferenceSync sync, SqliteConnection connection, bool createSchema)
    {
        Path = path;
        Sync = sync;
        this.connection = connection;

        var mode = (string?)Scalar(connection, "PRAGMA journal_mode = WAL");
        JournalMode = mode ?? "";
        Execute(connection, sync == PreferenceSync.Full ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
        if (createSchema)
        {
            // Under the write lock: a second copy of the game starting at the same moment finds
            // the table made by the first and leaves it be.
            using var transaction = connection.BeginTransaction(deferred: false);
            if ((long)Scalar(connection, "SELECT count(*) FROM sqlite_schema", transaction)! == 0)
            {
                Execute(connection, CreateSchemaSql, transaction);
                Execute(connection, "PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture), transaction);
                Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture), transaction);
            }
            transaction.Commit();
        }
        Load();
        commands = new Commands(connection);
        dataVersion = commands.DataVersion();
        files = new SaveFiles(path);
    }

    /// <summary>Full path of the save file.</summary>
    public string Path { get; }

    public PreferenceSync Sync { get; }

    /// <summary>The journal mode SQLite reports ("wal" wherever the file system allows it).</summary>
    public string JournalMode { get; }

    public bool TryGet(string key, PrefKind kind, out object? value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (values.TryGetValue(key, out var v) && v.Kind == kind)
        {
            value = v.Value;
            return true;
        }
        value = null;
        return false;
    }

    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.ContainsKey(key);
    }

    public IEnumerable<(string Key, PrefKind Kind, object Value)> All()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.Select(p => (p.Key, p.Value.Kind, p.Value.Value)).ToList();
    }

    /// <summary>
    /// Closes the save. The log is folded back into the file first (a checkpoint, then the log
    /// emptied), so a clean quit leaves the whole save in its one file even while another copy of
    /// the game keeps it open; the last connection to close deletes the log and its index.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (files.Problem() == null)
        {
            try
            {
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException)
            {
                // Busy or failing: every write is committed in the log, which the next open replays.
            }
        }
        else
        {
            // Files tampered with under the game: touch nothing of them, not even to close cleanly.
            SetCheckpointOnClose(connection, false);
        }
        commands.Dispose();
        connection.Dispose();
    }

    /// <summary>Caps the file at its present size so the next growing write fails as on a full disk.</summary>
    internal void LimitSizeToCurrent()
    {
        var pages = (long)Scalar(connection, "PRAGMA page_count")!;
        Execute(connection, "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture));
    }

    private static (long Code, object Stored) Encode(PrefKind kind, object value) => (kind, value) switch
    {
        (PrefKind.Int, int i) => (KindIntCode, (long)i),
        (PrefKind.String, string s) => (KindStringCode, s),
        // Floats are kept as their 32-bit pattern: SQLite would turn NaN into NULL and drop the
        // sign of -0, and the pattern reads back exactly.
        (PrefKind.Float, float f) => (KindFloatCode, (long)BitConverter.SingleToInt32Bits(f)),
        _ => throw new ArgumentException($"a {kind} preference cannot hold a {value.GetType().Name}", nameof(value)),
    };
}
