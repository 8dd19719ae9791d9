using System.Globalization;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The persistent store: one SQLite file in write-ahead-log mode. Every value is read once when the
/// store opens and served from memory afterwards; every write is its own committed transaction before
/// the call returns, so a killed process keeps it (synchronous=NORMAL: a power cut may lose the last
/// writes but never corrupts the file). Main thread only.
/// <para>
/// File layout (schema version 1, kept in <c>PRAGMA user_version</c>):
/// <c>kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)</c>.
/// <c>kind</c> is 0 for an integer (in <c>int_value</c>), 1 for a float (in <c>real_value</c>), 2 for a
/// string (in <c>text_value</c>); the other two value columns are NULL. Keys compare case-sensitively.
/// </para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    /// <summary>Schema version written to the file.</summary>
    public const int SchemaVersion = 1;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)";

    private const string Upsert =
        "INSERT INTO kv (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";

    private static readonly string[] RequiredColumns = { "key", "kind", "int_value", "real_value", "text_value" };

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key, _kind, _int, _real, _text;
    private readonly Dictionary<string, StoredValue> _cache;
    private readonly EngineLog _log;
    private bool _failing;
    private bool _disposed;

    private SqliteStore(string path, SqliteConnection connection, Dictionary<string, StoredValue> values, EngineLog log)
    {
        FilePath = path;
        _connection = connection;
        _cache = values;
        _log = log;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = Upsert;
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _int = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _real = _upsert.Parameters.Add("$real", SqliteType.Real);
        _text = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();
    }

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys stored.</summary>
    public int Count => _cache.Count;

    /// <summary>Writes that failed since the store opened (the values stay in memory for this run).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>
    /// Opens the save file at <paramref name="filePath"/>, creating it and its folder when missing.
    /// A file that is not a readable store is kept under
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (UTC), one error is logged, and a fresh store
    /// starts. Call once at start-up, on the main thread.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The folder or the file cannot be created or written.</exception>
    public static SqliteStore Open(string filePath, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.GetFullPath(filePath);
        string? folder = Path.GetDirectoryName(path);
        if (Directory.Exists(path)) throw new StoreUnavailableException(path, $"Cannot use the save file '{path}': it is a folder.");
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, $"Cannot create the save folder '{folder}': {ex.Message}", ex);
        }

        try
        {
            return OpenFile(path, log);
        }
        catch (Exception ex) when (IsUnreadableStore(ex))
        {
            string aside = MoveAside(path);
            log.Error($"The save file '{path}' is not a readable store ({ex.Message}); it was kept as '{aside}' and a new save was started.");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw Unavailable(path, ex);
        }

        try
        {
            return OpenFile(path, log);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or StoreFormatException)
        {
            throw Unavailable(path, ex);
        }
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => _cache.ContainsKey(key);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? (int)v.IntValue : defaultValue;

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? (float)v.FloatValue : defaultValue;

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.StringValue ?? defaultValue : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Write(key, StoredValue.Of(value));

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Write(key, StoredValue.Of(value));

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredValue.Of(value));
    }

    /// <summary>Closes the file. Reads keep working from memory; writes throw.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // An unchanged value is already on disk, unless an earlier write failed.
        if (!_failing && _cache.TryGetValue(key, out var old) && old.Equals(value)) return;
        _cache[key] = value;

        _key.Value = key;
        _kind.Value = (int)value.Kind;
        _int.Value = value.Kind == StoredKind.Int ? value.IntValue : DBNull.Value;
        _real.Value = value.Kind == StoredKind.Float ? value.FloatValue : DBNull.Value;
        _text.Value = value.Kind == StoredKind.String ? value.StringValue : DBNull.Value;
        try
        {
            _upsert.ExecuteNonQuery();
            if (_failing)
            {
                _failing = false;
                _log.Info($"Saving to '{FilePath}' works again.");
            }
        }
        catch (SqliteException ex)
        {
            // Play goes on with the value in memory; one error per run of failures, not one per write.
            FailedWrites++;
            if (!_failing) _log.Error($"Could not save '{key}' to '{FilePath}': {ex.Message}");
            _failing = true;
        }
    }

    private static SqliteStore OpenFile(string path, EngineLog log)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // How long a statement retries while another process holds the file locked, in seconds.
            // Short: a write that stalls the frame for longer is better reported as failed.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 100");
            // Read before writing anything: a file that is not ours must be left exactly as it was.
            CheckColumns(connection);
            var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"The save file '{path}' cannot use a write-ahead log here (journal mode '{mode}'); saving still works.");
            }
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, CreateTable);
            // Writing the version also proves, at start-up, that the file can be written.
            long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            Execute(connection, $"PRAGMA user_version = {Math.Max(version, SchemaVersion)}");
            var values = Load(connection, path, log);
            return new SqliteStore(path, connection, values, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckColumns(SqliteConnection connection)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA table_info(kv)";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) columns.Add(reader.GetString(1));
        if (columns.Count == 0) return; // no table yet
        var missing = RequiredColumns.Where(c => !columns.Contains(c)).ToArray();
        if (missing.Length > 0) throw new StoreFormatException($"its table kv lacks the columns {string.Join(", ", missing)}");
    }

    private static Dictionary<string, StoredValue> Load(SqliteConnection connection, string path, EngineLog log)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM kv";
        using var reader = cmd.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            StoredValue? value = kind switch
            {
                (long)StoredKind.Int when !reader.IsDBNull(2) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                    StoredValue.Of((int)reader.GetInt64(2)),
                // SQLite keeps a NaN as NULL.
                (long)StoredKind.Float => StoredValue.Of(reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3)),
                (long)StoredKind.String when !reader.IsDBNull(4) => StoredValue.Of(reader.GetString(4)),
                _ => null,
            };
            if (value is { } v) values[key] = v;
            else skipped++;
        }
        if (skipped > 0) log.Warning($"The save file '{path}' has {skipped} unreadable entries; they are ignored.");
        return values;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static bool IsUnreadableStore(Exception ex) => ex switch
    {
        StoreFormatException => true,
        // SQLITE_CORRUPT and SQLITE_NOTADB: the bytes are not a database we can read.
        SqliteException s => s.SqliteErrorCode is 11 or 26,
        _ => false,
    };

    private static StoreUnavailableException Unavailable(string path, Exception ex)
    {
        string cause = ex switch
        {
            SqliteException { SqliteErrorCode: 5 or 6 } => "it is in use by another running copy of the game",
            SqliteException { SqliteErrorCode: 8 } => "it is read-only",
            SqliteException { SqliteErrorCode: 14 } => "the file cannot be created or opened",
            SqliteException { SqliteErrorCode: 13 } => "the disk is full",
            _ => ex.Message,
        };
        return new StoreUnavailableException(path, $"Cannot use the save file '{path}': {cause}.", ex);
    }

    /// <summary>Renames the unreadable file, and any journal files beside it, out of the way; returns the new name.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, $"The save file '{path}' is not a readable store and cannot be moved aside: {ex.Message}", ex);
        }
        return aside;
    }

    /// <summary>The file is a database, but not one laid out as this store.</summary>
    private sealed class StoreFormatException(string message) : Exception(message);
}
