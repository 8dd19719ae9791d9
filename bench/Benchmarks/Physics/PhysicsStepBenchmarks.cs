/*
 * Measures one 0.02 s physics step, with the bodies either simulated or moved by hand as kinematic
 * ones. Setup builds the world for the current value of Dynamic and runs 200 steps, so measuring
 * starts on a scene already in motion. Setup and the benchmark both go through OneStep, which
 * counts in _step and turns the bodies round, so each measured call carries on from the state the
 * last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// One physics step of a harbour-sized scene: 2,000 trigger volumes on a grid (never moved), a ground
/// slab, and 200 bodies that move every step, so trigger pairs begin and end all the time.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private World _world = null!;
    private RigidBody[] _bodies = null!;
    private Vector3[] _directions = null!;
    private int _step;

    [Params(false, true)]
    public bool Dynamic { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Log = new Engine.Logging.EngineLog { ConsoleEnabled = false } });
        var ground = _world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);

        for (int i = 0; i < 2000; i++)
        {
            var zone = _world.CreateObject($"Zone{i}");
            // Centres lie 4 units apart and the boxes are 2.5 wide, which leaves gaps of 1.5 for
            // the bodies to cross; i = 51 lands at x = -96, z = -76.
            zone.Transform.Position = new Vector3((i % 50) * 4f - 100f, 1f, (i / 50) * 4f - 80f);
            var box = zone.Add<BoxCollider>();
            box.Size = new Vector3(2.5f, 2f, 2.5f);
            box.IsTrigger = true;
        }

        var random = new Random(5);
        _bodies = new RigidBody[200];
        _directions = new Vector3[200];
        for (int i = 0; i < _bodies.Length; i++)
        {
            var o = _world.CreateObject($"Body{i}");
            o.Transform.Position = new Vector3(random.Next(-100, 100), 1f, random.Next(-80, 80));
            o.Add<SphereCollider>().Radius = 0.4f;
            var rb = o.Add<RigidBody>();
            rb.IsKinematic = !Dynamic;
            rb.UseGravity = false;
            rb.Constraints = BodyFreeze.FreezePositionY | BodyFreeze.FreezeRotation;
            _bodies[i] = rb;
            float a = (float)(random.NextDouble() * Math.PI * 2);
            _directions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3f;
        }
        for (int i = 0; i < 200; i++) OneStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "one step: 2,000 triggers, 200 moving bodies")]
    public void Step() => OneStep();

    private void OneStep()
    {
        _step++;
        // A body covers about 0.06 units a step (3 units/s for 0.02 s), so reversing every 200
        // steps keeps it within roughly 12 units of its start instead of letting it drift away.
        bool turn = _step % 200 == 0;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var rb = _bodies[i];
            if (turn) _directions[i] = -_directions[i];
            if (Dynamic) rb.Velocity = _directions[i];
            else rb.Transform.Position += _directions[i] * 0.02f;
        }
        _world.Physics.Step(0.02f);
    }
}
