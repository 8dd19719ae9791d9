using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Orvane.CoinTween;

namespace Benchmarks.Tween;

/// <summary>
/// One frame with 500 coins in flight on a coin panel (25 group launches of 20 coins, on a flight long
/// enough that none arrives during the run), against the same scene with no coin in flight, and the
/// engine tween runner with 500 path tweens.
/// </summary>
[MemoryDiagnoser]
public class CoinFlightBenchmarks
{
    private const int Coins = 500;
    private World _world = null!;
    private World _idleWorld = null!;
    private World _pathWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, Log = new EngineLog { ConsoleEnabled = false } });
        var demo = CoinBurstDemo.Build(_world, launchOnTimer: false);
        for (int i = 0; i < Coins / CoinTweenPanel.GroupSize; i++) demo.LaunchBurstOver(1_000_000f);
        for (int i = 0; i < 3; i++) _world.RunFrame(1f / 60f);

        _idleWorld = new World(new WorldOptions { Seed = 7, Log = new EngineLog { ConsoleEnabled = false } });
        CoinBurstDemo.Build(_idleWorld, launchOnTimer: false);
        for (int i = 0; i < 3; i++) _idleWorld.RunFrame(1f / 60f);

        _pathWorld = new World(new WorldOptions { Seed = 7, Log = new EngineLog { ConsoleEnabled = false } });
        var points = new[] { new Vector3(1f, 2f, 0f), new Vector3(3f, 2.5f, 1f), new Vector3(5f, 0f, 2f) };
        for (int i = 0; i < Coins; i++) _pathWorld.CreateObject($"token{i}").Transform.TweenAlongPath(points, 1_000_000f);
        for (int i = 0; i < 3; i++) _pathWorld.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _idleWorld.Dispose();
        _pathWorld.Dispose();
    }

    /// <summary>A whole frame of the coin world (every phase, the coins' per-frame flight included).</summary>
    [Benchmark]
    public void FrameWith500CoinsInFlight()
    {
        _world.MakeCurrent();
        _world.RunFrame(1f / 60f);
    }

    /// <summary>The same scene with no coin in flight: what the frame costs without the coins.</summary>
    [Benchmark(Baseline = true)]
    public void FrameOfTheIdleDemo()
    {
        _idleWorld.MakeCurrent();
        _idleWorld.RunFrame(1f / 60f);
    }

    /// <summary>Only the per-frame handlers of the coin world: the 500 coins' flight steps.</summary>
    [Benchmark]
    public void PerFrameFlightOf500Coins()
    {
        _world.MakeCurrent();
        _world.Lifecycle.RunFrame();
    }

    /// <summary>A whole frame of a world with 500 path tweens running.</summary>
    [Benchmark]
    public void FrameWith500PathTweens()
    {
        _pathWorld.MakeCurrent();
        _pathWorld.RunFrame(1f / 60f);
    }
}
