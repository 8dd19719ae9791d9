using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Benchmarks.Core;

/// <summary>
/// What a write costs the frame while another program holds the save file's write lock: the write
/// fails at once and stays pending. "paying pad frame" is what a pad taking one coin a frame does
/// under the lock: two writes (the coin stock and the pad's remaining price) and the end-of-frame retry.
/// </summary>
[MemoryDiagnoser]
public class BlockedStoreWriteBenchmarks
{
    private string _folder = null!;
    private SqliteStore _store = null!;
    private SqliteConnection _holder = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "fh-bench-blocked-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(_folder, "save.db");
        _store = SqliteStore.Open(path, new EngineLog { ConsoleEnabled = false });
        _store.RetryInterval = TimeSpan.Zero;
        _store.SetInt("Coins", 0);
        _holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _holder.Open();
        using var cmd = _holder.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE; INSERT INTO kv (key, kind, int_value) VALUES ('held', 0, 1)";
        cmd.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        using (var cmd = _holder.CreateCommand())
        {
            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        _holder.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "SetInt, file locked by another program")]
    public void BlockedSetInt() => _store.SetInt("Coins", ++_coins);

    [Benchmark(Description = "paying pad frame, file locked")]
    public void BlockedPadFrame()
    {
        ++_coins;
        _store.SetInt("Coins", _coins);
        _store.SetInt("Pad", -_coins);
        _store.RetryPendingIfDue();
    }
}
