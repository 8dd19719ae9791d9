using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Logging;
using FishFlock;

namespace Benchmarks.Flock;

/// <summary>
/// What a 5,000-fish school costs the main thread per frame: a whole frame of a world holding one school,
/// with the rules on the main thread (CPU) or on a worker (the main thread then only hands over the
/// frame's inputs and takes the newest finished pass), shown as one scene object per fish (placed every
/// frame) or instanced (the records uploaded into the fish buffer and one draw submitted), or with the
/// rules in the kernel (headless: the C# kernel on the CPU compute device). Headless, so the fish buffer is
/// the CPU device's.
/// </summary>
[MemoryDiagnoser]
public class FlockFrameBenchmarks
{
    private World _world = null!;

    [Params(FlockComputationMode.CPU, FlockComputationMode.CPU_AND_ONE_THREAD, FlockComputationMode.GPU)]
    public FlockComputationMode Mode { get; set; }

    [Params(FlockRenderingMode.SCENEOBJECT, FlockRenderingMode.INSTANCING)]
    public FlockRenderingMode Rendering { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3, Log = new EngineLog { ConsoleEnabled = false } });
        var obj = _world.CreateObject("School");
        obj.SetActive(false);
        var flock = obj.Add<FishFlockController>();
        flock.renderingMode = Rendering;
        flock.computationMode = Mode;
        // Headless, the kernel is the C# one, on the CPU compute device, its thread groups side by side.
        flock.computeShader = FlockShaders.FlockProgram(_world);
        var mesh = FlockScenery.CreateFishMesh();
        flock.gfxProfile = new FlockGfxProfile { fishTemplate = _world.CreateTemplate("Fish"), mesh = mesh, material = new Engine.Rendering.Material() };
        flock.fishesCount = 5_000;
        flock.spawnRadius = 6f;
        obj.SetActive(true);
        // Ten seconds of game time: the neighbour radius has settled and the school swims freely.
        for (int i = 0; i < 600; i++) _world.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "main-thread frame, 5,000 fish")]
    public void Frame() => _world.RunFrame(1f / 60f);
}
