using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The one prepared statement that writes a key, stepped through the SQLite library directly: the data
/// provider's own command retries a locked file for a whole second, which would stall a frame, while
/// this statement fails at once (the connection's busy timeout is 0) so the store can keep the value
/// pending and retry it later.
/// </summary>
internal sealed class UpsertStatement : IDisposable
{
    private const string Sql =
        "INSERT INTO kv (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;

    public UpsertStatement(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        int rc = raw.sqlite3_prepare_v2(_db, Sql, out _stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(_db).utf8_to_string(), rc);
    }

    /// <summary>Writes one value in its own transaction; returns the SQLite result code (<c>SQLITE_DONE</c> when it is durable).</summary>
    public int Run(string key, StoredValue value, out string? error)
    {
        raw.sqlite3_reset(_stmt);
        raw.sqlite3_clear_bindings(_stmt);
        raw.sqlite3_bind_text(_stmt, 1, key);
        raw.sqlite3_bind_int(_stmt, 2, (int)value.Kind);
        switch (value.Kind)
        {
            case StoredKind.Int:
                raw.sqlite3_bind_int64(_stmt, 3, value.IntValue);
                break;
            case StoredKind.Float when double.IsNaN(value.FloatValue):
                // SQLite stores a NaN as NULL; the text marks it so that it reads back as NaN.
                raw.sqlite3_bind_text(_stmt, 5, SqliteStore.NaNText);
                break;
            case StoredKind.Float:
                raw.sqlite3_bind_double(_stmt, 4, value.FloatValue);
                break;
            case StoredKind.String:
                raw.sqlite3_bind_text(_stmt, 5, value.StringValue ?? "");
                break;
        }
        int rc = raw.sqlite3_step(_stmt);
        error = rc == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(_db).utf8_to_string();
        raw.sqlite3_reset(_stmt);
        return rc;
    }

    public void Dispose() => _stmt.Dispose();
}
