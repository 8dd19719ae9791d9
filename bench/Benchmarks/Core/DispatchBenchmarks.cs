using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Logging;

namespace Benchmarks.Core;

/// <summary>
/// Cost of handing one frame to 10,000 components: the per-frame dispatch on its own, and a whole
/// frame (physics steps, routines, after-frame and drawing phases included) with the same load.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private const int ComponentCount = 10_000;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Log = new EngineLog { ConsoleEnabled = false } });
        for (int i = 0; i < ComponentCount; i++)
        {
            // Ten components to an object, so that activation state is read from a shared owner as in a scene.
            var obj = i % 10 == 0 || _world.Roots.Count == 0 ? _world.CreateObject($"o{i}") : _world.Roots[^1];
            obj.Add<Spinner>();
        }
        _world.RunFrame(1f / 60f); // every component past its first frame
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "per-frame dispatch, 10k components")]
    public void FrameDispatch() => _world.Lifecycle.RunFrame();

    [Benchmark(Description = "whole frame, 10k components")]
    public void WholeFrame() => _world.RunFrame(1f / 60f);

    /// <summary>A component with the lightest useful per-frame work.</summary>
    public sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void OnFrame() => Angle += 1f;
    }
}
