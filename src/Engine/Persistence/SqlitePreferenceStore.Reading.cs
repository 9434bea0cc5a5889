using Microsoft.Data.Sqlite;

namespace Vireo.Engine.Persistence;

// Reading the file: its rows, and the check that it is a sound save of this game.
public sealed partial class SqlitePreferenceStore
{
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
            if (RowOf(reader) is { } row)
            {
                rows.Add(row);
            }
        }
        return rows;
    }

    /// <summary>The reader's current row (key, kind, value) as this game writes rows; null for any other.</summary>
    private static (string Key, PrefKind Kind, object Value)? RowOf(SqliteDataReader reader)
    {
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)
            || reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
        {
            return null;
        }
        var key = reader.GetString(0);
        var code = reader.GetInt64(1);
        var type = reader.GetFieldType(2);
        if (code == KindIntCode && type == typeof(long))
        {
            var n = reader.GetInt64(2);
            return n is >= int.MinValue and <= int.MaxValue ? (key, PrefKind.Int, (int)n) : null;
        }
        if (code == KindStringCode && type == typeof(string))
        {
            return (key, PrefKind.String, reader.GetString(2));
        }
        if (code == KindFloatCode && type == typeof(long))
        {
            var n = reader.GetInt64(2);
            return n is >= int.MinValue and <= int.MaxValue ? (key, PrefKind.Float, BitConverter.Int32BitsToSingle((int)n)) : null;
        }
        return null;
    }

    /// <summary>What the open found in the file.</summary>
    private readonly record struct FileCheck(bool IsEmpty, string? Damage, long? NewerVersion);

    private static FileCheck Inspect(SqliteConnection connection)
    {
        // The first read of the header fails with "file is not a database" for random bytes.
        // One statement, so one look at the file: a second copy of the game making the save
        // at this moment is seen before its table and marker are in, or after, never between.
        long applicationId, version, objects;
        using (var header = connection.CreateCommand())
        {
            header.CommandText = "SELECT (SELECT application_id FROM pragma_application_id()), " +
                "(SELECT user_version FROM pragma_user_version()), (SELECT count(*) FROM sqlite_schema)";
            using var reader = header.ExecuteReader();
            reader.Read();
            applicationId = reader.GetInt64(0);
            version = reader.GetInt64(1);
            objects = reader.GetInt64(2);
        }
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
}
