/*
 * Opens SqliteStore on files made by hand and checks how far each kind of damage reaches. A bad
 * row costs that entry and one warning; a file that is not a save is moved aside unchanged with
 * one error and a new save starts; a newer schema is refused with an exception. MakeFile and
 * MakeNoSave put the file at SavePath through plain connections or raw bytes before the store
 * opens it. The shared log then tells how often the store complained.
 */
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Saves that are hostile, damaged, foreign or from a newer version.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fh-savefault-").FullName;
    private readonly EngineLog _log = new() { ConsoleEnabled = false };

    private string SavePath => Path.Combine(_folder, "save.db");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A table made without the NOT NULL constraints, so that any row can be put in.</summary>
    private const string LooseTable = "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT)";

    /// <summary>
    /// The values follow the column order key, kind, int_value, real_value, text_value, where kind
    /// 0 is an int, 1 a float and 2 a string. Each row breaks one rule: 4294967296 is 2^32 and does
    /// not fit an int, 1e300 is beyond a float. A null second argument marks rows whose key is NULL
    /// or a blob, so that there is no name to look up.
    /// </summary>
    [Theory]
    [InlineData("(NULL, 0, 1, NULL, NULL)", null)]
    [InlineData("(x'436f696e436f756e74', 0, 1, NULL, NULL)", null)]
    [InlineData("('CoinCount', NULL, 1, NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 'zero', 1, NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 9, 1, NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 0, '12abc', NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 0, 'abc', NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 0, NULL, NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 0, 3.5, NULL, NULL)", "CoinCount")]
    [InlineData("('CoinCount', 0, 4294967296, NULL, NULL)", "CoinCount")]
    [InlineData("('PlayerDamage', 1, NULL, NULL, NULL)", "PlayerDamage")]
    [InlineData("('PlayerDamage', 1, NULL, '5.5x', NULL)", "PlayerDamage")]
    [InlineData("('PlayerDamage', 1, NULL, 1e300, NULL)", "PlayerDamage")]
    [InlineData("('Name', 2, NULL, NULL, NULL)", "Name")]
    [InlineData("('Name', 2, NULL, NULL, x'00ff')", "Name")]
    public void An_entry_that_cannot_be_read_is_skipped_with_one_warning_and_reads_as_absent(string row, string? key)
    {
        // The Good row shows that one bad entry does not cost the others. Column types do not stop
        // the bad values: SQLite keeps '12abc' as text in an INTEGER column, so the reader has to
        // check what is really stored.
        MakeFile(LooseTable, "INSERT INTO kv VALUES ('Good', 0, 5, NULL, NULL)", $"INSERT INTO kv VALUES {row}");

        using (var store = SqliteStore.Open(SavePath, _log))
        {
            Assert.Equal(5, store.GetInt("Good"));
            Assert.Equal(1, store.Count);
            if (key is not null)
            {
                Assert.False(store.HasKey(key));
                Assert.Equal(-1, store.GetInt(key, -1));
                Assert.Equal(-1f, store.GetFloat(key, -1f));
                Assert.Equal("none", store.GetString(key, "none"));
                // The bad row still occupies this primary key in the file, so the write must
                // replace it; a plain insert would clash.
                store.SetInt(key, 7);
            }
        }

        // Counted before the second open, because a row without a key was not replaced and is met
        // again there.
        var warning = Assert.Single(_log.Recent(LogLevel.Warning));
        Assert.Contains(key is null ? "without a key" : $"'{key}'", warning.Message);
        Assert.Empty(_log.Recent(LogLevel.Error));
        // One bad entry must not send the whole file aside.
        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        // The save stays in use: the bad entry is replaced by the next write of its key.
        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(5, reopened.GetInt("Good"));
        if (key is not null) Assert.Equal(7, reopened.GetInt(key));
    }

    public static TheoryData<string> NoSaves() => new()
    {
        "garbage", "other-tables", "kv-and-more", "trigger", "no-primary-key", "wrong-columns", "damaged-page", "foreign-wal", "negative-version",
    };

    [Theory]
    [MemberData(nameof(NoSaves))]
    public void A_file_that_is_no_save_is_kept_aside_byte_for_byte_with_its_log_and_a_new_save_starts(string kind)
    {
        MakeNoSave(kind);
        // Read before the store opens the file, to have the untouched bytes for the comparison
        // below.
        byte[] original = File.ReadAllBytes(SavePath);
        // Stays null for the kinds that leave no write-ahead log beside the file.
        byte[]? originalWal = File.Exists(SavePath + "-wal") ? File.ReadAllBytes(SavePath + "-wal") : null;

        using (var store = SqliteStore.Open(SavePath, _log))
        {
            Assert.Equal(0, store.Count);
            store.SetInt("CoinCount", 5);
        }

        var error = Assert.Single(_log.Recent(LogLevel.Error));
        // A log moved aside shares the prefix, so the -wal and -shm names are filtered out to
        // leave the database itself.
        string aside = Assert.Single(Directory.GetFiles(_folder, "save.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(aside, error.Message);
        // Equal bytes show that the store judged the file without writing to it; even a change of
        // journal mode would alter the header.
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (originalWal is not null) Assert.Equal(originalWal, File.ReadAllBytes(aside + "-wal"));
        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(5, reopened.GetInt("CoinCount"));
        // Still the one error from the first open: the new file is accepted as a save.
        Assert.Single(_log.Recent(LogLevel.Error));
    }

    [Fact]
    public void A_write_ahead_log_left_by_our_own_save_is_applied()
    {
        // A copy taken while the writer is still open is what a killed game leaves behind.
        using (var store = SqliteStore.Open(SavePath, _log))
        {
            store.SetInt("CoinCount", 42);
            // Must happen inside the using block, because closing the last connection folds the
            // log into the database and removes it, leaving no -wal to copy.
            CopyWithLog(SavePath, Path.Combine(_folder, "copy.db"));
        }
        File.Delete(SavePath);
        File.Delete(SavePath + "-wal");
        File.Move(Path.Combine(_folder, "copy.db"), SavePath);
        // SQLite finds a log by the database's name plus -wal, so both files have to be renamed
        // together.
        File.Move(Path.Combine(_folder, "copy.db-wal"), SavePath + "-wal");

        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(42, reopened.GetInt("CoinCount"));
        Assert.Empty(_log.Recent(LogLevel.Error));
    }

    [Fact]
    public void A_save_from_a_newer_schema_is_refused_and_left_untouched()
    {
        // The layout is the accepted one, so the version, one above the schema 1 that is read, is
        // the sole ground for refusal.
        MakeFile(SqliteStoreLayout, "INSERT INTO kv VALUES ('CoinCount', 0, 5, NULL, NULL)", "PRAGMA user_version = 2");
        byte[] original = File.ReadAllBytes(SavePath);

        var ex = Assert.Throws<NewerSaveException>(() => SqliteStore.Open(SavePath, _log));

        Assert.Equal(2, ex.FileVersion);
        Assert.Equal("save.db was written by a newer version (schema 2; this version reads 1); it is left untouched", ex.Message);
        Assert.Equal(original, File.ReadAllBytes(SavePath));
        // Nothing was moved aside and no -wal or -shm file was left.
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_folder));
    }

    /// <summary>
    /// The table layout the store accepts. Cases built on it differ from a real save in something
    /// else, so it must follow the store's own table, or they would be rejected for the wrong
    /// reason and prove nothing.
    /// </summary>
    private const string SqliteStoreLayout =
        "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)";

    /// <summary>
    /// Leaves a file at SavePath that must be rejected, with its connections closed so that the
    /// bytes can be read and compared. A new name in NoSaves needs a case here, or the default
    /// branch throws.
    /// </summary>
    private void MakeNoSave(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // A repeatable pattern beginning 11, 48, 85, which does not match the text that
                // opens an SQLite file.
                File.WriteAllBytes(SavePath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "other-tables":
                MakeFile("CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT)", "INSERT INTO notes VALUES (1, 'mine')");
                break;
            case "kv-and-more":
                MakeFile(SqliteStoreLayout, "CREATE TABLE extra (x)", "INSERT INTO kv VALUES ('CoinCount', 0, 5, NULL, NULL)");
                break;
            case "trigger":
                // The table is right, but the trigger would empty it after each insert.
                MakeFile(SqliteStoreLayout, "CREATE TRIGGER wipe AFTER INSERT ON kv BEGIN DELETE FROM kv; END");
                break;
            case "no-primary-key":
                // Without a unique key, one name could stand in several rows.
                MakeFile("CREATE TABLE kv (key TEXT, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT)");
                break;
            case "wrong-columns":
                // An insert that does not name the extra NOT NULL column would fail.
                MakeFile("CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT, owner TEXT NOT NULL)");
                break;
            case "negative-version":
                MakeFile(SqliteStoreLayout, "PRAGMA user_version = -3");
                break;
            case "damaged-page":
            {
                // A save in the old journal mode, with version 0: a store that writes its header first would change it.
                MakeFile(SqliteStoreLayout, "PRAGMA user_version = 0",
                    "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 400) INSERT INTO kv SELECT 'key' || i, 0, i, NULL, NULL FROM n");
                byte[] bytes = File.ReadAllBytes(SavePath);
                // With 4096-byte pages this spoils the start of the third page. The file header
                // and the schema on page one stay readable, so the damage shows only when the
                // content itself is read or checked.
                for (int i = 4096 * 2; i < 4096 * 2 + 512; i++) bytes[i] = 0xA5;
                File.WriteAllBytes(SavePath, bytes);
                break;
            }
            case "foreign-wal":
            {
                // Our own save beside the write-ahead log of some other database.
                using (var store = SqliteStore.Open(SavePath, new EngineLog { ConsoleEnabled = false })) store.SetInt("CoinCount", 5);
                string other = Path.Combine(_folder, "other.db");
                using (var c = Connect(other))
                {
                    Run(c, "PRAGMA journal_mode = WAL", "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT)", "INSERT INTO notes VALUES (1, 'theirs')");
                    // Copied while the connection is open, since closing it would remove the log.
                    File.Copy(other + "-wal", SavePath + "-wal");
                }
                // Leaves just the save and the borrowed log in the folder.
                foreach (var f in Directory.GetFiles(_folder, "other.db*")) File.Delete(f);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private void MakeFile(params string[] sql)
    {
        using var c = Connect(SavePath);
        Run(c, sql);
    }

    private static void CopyWithLog(string from, string to)
    {
        File.Copy(from, to);
        File.Copy(from + "-wal", to + "-wal");
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // keep it open and hold back the clean-up of its log.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Run(SqliteConnection c, params string[] sql)
    {
        // Each statement is a command of its own and commits by itself; SQLite cannot switch to
        // WAL inside a transaction.
        foreach (var s in sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }
}
