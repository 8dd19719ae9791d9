using System.Diagnostics;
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
/// A write that fails (full disk, file locked by another program) costs no waiting: the value stays
/// acknowledged in memory and pending, the latest value per key, and pending values are written again
/// in the order they were made, before every new write and at least once a second through
/// <see cref="RetryPendingIfDue"/>, and one last time when the store closes.
/// </para>
/// <para>
/// File layout (schema version 1, kept in <c>PRAGMA user_version</c>):
/// <c>kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)</c>.
/// <c>kind</c> is 0 for an integer (in <c>int_value</c>), 1 for a float (in <c>real_value</c>; a NaN is
/// NULL there with the text "NaN"), 2 for a string (in <c>text_value</c>); the other value columns are
/// NULL. Keys compare case-sensitively.
/// </para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    /// <summary>Schema version written to the file.</summary>
    public const int SchemaVersion = 1;

    /// <summary>How long pending writes wait between retries when nothing new is written, in real seconds.</summary>
    public const double RetryIntervalSeconds = 1.0;

    internal const string NaNText = "NaN";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)";

    private readonly SqliteConnection _connection;
    private readonly UpsertStatement _upsert;
    private readonly Dictionary<string, StoredValue> _cache;
    private readonly EngineLog _log;
    // Pending keys in the order of their latest write; their values are the cached ones.
    private readonly LinkedList<string> _pendingOrder = new();
    private readonly Dictionary<string, LinkedListNode<string>> _pendingNodes = new(StringComparer.Ordinal);
    private readonly Stopwatch _sinceAttempt = new();
    private string _lastFailure = "";
    private bool _disposed;

    private SqliteStore(string path, SqliteConnection connection, Dictionary<string, StoredValue> values, EngineLog log)
    {
        FilePath = path;
        _connection = connection;
        _cache = values;
        _log = log;
        _upsert = new UpsertStatement(connection);
    }

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys stored.</summary>
    public int Count => _cache.Count;

    /// <summary>Write attempts that failed since the store opened (retries included).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Real time between retries of pending writes; tests shorten it.</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(RetryIntervalSeconds);

    /// <summary>Keys whose latest value is not yet on disk, oldest first.</summary>
    public IReadOnlyCollection<string> PendingKeys => _pendingOrder;

    /// <summary>
    /// Raised on the main thread after each value has been committed to the file (durable), with its key
    /// and value; a retried write is reported when it finally succeeds.
    /// </summary>
    public event Action<string, StoredValue>? Committed;

    /// <summary>
    /// Opens the save file at <paramref name="filePath"/>, creating it and its folder when missing. The file
    /// is read before anything is written to it. A file that is not a save (not a database, a damaged
    /// one, one holding other tables, or one whose contents after its write-ahead log was applied are
    /// no save's) is kept with its <c>-wal</c>/<c>-shm</c> files, byte for byte, under
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (UTC); one error is logged and a fresh store
    /// starts. Entries that cannot be read are skipped with one warning each. Call once at start-up,
    /// on the main thread.
    /// </summary>
    /// <exception cref="NewerSaveException">The file comes from a newer schema; it is left untouched.</exception>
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
            throw new StoreUnavailableException(path, $"Cannot create the save folder '{folder}': {StoreFailure.Describe(ex, folder)}", ex);
        }

        Dictionary<string, StoredValue>? values = null;
        long version = 0;
        if (File.Exists(path))
        {
            try
            {
                var contents = SaveFileReader.Read(path, log);
                values = contents.Values;
                version = contents.Version;
            }
            catch (UnreadableSaveException ex)
            {
                string aside = MoveAside(path);
                log.Error($"The save file '{path}' is not a readable save ({ex.Message}); it was kept as '{aside}' and a new save was started.");
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                throw Unavailable(path, ex);
            }
        }
        else if (File.Exists(path + "-wal") || File.Exists(path + "-shm"))
        {
            // A log without its database would be applied to the new, empty file.
            string aside = MoveAside(path);
            log.Error($"The save file '{path}' is missing but its write-ahead log is there; the log was kept as '{aside}-wal' and a new save was started.");
        }

        try
        {
            return OpenForWriting(path, values ?? new Dictionary<string, StoredValue>(StringComparer.Ordinal), version, log);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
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

    /// <summary>
    /// Writes the pending values again when at least <see cref="RetryIntervalSeconds"/> of real time has
    /// passed since the last attempt; does nothing when none are pending. Call once a frame on the main
    /// thread (<see cref="StoreRetrySystem"/> does).
    /// </summary>
    public void RetryPendingIfDue()
    {
        if (_disposed || _pendingOrder.Count == 0 || _sinceAttempt.Elapsed < RetryInterval) return;
        FlushPending();
    }

    /// <summary>
    /// Tries the pending writes one last time and closes the file; if some still fail, one error names
    /// the keys whose last values could not be saved. Reads keep working from memory; writes throw.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_pendingOrder.Count > 0 && !FlushPending())
        {
            string keys = string.Join(", ", _pendingOrder.Select(k => $"'{PrintableText.Escape(k)}'"));
            _log.Error($"Could not save the last values of {keys} to '{FilePath}' before closing: {_lastFailure}.");
        }
        _disposed = true;
        _upsert.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Earlier values go first, so the file never holds a newer value beside an older one it lost.
        bool blocked = _pendingOrder.Count > 0 && !FlushPending();
        // An unchanged value is on disk already, or pending.
        if (_cache.TryGetValue(key, out var old) && old.Equals(value)) return;
        _cache[key] = value;
        if (blocked || !TryCommit(key, value)) AddPending(key);
    }

    /// <summary>Writes the pending values in order, stopping at the first failure; true when none are left.</summary>
    private bool FlushPending()
    {
        int before = _pendingOrder.Count;
        while (_pendingOrder.First is { } first)
        {
            string key = first.Value;
            if (!TryCommit(key, _cache[key])) return false;
            _pendingOrder.RemoveFirst();
            _pendingNodes.Remove(key);
        }
        _log.Info($"Saving to '{FilePath}' works again; {before} pending {(before == 1 ? "value was" : "values were")} saved.");
        return true;
    }

    private bool TryCommit(string key, StoredValue value)
    {
        int rc = _upsert.Run(key, value, out string? error);
        _sinceAttempt.Restart();
        if (rc == SQLitePCL.raw.SQLITE_DONE)
        {
            Committed?.Invoke(key, value);
            return true;
        }
        FailedWrites++;
        string cause = StoreFailure.Describe(rc, error, Path.GetDirectoryName(FilePath));
        // One error per run of failures, not one per write; the values wait in memory.
        if (_pendingOrder.Count == 0)
        {
            _log.Error($"Could not save '{PrintableText.Escape(key)}' to '{FilePath}': {cause}; the value is kept and saving is retried.");
        }
        _lastFailure = cause;
        return false;
    }

    private void AddPending(string key)
    {
        if (_pendingNodes.Remove(key, out var node)) _pendingOrder.Remove(node);
        _pendingNodes[key] = _pendingOrder.AddLast(key);
    }

    private static SqliteStore OpenForWriting(string path, Dictionary<string, StoredValue> values, long version, EngineLog log)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"The save file '{path}' cannot use a write-ahead log here (journal mode '{mode}'); saving still works.");
            }
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, CreateTable);
            // Writing the version also proves, at start-up, that the file can be written.
            if (version < SchemaVersion) Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            else Execute(connection, "BEGIN IMMEDIATE; COMMIT");
            // From here on a locked file fails a write at once; the store keeps the value pending.
            Execute(connection, "PRAGMA busy_timeout = 0");
            return new SqliteStore(path, connection, values, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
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

    private static StoreUnavailableException Unavailable(string path, Exception ex) =>
        new(path, $"Cannot use the save file '{path}': {StoreFailure.Describe(ex, Path.GetDirectoryName(path))}.", ex);

    /// <summary>Renames the unreadable file, and the journal files beside it, out of the way together; returns the new name.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, $"The save file '{path}' is not a readable save and cannot be moved aside: {ex.Message}", ex);
        }
        return aside;
    }
}
