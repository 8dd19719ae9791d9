using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Storage;

namespace Benchmarks.Core;

/// <summary>
/// Cost of one durable write to the save file (its own committed transaction) and of a cached read,
/// as paid when a pad takes a coin every frame.
/// </summary>
[MemoryDiagnoser]
public class StoreWriteBenchmarks
{
    private string _folder = null!;
    private SqliteStore _store = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "fh-bench-store-" + Guid.NewGuid().ToString("N"));
        _store = SqliteStore.Open(Path.Combine(_folder, "save.db"), new EngineLog { ConsoleEnabled = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "SetInt, changed value (one commit)")]
    public void SetInt() => _store.SetInt("Coins", ++_coins);

    [Benchmark(Description = "GetInt (memory)")]
    public int GetInt() => _store.GetInt("Coins");
}
