using System.Numerics;
using BenchmarkDotNet.Attributes;
using FishFlock;

namespace Benchmarks.Flock;

/// <summary>
/// One pass of the flocking rules over a school, fast (structure-of-arrays, SIMD rejection) beside plain.
/// Layouts: "tight", a school just spawned around its anchor (radius 2) with the radius settled at 4;
/// "spread", fish scattered over the whole 25 × 20 × 25 swimming area, radius 4; "spawn", the tight school
/// in its first frames, when the neighbour radius is still 0.00001 and every fish scans the whole school.
/// Each operation restores the school first (a copy of 40 bytes per fish) so every pass sees the same state.
/// </summary>
[MemoryDiagnoser]
public class FlockPassBenchmarks
{
    private FishData[] _start = Array.Empty<FishData>();
    private FishData[] _fish = Array.Empty<FishData>();
    private FlockPassSettings _settings;
    private readonly FlockPassScratch _scratch = new();

    [Params(1_000, 5_000, 20_000)]
    public int Fish { get; set; }

    [Params("tight", "spread", "spawn")]
    public string Layout { get; set; } = "tight";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        float F(float half) => ((float)random.NextDouble() * 2f - 1f) * half;
        _start = new FishData[Fish];
        for (int i = 0; i < Fish; i++)
        {
            var position = Layout == "spread"
                ? new Vector3(F(12.5f), F(10f), F(12.5f))
                : Vector3.Normalize(new Vector3(F(1), F(1), F(1)) + new Vector3(1e-3f)) * (float)Math.Cbrt(random.NextDouble()) * 2f;
            _start[i] = new FishData
            {
                position = position,
                velocity = Vector3.Normalize(new Vector3(F(1), F(1), F(1)) + new Vector3(1e-3f)),
                speed = 2.58f + (float)random.NextDouble() * 4f,
                rot_speed = 1.88f + (float)random.NextDouble() * 4.26f,
                speed_offset = (float)random.NextDouble() * 10f,
                scale = 0.3f,
            };
        }
        _fish = (FishData[])_start.Clone();
        _settings = new FlockPassSettings
        {
            axis = FishMovementAxis.XYZ,
            lookAheadSteps = 3,
            force = 20f,
            groupAnchor = new Vector3(1, 2, 3),
            neighbourRadius = Layout == "spawn" ? 0.00001f : 4f,
            neighbourDistance = 4f,
            deltaTime = 1f / 60f,
        };
    }

    [Benchmark(Baseline = true, Description = "plain")]
    public void Plain()
    {
        _start.AsSpan().CopyTo(_fish);
        PlainFlockPass.Run(_fish, _fish.Length, _settings);
    }

    [Benchmark(Description = "fast")]
    public void Fast()
    {
        _start.AsSpan().CopyTo(_fish);
        FlockPass.Run(_fish, _fish.Length, _settings, ReadOnlySpan<CollisionArea>.Empty, 0, ReadOnlySpan<PredatorPoint>.Empty, _scratch);
    }
}
