using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Logging;

namespace Benchmarks.GameCore;

/// <summary>
/// The game core's hot paths: a parameterless broadcast to the two listeners a mode switch has, the
/// single-instance accessor once its instance is remembered, and the scene search the accessor runs
/// when it is not (first use, or after a destruction), in a scene of 1,000 objects.
/// </summary>
[MemoryDiagnoser]
public class GameCoreBenchmarks
{
    private const int SceneObjects = 1_000;
    private World _world = null!;
    private int _heard;

    [GlobalSetup]
    public void Setup()
    {
        EventCenter.Clear();
        _world = new World(new WorldOptions { Log = new EngineLog { ConsoleEnabled = false } });
        for (int i = 0; i < SceneObjects; i++) _world.CreateObject($"o{i}");
        _world.CreateObject("holder").Add<BenchSingleton>();
        EventCenter.AddListener(EventDefine.BuildGameNow, First);
        EventCenter.AddListener(EventDefine.BuildGameNow, Second);
        _ = BenchSingleton.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        EventCenter.Clear();
    }

    [Benchmark(Description = "Broadcast, 2 parameterless listeners")]
    public void Broadcast() => EventCenter.Broadcast(EventDefine.BuildGameNow);

    [Benchmark(Description = "Instance, remembered")]
    public BenchSingleton RememberedInstance() => BenchSingleton.Instance;

    [Benchmark(Description = "Instance look-up, 1k objects")]
    public BenchSingleton SceneSearch() => _world.FindComponents<BenchSingleton>()[0];

    private void First() => _heard++;

    private void Second() => _heard--;

    public sealed class BenchSingleton : SingletonMono<BenchSingleton>
    {
    }
}
