/*
 * Tests the save store against real files: round trips, layout, failed writes and their recovery,
 * a killed writer and paths that cannot be opened. Many tests dispose the store and open SavePath
 * again, so that the values checked come from the disk and not from memory. LockFile and Unlock
 * make writes fail and work again from a second connection, while ReadOnDisk looks past the
 * store's memory. The log is shared by all stores of one test, so its error counts run across
 * reopens. MemoryStore, FolderLock and StoreFailure are checked here too.
 */
using System.Diagnostics;
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// Named but not created, so tests that open the store straight away also show that Open makes
    /// the folder. Tests that put a file there first have to create it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fh-store-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new() { ConsoleEnabled = false };

    private string SavePath => Path.Combine(_folder, "save.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void ValuesOfEveryKindSurviveAReopen()
    {
        using (var store = SqliteStore.Open(SavePath, _log))
        {
            store.SetInt("Coins", 1234);
            store.SetInt("Negative", int.MinValue);
            store.SetFloat("PlayerDamage", 5.5f);
            // The smallest normal float; the exact comparison after the reopen shows that nothing
            // is lost on the way through the file.
            store.SetFloat("Tiny", 1.17549435E-38f);
            store.SetString("Name", "渔港 harbor");
            store.SetString("Empty", "");
        }

        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(1234, reopened.GetInt("Coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal(5.5f, reopened.GetFloat("PlayerDamage"));
        Assert.Equal(1.17549435E-38f, reopened.GetFloat("Tiny"));
        Assert.Equal("渔港 harbor", reopened.GetString("Name"));
        // An empty string is a stored value: the key exists and the default must not replace it.
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.Equal(6, reopened.Count);
        Assert.Empty(_log.Recent(LogLevel.Error));
    }

    [Theory]
    [InlineData("int", true)]
    [InlineData("float", true)]
    [InlineData("string", true)]
    [InlineData("absent", true)]
    [InlineData("int", false)]
    [InlineData("float", false)]
    [InlineData("string", false)]
    [InlineData("absent", false)]
    public void ReadsOfAbsentKeysOrOfAnotherKindGiveTheDefault(string storedKind, bool onDisk)
    {
        // The in-memory store used by tests must answer exactly as the save file does.
        IKeyValueStore store = onDisk ? SqliteStore.Open(SavePath, _log) : new MemoryStore();
        // The cast gives null for a store that is not disposable, and using accepts null.
        using var _ = store as IDisposable;
        // For "absent" no case matches, so nothing is written.
        switch (storedKind)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7f); break;
            case "string": store.SetString("k", "7"); break;
        }

        Assert.Equal(storedKind != "absent", store.HasKey("k"));
        // Kinds are not converted: neither 7f nor "7" is readable as the int 7, and the default
        // comes back although HasKey is true.
        Assert.Equal(storedKind == "int" ? 7 : -1, store.GetInt("k", -1));
        Assert.Equal(storedKind == "float" ? 7f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(storedKind == "string" ? "7" : "none", store.GetString("k", "none"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        using (var store = SqliteStore.Open(SavePath, _log))
        {
            store.SetInt("NetWang", 1);
            store.SetInt("netwang", 2);
        }
        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(1, reopened.GetInt("NetWang"));
        Assert.Equal(2, reopened.GetInt("netwang"));
        Assert.False(reopened.HasKey("NETWANG"));
    }

    [Fact]
    public void AWriteOfAnotherKindReplacesTheValueOnDiskToo()
    {
        using (var store = SqliteStore.Open(SavePath, _log))
        {
            store.SetInt("k", 3);
            store.SetFloat("k", 2.5f);
            // The float has replaced the int in memory at once, so the int read falls back to 0.
            Assert.Equal(0, store.GetInt("k"));
            store.SetString("k", "x");
            store.SetInt("k", 9);
        }
        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(9, reopened.GetInt("k"));
        Assert.Equal(0f, reopened.GetFloat("k"));
        Assert.Equal("", reopened.GetString("k"));
        // A key has one row whatever its kind; a row per kind would give 3.
        Assert.Equal(1, reopened.Count);
    }

    [Fact]
    public void TheFileUsesTheDocumentedLayoutInWriteAheadLogMode()
    {
        using (var store = SqliteStore.Open(SavePath, _log))
        {
            store.SetInt("i", 1);
            store.SetFloat("f", 0.5f);
            store.SetString("s", "t");
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the file, so a plain connection sees it after the store has
        // closed.
        Assert.Equal("wal", cmd.ExecuteScalar());
        // Joins each row as key:kind:int:real:text with '-' for NULL, in key order. The row
        // f:1:-:0.5:- shows that a float has kind 1 and fills only the real column.
        cmd.CommandText = "SELECT group_concat(key || ':' || kind || ':' || ifnull(int_value, '-') || ':' || ifnull(real_value, '-') || ':' || ifnull(text_value, '-'), ' ') FROM (SELECT * FROM kv ORDER BY key)";
        Assert.Equal("f:1:-:0.5:- i:0:1:-:- s:2:-:-:t", cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA user_version";
        // SQLite integers arrive as long, hence 1L.
        Assert.Equal(1L, cmd.ExecuteScalar());
    }

    [Fact]
    public async Task AKilledProcessKeepsWhatItWrote()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "FishHarbor.StoreProbe.dll");
        Assert.True(File.Exists(probe), $"the probe should be built beside the tests: {probe}");
        // The dotnet command line sets this variable to its own host; when it is unset or empty,
        // the search path decides.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The probe receives the save path and then the key=value pairs to store.
        foreach (var a in new[] { probe, SavePath, "Coins=4321", "FirstGet10Coin=1" }) start.ArgumentList.Add(a);

        using (var child = Process.Start(start)!)
        {
            try
            {
                // A probe that hangs without printing ends the test after 60 seconds.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                // The line is awaited before the kill, so the values are already written when the
                // process dies.
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                Assert.Equal("written", line);
            }
            finally
            {
                // In the finally block, so a failed or timed-out read leaves no process behind.
                // The wait makes sure that the child has let go of the file before it is opened
                // below.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }

        // The killed writer left its write-ahead log behind; opening replays it.
        using var store = SqliteStore.Open(SavePath, _log);
        Assert.Equal(4321, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("FirstGet10Coin"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign-database")]
    public void AnUnreadableFileIsKeptAsideWithOneErrorAndAFreshStoreStarts(string kind)
    {
        Directory.CreateDirectory(_folder);
        if (kind == "garbage")
        {
            File.WriteAllBytes(SavePath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray());
        }
        else
        {
            using var foreign = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
            foreign.Open();
            using var cmd = foreign.CreateCommand();
            // The table bears the store's table name but has other columns, so the name alone must
            // not pass for a save.
            cmd.CommandText = "CREATE TABLE kv (name TEXT, payload BLOB)";
            cmd.ExecuteNonQuery();
        }
        byte[] original = File.ReadAllBytes(SavePath);

        using (var store = SqliteStore.Open(SavePath, _log))
        {
            Assert.Equal(0, store.Count);
            store.SetInt("Coins", 5);
        }

        var error = Assert.Single(_log.Recent(LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(_folder, "save.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // The name ends in eight digits, a dash and six digits; the end anchor also rules out a
        // -wal or -shm file.
        Assert.Matches(@"save\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(aside, error.Message);

        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(5, reopened.GetInt("Coins"));
        // The second open finds a valid save and adds no error.
        Assert.Single(_log.Recent(LogLevel.Error));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsReportedAtOpen()
    {
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not-a-folder");
        // A file where the path needs a folder, which makes creating that folder impossible.
        File.WriteAllText(blocker, "x");

        var ex = Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(Path.Combine(blocker, "save.db"), _log));
        Assert.Contains(blocker, ex.Message);
        // A path that is itself a folder must end in the same exception.
        Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(_folder, _log));
    }

    [Fact]
    public void AReadOnlyFolderIsReportedAtOpen()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_folder);
        string locked = Path.Combine(_folder, "locked");
        Directory.CreateDirectory(locked);
        // Without the write bit the folder can be listed and entered, but no file can be made in
        // it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            if (CanWriteInto(locked)) return; // running as a user that ignores permissions (root)
            var ex = Assert.Throws<StoreUnavailableException>(() => SqliteStore.Open(Path.Combine(locked, "save.db"), _log));
            Assert.Contains("save.db", ex.Message);
        }
        finally
        {
            // Write permission comes back before Dispose deletes the tree, also when an assertion
            // fails.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void AWriteThatFailsInPlayIsLoggedOnceAndTheValueStaysInMemory()
    {
        using var store = SqliteStore.Open(SavePath, _log);
        store.SetInt("Coins", 1);

        // Another connection holds the write lock; the store's write fails at once.
        using var other = LockFile();
        // Two writes fail, so FailedWrites is 2, but only the first is logged; reads already give
        // the newest value, 3.
        store.SetInt("Coins", 2);
        store.SetInt("Coins", 3);
        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Equal(2, store.FailedWrites);
        Assert.Single(_log.Recent(LogLevel.Error));

        Unlock(other);
        // Memory already holds 3 while the file still holds 1, so setting an equal value must not
        // be skipped as no change.
        store.SetInt("Coins", 3);
        // The using declaration disposes the store again at the end, so a second Dispose must do
        // no harm.
        store.Dispose();
        using var reopened = SqliteStore.Open(SavePath, _log);
        Assert.Equal(3, reopened.GetInt("Coins"));
        // The row that LockFile inserted was rolled back and must not turn up as a key.
        Assert.False(reopened.HasKey("lock"));
    }

    public static TheoryData<string> Recoveries() => new() { "next-write", "retry-timer", "shut-down" };

    [Theory]
    [MemberData(nameof(Recoveries))]
    public void FailedWritesStayPendingAndReachTheFileInOrderOnceSavingWorksAgain(string recovery)
    {
        var store = SqliteStore.Open(SavePath, _log);
        // With a zero interval a retry is due at each call, so the test need not wait.
        store.RetryInterval = TimeSpan.Zero;
        var committed = new List<string>();
        // Records what was committed and in which order, for the comparison at the end.
        store.Committed += (k, v) => committed.Add($"{k}={v.IntValue}");
        store.SetInt("A", 1);

        using (var other = LockFile())
        {
            store.SetInt("A", 2);
            store.SetInt("B", 3);
            store.SetInt("A", 4);
            // This retry meets the lock too and must leave the entries pending.
            store.RetryPendingIfDue();
            // One entry is kept per key, in the order of the latest write: setting A to 4 moves it
            // behind B and drops the 2.
            Assert.Equal(new[] { "B", "A" }, store.PendingKeys);
            Unlock(other);
        }
        // Nothing acknowledged is committed while the file is locked.
        Assert.Equal(new[] { "A=1" }, committed);

        switch (recovery)
        {
            case "next-write": store.SetInt("C", 5); break;
            case "retry-timer": store.RetryPendingIfDue(); break;
            case "shut-down": store.Dispose(); break;
        }

        // A=2 never reaches the file. In the next-write case the pending entries go first and C
        // follows them.
        var expected = new List<string> { "A=1", "B=3", "A=4" };
        if (recovery == "next-write") expected.Add("C=5");
        Assert.Equal(expected, committed);
        Assert.Empty(store.PendingKeys);
        Assert.Equal(4, ReadOnDisk("A"));
        Assert.Equal(3, ReadOnDisk("B"));
        store.Dispose();
        Assert.Single(_log.Recent(LogLevel.Error));
    }

    [Fact]
    public void AWriteRefusedByAFullDiskIsSavedOnceTheDiskHasRoomAgain()
    {
        // A real full disk: a small memory file system (needs the right to mount: root on Linux).
        string mount = Path.Combine(_folder, "tiny");
        Directory.CreateDirectory(mount);
        // Without Linux, root and a successful mount the test returns here and checks nothing.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !Shell("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mount)) return;
        try
        {
            string path = Path.Combine(mount, "save.db");
            var store = SqliteStore.Open(path, _log);
            store.SetInt("CoinCount", 1);
            string fill = Path.Combine(mount, "fill");
            // With no buffer each block goes straight to the file system, so the error comes from
            // Write inside the try and not from closing the stream.
            using (var f = new FileStream(fill, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                try
                {
                    var block = new byte[4096];
                    while (true) f.Write(block);
                }
                catch (IOException)
                {
                    // Full.
                }
            }
            // Large values, so that the log needs new pages the disk cannot give.
            for (int i = 0; i < 8; i++) store.SetString("Note" + i, new string('x', 3000 + i));
            // How many of the eight writes still fit depends on the room left, so the test asks
            // only that some are pending.
            Assert.NotEmpty(store.PendingKeys);
            Assert.Contains("the disk is full", Assert.Single(_log.Recent(LogLevel.Error)).Message);

            File.Delete(fill);
            // Once there is room, a single new write has to carry the pending ones to the file as
            // well.
            store.SetInt("CoinCount", 2);
            Assert.Empty(store.PendingKeys);
            store.Dispose();

            using var reopened = SqliteStore.Open(path, _log);
            Assert.Equal(2, reopened.GetInt("CoinCount"));
            for (int i = 0; i < 8; i++) Assert.Equal(3000 + i, reopened.GetString("Note" + i).Length);
        }
        finally
        {
            // The mount must go before Dispose, which could not delete a folder that is still a
            // mount point.
            Shell("umount", mount);
        }
    }

    /// <summary>
    /// True only when the program started and returned 0. A program that cannot be started raises
    /// Win32Exception, which counts as false, so the caller can skip its test.
    /// </summary>
    private static bool Shell(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void WritesThatStillFailAtShutDownAreNamedInOneError()
    {
        var store = SqliteStore.Open(SavePath, _log);
        // Held until the test ends, so the last attempt inside Dispose fails as well.
        using var other = LockFile();
        store.SetInt("CoinCount", 2);
        store.SetFloat("PlayerDamage", 6.5f);

        store.Dispose();

        var errors = _log.Recent(LogLevel.Error);
        // The first error comes from the first failed write, the second from shut-down, which
        // names both keys in the order they were written.
        Assert.Equal(2, errors.Count);
        Assert.Contains("'CoinCount', 'PlayerDamage'", errors[1].Message);
        Assert.Contains("last values", errors[1].Message);
    }

    [Fact]
    public void ANaNIsKeptAsWritten()
    {
        using (var store = SqliteStore.Open(SavePath, _log)) store.SetFloat("f", float.NaN);
        using var reopened = SqliteStore.Open(SavePath, _log);
        // A REAL column cannot hold NaN, as SQLite makes it NULL, and a float row without a value
        // counts as unreadable. The default of 1 would reveal such a loss.
        Assert.True(float.IsNaN(reopened.GetFloat("f", 1f)));
        Assert.Empty(_log.Recent(LogLevel.Warning));
    }

    [Fact]
    public void AFolderLockIsHeldUntilDisposed()
    {
        Directory.CreateDirectory(_folder);
        using (var first = FolderLock.TryAcquire(_folder, "app.lock"))
        {
            Assert.NotNull(first);
            // A second attempt gets null at once, even from the same process, without waiting or
            // throwing.
            Assert.Null(FolderLock.TryAcquire(_folder, "app.lock"));
        }
        using var again = FolderLock.TryAcquire(_folder, "app.lock");
        Assert.NotNull(again);
    }

    /// <summary>
    /// Little free space turns codes 10 and 14 into a full disk, as with 0 or 4096 bytes. Code 5
    /// stays a lock even with 0 bytes free, and null means the free space is unknown, so the
    /// message is passed on as it came.
    /// </summary>
    [Theory]
    [InlineData(13, "database or disk is full", 1_000_000_000L, "the disk is full")]
    [InlineData(10, "disk I/O error", 0L, "the disk is full")]
    [InlineData(14, "unable to open database file", 4096L, "the disk is full")]
    [InlineData(10, "disk I/O error", 1_000_000_000L, "disk I/O error")]
    [InlineData(10, "disk I/O error", null, "disk I/O error")]
    [InlineData(5, "database is locked", 0L, "it is locked by another program")]
    [InlineData(8, "attempt to write a readonly database", 1_000_000_000L, "it is read-only")]
    [InlineData(14, "unable to open database file", 1_000_000_000L, "the file cannot be created or opened")]
    public void FailuresAreNamedForTheUser(int code, string message, long? freeBytes, string expected)
    {
        Assert.Equal(expected, StoreFailure.Describe(code, message, freeBytes));
    }

    /// <summary>
    /// Holds the write lock through an open transaction on a second connection until Unlock or
    /// disposal. BEGIN IMMEDIATE takes the lock at once. The store must have been opened before,
    /// because the insert needs its kv table.
    /// </summary>
    private SqliteConnection LockFile()
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false, DefaultTimeout = 1 }.ToString());
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 0; BEGIN IMMEDIATE; INSERT INTO kv (key, kind, int_value) VALUES ('lock', 0, 1)";
        cmd.ExecuteNonQuery();
        return other;
    }

    /// <summary>
    /// Rolls back, so the 'lock' row never reaches the file; the caller still has to dispose the
    /// connection.
    /// </summary>
    private static void Unlock(SqliteConnection other)
    {
        using var cmd = other.CreateCommand();
        cmd.CommandText = "ROLLBACK";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads through a separate read-only connection, which sees only what has been committed. A
    /// missing key makes the cast of null throw, which fails the test.
    /// </summary>
    private long ReadOnDisk(string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM kv WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void NullKeysAndStringsAreRejected()
    {
        using var store = SqliteStore.Open(SavePath, _log);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
    }

    /// <summary>
    /// Tries a real write, because root may write whatever the mode bits say. Only a denied access
    /// counts as false; other errors reach the test.
    /// </summary>
    private static bool CanWriteInto(string folder)
    {
        try
        {
            string probe = Path.Combine(folder, ".probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
