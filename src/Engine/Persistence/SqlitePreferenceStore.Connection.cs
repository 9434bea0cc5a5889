using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vireo.Engine.Persistence;

// The SQLite connection: opening it, its settings, its errors in words.
public sealed partial class SqlitePreferenceStore
{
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
            // A second copy of the game opening, writing or making the save at the same moment
            // holds its lock for microseconds: wait for it (SQLite retries after 1 ms, 2 ms, 5 ms,
            // …) rather than take the save for unwritable.
            raw.sqlite3_busy_timeout(connection.Handle, BusyMilliseconds);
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
            raw.sqlite3_busy_timeout(connection.Handle, BusyMilliseconds);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    private static string Reason(SqliteException e) => raw.sqlite3_errstr(e.SqliteExtendedErrorCode).utf8_to_string() switch
    {
        var text when !string.IsNullOrEmpty(text) => text,
        _ => e.Message,
    };

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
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
