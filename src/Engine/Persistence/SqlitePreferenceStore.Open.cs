using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vireo.Engine.Persistence;

// Opening the save: what is found at the path, damage moved aside, saves that can only be read.
public sealed partial class SqlitePreferenceStore
{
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
        var heldSince = (long?)null;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (damage != null && SaveLocks.Held(path))
            {
                // Another connection has the file open: another copy of the game writing it at
                // this moment (a look mid-write is no verdict), or another program's database.
                // Either way it is not moved from under its user: look again for a while, then
                // leave it as it is and keep this run in memory.
                heldSince ??= Environment.TickCount64;
                if (Environment.TickCount64 - heldSince.Value > HeldWaitMilliseconds)
                {
                    return MemoryOnly(path, $"{path} reads as damaged ({damage}) while another program has it open; it is left as it is", movedAside);
                }
                Thread.Sleep(HeldRetryMilliseconds);
                // The look that found the damage is made again, as the same attempt.
                damage = OrphanedLog(path);
                attempt -= 2;
                continue;
            }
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

            if (movedAside == null && NotADatabase(path) is { } junk)
            {
                damage = junk;
                continue;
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

    /// <summary>The first bytes of every SQLite database file.</summary>
    private static ReadOnlySpan<byte> DatabaseHeader => "SQLite format 3\0"u8;

    /// <summary>
    /// A file with bytes in it that does not start as a database does. SQLite itself takes a file
    /// too short for its header (1 byte, 50 bytes) for an empty database and would write a new
    /// save over it; every damaged save is moved aside instead, however short.
    /// </summary>
    private static string? NotADatabase(string path)
    {
        Span<byte> head = stackalloc byte[16];
        int read;
        try
        {
            using var file = RegularFile.OpenRead(path);
            if (file.Length == 0)
            {
                return null;
            }
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (read == head.Length && head.SequenceEqual(DatabaseHeader))
            {
                return null;
            }
            return file.Length < 100
                ? $"it is {file.Length.ToString(CultureInfo.InvariantCulture)} {(file.Length == 1 ? "byte" : "bytes")} long, too short to be a save"
                : "file is not a database";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, or not readable: the open that follows says why.
            return null;
        }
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

    /// <summary>
    /// Renames the file and its -wal/-shm/-journal companions to "&lt;path&gt;.corrupt-&lt;UTC time&gt;";
    /// never overwrites. A file that cannot be moved (immutable, in a read-only folder) is left
    /// exactly as it is, companions included: nothing is copied, so a save that can never be
    /// moved does not gain a copy every run.
    /// </summary>
    /// <exception cref="IOException">the file cannot be moved; nothing was moved</exception>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; Taken(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        // The file is first given its new name as a second link, which proves it can be moved
        // before anything is; then the log goes (a stale log left beside a fresh file would be
        // replayed into it), then the old name. A folder without links renames it outright.
        var main = File.Exists(path);
        var linked = main && FileMoves.TryLink(path, target);
        if (main && !linked)
        {
            FileMoves.Rename(path, target);
        }
        foreach (var suffix in new[] { "-wal", "-journal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                FileMoves.Rename(path + suffix, target + suffix);
            }
        }
        if (linked)
        {
            File.Delete(path);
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
}
