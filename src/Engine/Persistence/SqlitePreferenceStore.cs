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
public sealed class SqlitePreferenceStore : IPreferenceStore, IEnumerablePreferenceStore
{
    /// <summary>"VJPK" in the file header marks a save of this game.</summary>
    internal const int ApplicationId = 0x564A504B;

    /// <summary>Layout of the prefs table; bump with a migration when it changes.</summary>
    internal const int SchemaVersion = 1;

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
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter kindParameter;
    private readonly SqliteParameter valueParameter;
    private readonly Dictionary<string, (PrefKind Kind, object Value)> values = new(StringComparer.Ordinal);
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
            using var transaction = connection.BeginTransaction();
            Execute(connection, CreateSchemaSql, transaction);
            Execute(connection, "PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture), transaction);
            Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture), transaction);
            transaction.Commit();
        }
        Load();

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        kindParameter = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the column holds INTEGER for numbers and TEXT for strings.
        valueParameter = upsert.CreateParameter();
        valueParameter.ParameterName = "$value";
        upsert.Parameters.Add(valueParameter);
        keyParameter.Value = "";
        kindParameter.Value = KindIntCode;
        valueParameter.Value = 0L;
        upsert.Prepare();
    }

    /// <summary>Full path of the save file.</summary>
    public string Path { get; }

    public PreferenceSync Sync { get; }

    /// <summary>The journal mode SQLite reports ("wal" wherever the file system allows it).</summary>
    public string JournalMode { get; }

    /// <summary>
    /// Opens the save at <paramref name="path"/>, creating it and its folder when missing. Never
    /// throws for a bad file or location: a damaged file is moved aside and a new save made; a
    /// location that cannot be written gives a <see cref="MemoryPreferenceStore"/>. The result's
    /// message says what happened, for the game to show once.
    /// </summary>
    public static PreferenceOpenResult Open(string path, PreferenceSync sync = PreferenceSync.Normal)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = System.IO.Path.GetFullPath(path);

        if (Directory.Exists(path))
        {
            return MemoryOnly(path, $"{path} is a folder, not a file");
        }
        if (FileKind.NotARegularFile(path) is { } kind)
        {
            // Not a save at all: nothing to move aside (renaming a device is no one's wish).
            return MemoryOnly(path, $"{path} is {kind}, not a file; it is left as it is");
        }
        var folder = System.IO.Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MemoryOnly(path, FolderProblem(folder, e));
        }

        // Reason the file at hand cannot be used as it is; it is then moved aside and a new save made.
        var damage = OrphanedLog(path);
        string? movedAside = null;
        string? recoveredFrom = null;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (damage != null)
            {
                try
                {
                    movedAside = MoveAside(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return MemoryOnly(path, $"{path} cannot be read ({damage}) and cannot be moved aside ({e.Message}); it is left as it is");
                }
                recoveredFrom = damage;
                damage = null;
            }

            SqliteConnection? connection = null;
            try
            {
                connection = Connect(path);
                var check = Inspect(connection);
                if (check.Damage != null)
                {
                    damage = check.Damage;
                    connection.Dispose();
                    continue;
                }
                if (check.NewerVersion is { } version)
                {
                    connection.Dispose();
                    return MemoryOnly(path, $"{path} was written by a newer version of the game (format {version}, this one reads {SchemaVersion}); it is left as it is");
                }
                // From here on the file is ours: closing folds the log back into it as usual.
                SetCheckpointOnClose(connection, true);
                var store = new SqlitePreferenceStore(path, sync, connection, createSchema: check.IsEmpty);
                if (movedAside != null)
                {
                    return new PreferenceOpenResult(store, PreferenceOpenStatus.Recovered, path,
                        $"saved progress could not be read ({recoveredFrom}); the file was moved to {movedAside} and the game starts on defaults",
                        movedAside);
                }
                return new PreferenceOpenResult(store, check.IsEmpty ? PreferenceOpenStatus.Created : PreferenceOpenStatus.Opened, path, null, null);
            }
            catch (SqliteException e) when (IsDamage(e) && movedAside == null)
            {
                connection?.Dispose();
                damage = Reason(e);
            }
            catch (Exception e) when (e is SqliteException or ReadOnlySaveException)
            {
                connection?.Dispose();
                var problem = e is SqliteException se ? $"{path} cannot be written ({WhyNotWritable(path, se)})" : $"{path} is read-only";
                var result = ReadWithoutWriting(path, problem, movedAside, out damage);
                if (result != null)
                {
                    return result;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or FormatException && movedAside == null)
            {
                // The rows cannot be read as this game writes them.
                connection?.Dispose();
                damage = $"its rows are not as this game writes them ({e.Message})";
            }
        }
        // A file made a moment ago already fails its check: something else is writing there.
        return MemoryOnly(path, $"{path} fails its check even after being replaced", movedAside);
    }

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

    /// <summary>Writes and commits one value; returns once the commit is done.</summary>
    /// <exception cref="PreferenceStoreException">the file could not be written (disk full, I/O error, file gone read-only)</exception>
    public void Set(string key, PrefKind kind, object value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        (long code, object stored) = Encode(kind, value);
        keyParameter.Value = key;
        kindParameter.Value = code;
        valueParameter.Value = stored;
        try
        {
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException($"writing \"{key}\" to {Path} failed: {Reason(e)}", e);
        }
        // Only a committed value reaches the copy, so memory never claims what the disk lacks.
        values[key] = (kind, value);
    }

    public IEnumerable<(string Key, PrefKind Kind, object Value)> All()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.Select(p => (p.Key, p.Value.Kind, p.Value.Value)).ToList();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        upsert.Dispose();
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

    private void Load()
    {
        foreach (var (key, kind, value) in ReadRows(connection))
        {
            values[key] = (kind, value);
        }
    }

    /// <summary>
    /// The rows of the prefs table as this game wrote them. A row it did not write (edited by
    /// hand: a NULL, a text where a number belongs, a number out of range) is left in the file and
    /// reads as missing.
    /// </summary>
    private static List<(string Key, PrefKind Kind, object Value)> ReadRows(SqliteConnection connection)
    {
        var rows = new List<(string, PrefKind, object)>();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)
                || reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
            {
                continue;
            }
            var key = reader.GetString(0);
            var code = reader.GetInt64(1);
            var type = reader.GetFieldType(2);
            if (code == KindIntCode && type == typeof(long))
            {
                var n = reader.GetInt64(2);
                if (n is >= int.MinValue and <= int.MaxValue)
                {
                    rows.Add((key, PrefKind.Int, (int)n));
                }
            }
            else if (code == KindStringCode && type == typeof(string))
            {
                rows.Add((key, PrefKind.String, reader.GetString(2)));
            }
            else if (code == KindFloatCode && type == typeof(long))
            {
                var n = reader.GetInt64(2);
                if (n is >= int.MinValue and <= int.MaxValue)
                {
                    rows.Add((key, PrefKind.Float, BitConverter.Int32BitsToSingle((int)n)));
                }
            }
        }
        return rows;
    }

    /// <summary>What the open found in the file.</summary>
    private readonly record struct FileCheck(bool IsEmpty, string? Damage, long? NewerVersion);

    private static FileCheck Inspect(SqliteConnection connection)
    {
        // The first read of the header fails with "file is not a database" for random bytes.
        var applicationId = (long)Scalar(connection, "PRAGMA application_id")!;
        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        var objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")!;
        if (applicationId == 0 && version == 0 && objects == 0)
        {
            return new FileCheck(IsEmpty: true, null, null);
        }
        if (applicationId != ApplicationId)
        {
            return Damaged("it is not a save of this game");
        }
        if (version > SchemaVersion)
        {
            return new FileCheck(false, null, version);
        }
        if (version != SchemaVersion || !HasPrefsTable(connection))
        {
            return Damaged($"its tables are not laid out as this game writes them, format {version}");
        }
        var verdict = (string?)Scalar(connection, "PRAGMA quick_check(1)") ?? "";
        if (verdict != "ok")
        {
            // The check's report spans lines ("*** in database main ***", then the fault); keep the fault.
            var fault = verdict.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.StartsWith("***", StringComparison.Ordinal));
            return Damaged("the database is damaged: " + (fault ?? "failed its integrity check"));
        }
        return new FileCheck(false, null, null);

        static FileCheck Damaged(string reason) => new(false, reason, null);
    }

    /// <summary>
    /// The file holds exactly what this game makes: the prefs table as created above (column
    /// types, constraints and all) and nothing else — no other table, view, index or trigger.
    /// Right column names over other types, a trigger or a view that changes what a write does,
    /// would read NULLs or fail every write; such a file is not ours to write into.
    /// </summary>
    private static bool HasPrefsTable(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT type, name, sql FROM sqlite_schema";
        using var reader = info.ExecuteReader();
        var objects = 0;
        var ours = false;
        while (reader.Read())
        {
            objects++;
            ours = !reader.IsDBNull(2) && reader.GetString(0) == "table" && reader.GetString(1) == "prefs"
                && reader.GetString(2) == CreateSchemaSql;
        }
        return objects == 1 && ours;
    }

    /// <summary>
    /// An empty (or missing) database file beside a log that holds data: SQLite would delete
    /// that log on open, so it counts as damage and is moved aside instead.
    /// </summary>
    private static string? OrphanedLog(string path)
    {
        var main = new FileInfo(path);
        var log = new FileInfo(path + "-wal");
        if ((!main.Exists || main.Length == 0) && log.Exists && log.Length > 0)
        {
            return "the database file is empty but its write-ahead log is not";
        }
        return null;
    }

    private static SqliteConnection Connect(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the life of the game; without the pool, closing really closes
            // the file (a damaged file can then be moved aside at once).
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Until the file has passed its check, closing must not fold a log into it or delete
            // that log: a damaged file is moved aside exactly as it was found.
            SetCheckpointOnClose(connection, false);
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new ReadOnlySaveException();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool on)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    /// <summary>Renames the file and its -wal/-shm/-journal companions to "&lt;path&gt;.corrupt-&lt;UTC time&gt;"; never overwrites.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; Taken(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        // The log goes first: a stale log left beside a fresh file would be replayed into it.
        foreach (var suffix in new[] { "-wal", "-journal", "-shm", "" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix, overwrite: false);
            }
        }
        return target;

        static bool Taken(string target) =>
            File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm") || File.Exists(target + "-journal");
    }

    /// <summary>
    /// A save that cannot be written but may still be read (a read-only file or folder): the
    /// progress it holds is read into memory, so the player sees it, and the run goes on there.
    /// A file that cannot be read either is left as it is.
    /// </summary>
    /// <returns>null with <paramref name="damage"/> set when the file is not a sound save of ours (to be moved aside)</returns>
    private static PreferenceOpenResult? ReadWithoutWriting(string path, string problem, string? movedAside, out string? damage)
    {
        damage = null;
        if (movedAside != null || !File.Exists(path))
        {
            return MemoryOnly(path, problem, movedAside);
        }
        var memory = new MemoryPreferenceStore();
        string? unreadable = null;
        // Read-only first (sees a log left beside the file); a folder that refuses the log's
        // index file needs the file taken as it stands.
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                using var connection = ConnectReadOnly(path, immutable);
                var check = Inspect(connection);
                if (check.IsEmpty)
                {
                    return MemoryOnly(path, problem);
                }
                if (check.Damage != null)
                {
                    damage = check.Damage;
                    return null;
                }
                if (check.NewerVersion is { } version)
                {
                    return MemoryOnly(path, $"{path} was written by a newer version of the game (format {version}, this one reads {SchemaVersion}); it is left as it is");
                }
                foreach (var (key, kind, value) in ReadRows(connection))
                {
                    memory.Set(key, kind, value);
                }
                return new PreferenceOpenResult(memory, PreferenceOpenStatus.MemoryOnly, path,
                    $"progress cannot be saved: {problem}; the saved progress was read, and this run keeps what changes in memory only", null);
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = Reason(e);
                return null;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException or FormatException)
            {
                unreadable = e is SqliteException se ? Reason(se) : e.Message;
            }
        }
        return MemoryOnly(path, $"{problem} and cannot be read ({unreadable}); it is left as it is");
    }

    private static SqliteConnection ConnectReadOnly(string path, bool immutable)
    {
        var source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static PreferenceOpenResult MemoryOnly(string path, string problem, string? movedAside = null)
    {
        var aside = movedAside != null ? $" (the unreadable file was moved to {movedAside})" : "";
        return new(new MemoryPreferenceStore(), PreferenceOpenStatus.MemoryOnly, path,
            $"progress cannot be saved: {problem}{aside}; this run keeps it in memory only", movedAside);
    }

    private static string FolderProblem(string folder, Exception e)
    {
        for (var up = folder; !string.IsNullOrEmpty(up); up = System.IO.Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return $"the folder {folder} cannot be made because {up} is a file";
            }
        }
        return $"the folder {folder} cannot be made ({e.Message})";
    }

    /// <summary>
    /// SQLite says only "unable to open database file"; opening the files directly gives the
    /// system's reason (permission denied, read-only file system, ...).
    /// </summary>
    private static string WhyNotWritable(string path, SqliteException e)
    {
        if ((e.SqliteErrorCode & 0xFF) is raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_READONLY)
        {
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                try
                {
                    using var probe = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException)
                {
                    return io.Message;
                }
            }
        }
        return Reason(e);
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    private static string Reason(SqliteException e) => raw.sqlite3_errstr(e.SqliteExtendedErrorCode).utf8_to_string() switch
    {
        var text when !string.IsNullOrEmpty(text) => text,
        _ => e.Message,
    };

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private sealed class ReadOnlySaveException : Exception;
}
