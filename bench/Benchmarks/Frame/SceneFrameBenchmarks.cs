using BenchmarkDotNet.Attributes;
using Engine.Core;
using FishFlock;

namespace Benchmarks.Frame;

/// <summary>
/// A whole frame of the other scenes, headless, set up as <see cref="HarborFrameBenchmarks"/> sets up the
/// Harbor: the schools showcase with its 2,048 fish in the kernel (the C# kernel on the CPU compute device,
/// its thread groups on the world's worker pool) or on the main thread, and the placeholder with its coin
/// burst every 3 s. Measured after ten seconds of game time.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private World _world = null!;

    [Params("Schools, kernel", "Schools, main thread", "Placeholder")]
    public string Case { get; set; } = "Placeholder";

    [GlobalSetup]
    public void Setup()
    {
        _world = WindowLikeWorld.Create();
        bool schools = Case.StartsWith("Schools", StringComparison.Ordinal);
        _world.LoadSceneNow(schools ? SchoolsScene.SceneName : PlaceholderScene.SceneName);
        _world.RunFrame(1f / 60f);
        if (Case == "Schools, main thread")
        {
            var school = _world.FindObject(SchoolsScene.SchoolName)!.Get<FishFlockController>()!;
            school.ChangeModes(FlockComputationMode.CPU, school.renderingMode);
        }
        for (int i = 0; i < 600; i++) _world.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        EventCenter.Clear();
    }

    [Benchmark(Description = "scene frame")]
    public void Frame() => _world.RunFrame(1f / 60f);
}
