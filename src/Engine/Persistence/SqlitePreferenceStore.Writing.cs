using Microsoft.Data.Sqlite;

namespace Vireo.Engine.Persistence;

// Writing the file: single values, values that belong together, merging with what another copy
// of the game wrote, and reading again what others wrote.
public sealed partial class SqlitePreferenceStore
{
    private readonly Commands commands;

    /// <summary>SQLite's count of commits by other connections, as of this copy's last look.</summary>
    private long dataVersion;

    /// <summary>Writes and commits one value, the last writer winning; returns once the commit is done.</summary>
    /// <exception cref="PreferenceStoreException">the file could not be written (disk full, I/O error, file gone read-only)</exception>
    public void Set(string key, PrefKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Write([new PrefWrite(key, kind, value)]);
    }

    /// <summary>
    /// Writes the values in one transaction: a kill, a full disk or any failure leaves none of
    /// them. Under the write lock each value meets the stored one by its rule: <see
    /// cref="MergeRule.Add"/> applies this copy's change since its last read to the stored
    /// value, <see cref="MergeRule.Max"/> keeps the larger. This copy's view takes the values
    /// as written; what other copies wrote shows after <see cref="Refresh"/>.
    /// </summary>
    /// <exception cref="PreferenceStoreException">nothing was written (disk full, I/O error, the files gone or tampered with)</exception>
    public void Write(IReadOnlyList<PrefWrite> writes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(writes);
        if (writes.Count == 0)
        {
            return;
        }
        var encoded = new (long Code, object Stored)[writes.Count];
        for (var i = 0; i < writes.Count; i++)
        {
            ArgumentNullException.ThrowIfNull(writes[i].Key);
            ArgumentNullException.ThrowIfNull(writes[i].Value);
            encoded[i] = Encode(writes[i].Kind, writes[i].Value);
        }
        if (files.Problem() is { } problem)
        {
            throw new PreferenceStoreException($"writing {Names(writes)} failed: {problem}");
        }
        try
        {
            if (writes.Count == 1 && writes[0].Rule == MergeRule.Replace)
            {
                // One value that merges with nothing: a statement is a transaction of its own.
                commands.Upsert(writes[0].Key, encoded[0].Code, encoded[0].Stored);
            }
            else
            {
                WriteTogether(writes, encoded);
            }
        }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException($"writing {Names(writes)} to {Path} failed: {Reason(e)}", e);
        }
        // Only a committed value reaches the view, so memory never claims what the disk lacks.
        foreach (var w in writes)
        {
            values[w.Key] = (w.Kind, w.Value);
        }
    }

    private void WriteTogether(IReadOnlyList<PrefWrite> writes, (long Code, object Stored)[] encoded)
    {
        commands.Begin();
        try
        {
            // A key written twice in one go: its second change is counted from its first.
            Dictionary<string, (PrefKind Kind, object Value)>? earlier = null;
            for (var i = 0; i < writes.Count; i++)
            {
                var w = writes[i];
                var stored = encoded[i].Stored;
                if (w.Rule != MergeRule.Replace && w.Kind != PrefKind.String)
                {
                    var seen = earlier != null && earlier.TryGetValue(w.Key, out var e) ? e
                        : values.TryGetValue(w.Key, out var v) ? v : default;
                    var onDisk = commands.Read(w.Key);
                    stored = Encode(w.Kind, Merge(w, seen.Kind == w.Kind ? seen.Value : null, onDisk is { } d && d.Kind == w.Kind ? d.Value : null)).Stored;
                }
                commands.Upsert(w.Key, encoded[i].Code, stored);
                (earlier ??= new(StringComparer.Ordinal))[w.Key] = (w.Kind, w.Value);
            }
            commands.Commit();
        }
        catch
        {
            commands.Rollback();
            throw;
        }
    }

    /// <summary>The value to store for <paramref name="w"/> given this copy's last view of the key and what the file holds now (null: missing).</summary>
    private static object Merge(PrefWrite w, object? seen, object? onDisk)
    {
        switch (w.Rule, w.Value)
        {
            case (MergeRule.Add, int value):
                var change = (long)value - (seen is int s ? s : 0);
                return (int)Math.Clamp((onDisk is int d ? d : 0) + change, int.MinValue, int.MaxValue);
            case (MergeRule.Add, float value):
                return (onDisk is float df ? df : 0f) + (value - (seen is float sf ? sf : 0f));
            case (MergeRule.Max, int value):
                return onDisk is int dm && dm > value ? dm : value;
            case (MergeRule.Max, float value):
                return onDisk is float fm && fm > value ? fm : value;
            default:
                return w.Value;
        }
    }

    /// <summary>
    /// Takes up what other copies of the game committed since this one last looked (nothing to
    /// do, one cheap query, when none did). Unreadable files leave the view as it is.
    /// </summary>
    public void Refresh()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (files.Problem() != null)
        {
            return;
        }
        try
        {
            var version = commands.DataVersion();
            if (version == dataVersion)
            {
                return;
            }
            var rows = ReadRows(connection);
            values.Clear();
            foreach (var (key, kind, value) in rows)
            {
                values[key] = (kind, value);
            }
            dataVersion = version;
        }
        catch (SqliteException)
        {
            // The view stays as it was; a write that fails says why.
        }
    }

    private static string Names(IReadOnlyList<PrefWrite> writes) =>
        writes.Count == 1 ? $"\"{writes[0].Key}\"" : string.Join(", ", writes.Select(w => $"\"{w.Key}\""));

    /// <summary>The statements a running game uses, prepared once.</summary>
    private sealed class Commands : IDisposable
    {
        private readonly SqliteCommand upsert;
        private readonly SqliteParameter upsertKey;
        private readonly SqliteParameter upsertKind;
        private readonly SqliteParameter upsertValue;
        private readonly SqliteCommand read;
        private readonly SqliteParameter readKey;
        private readonly SqliteCommand begin;
        private readonly SqliteCommand commit;
        private readonly SqliteCommand rollback;
        private readonly SqliteCommand dataVersion;

        public Commands(SqliteConnection connection)
        {
            upsert = connection.CreateCommand();
            upsert.CommandText =
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
            upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No declared type: the column holds INTEGER for numbers and TEXT for strings.
            upsertValue = upsert.CreateParameter();
            upsertValue.ParameterName = "$value";
            upsert.Parameters.Add(upsertValue);
            upsertKey.Value = "";
            upsertKind.Value = KindIntCode;
            upsertValue.Value = 0L;
            upsert.Prepare();

            read = connection.CreateCommand();
            read.CommandText = "SELECT key, kind, value FROM prefs WHERE key = $key";
            readKey = read.Parameters.Add("$key", SqliteType.Text);
            readKey.Value = "";
            read.Prepare();

            begin = Plain(connection, "BEGIN IMMEDIATE");
            commit = Plain(connection, "COMMIT");
            rollback = Plain(connection, "ROLLBACK");
            dataVersion = Plain(connection, "PRAGMA data_version");
        }

        private static SqliteCommand Plain(SqliteConnection connection, string sql)
        {
            var c = connection.CreateCommand();
            c.CommandText = sql;
            return c;
        }

        public void Upsert(string key, long code, object stored)
        {
            upsertKey.Value = key;
            upsertKind.Value = code;
            upsertValue.Value = stored;
            upsert.ExecuteNonQuery();
        }

        /// <summary>The key's row as this game writes rows; null when missing or not readable as ours.</summary>
        public (PrefKind Kind, object Value)? Read(string key)
        {
            readKey.Value = key;
            using var reader = read.ExecuteReader();
            return reader.Read() && RowOf(reader) is { } row ? (row.Kind, row.Value) : null;
        }

        public void Begin() => begin.ExecuteNonQuery();

        public void Commit() => commit.ExecuteNonQuery();

        public void Rollback()
        {
            try
            {
                rollback.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // SQLite rolled back already (a full disk does); nothing is left open.
            }
        }

        public long DataVersion() => (long)dataVersion.ExecuteScalar()!;

        public void Dispose()
        {
            upsert.Dispose();
            read.Dispose();
            begin.Dispose();
            commit.Dispose();
            rollback.Dispose();
            dataVersion.Dispose();
        }
    }
}
