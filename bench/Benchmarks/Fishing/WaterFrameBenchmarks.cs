using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Storage;

namespace Benchmarks.Fishing;

/// <summary>
/// A steady water-mode frame of the Harbor scene (the water view has set in, nothing is being caught,
/// thrown or switched): the whole frame with the fishing loop's components, the same frame with them
/// taken out of the scene (catchable fish, their walls and drift volumes, the landing spot and the
/// haptic pulse), and the loop's own per-frame work alone (every fish's swim step and the pulse).
/// The player's colliders are switched off so that no fish is caught while the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class WaterFrameBenchmarks
{
    private World _world = null!;
    private FishController[] _fish = Array.Empty<FishController>();
    private HapticPulse? _pulse;

    private void Build(bool withLoop)
    {
        EventCenter.Clear();
        var store = new MemoryStore();
        store.SetInt("FirstWater", 1);
        _world = new World(new WorldOptions { Seed = 7, Store = store, Log = new EngineLog { ConsoleEnabled = false } });
        GameScenes.Register(_world);
        _world.LoadSceneNow(GameScenes.DefaultScene);
        var scene = HarborScene.LastBuilt!;
        foreach (var c in scene.Player.Player.GetAllInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        _fish = scene.Water.Fish;
        _pulse = scene.Hud.Pulse;
        if (!withLoop)
        {
            _world.Destroy(_world.FindObject("CatchFish"));
            _world.Destroy(scene.Water.Landing.SceneObject);
            _world.Destroy(scene.Hud.Pulse.SceneObject);
        }
        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        // Past the 1.5 s jump and every start-up allocation.
        for (int i = 0; i < 240; i++) _world.RunFrame(1f / 60f);
    }

    [GlobalSetup(Targets = new[] { nameof(WaterFrame), nameof(LoopWorkAlone) })]
    public void SetupWithLoop() => Build(withLoop: true);

    [GlobalSetup(Target = nameof(WaterFrameWithoutLoop))]
    public void SetupWithoutLoop() => Build(withLoop: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        EventCenter.Clear();
    }

    [Benchmark(Description = "water frame, fishing loop in the scene")]
    public void WaterFrame() => _world.RunFrame(1f / 60f);

    [Benchmark(Baseline = true, Description = "water frame, fishing loop taken out")]
    public void WaterFrameWithoutLoop() => _world.RunFrame(1f / 60f);

    [Benchmark(Description = "fishing loop's own frame work (every catchable fish, pulse)")]
    public void LoopWorkAlone()
    {
        for (int i = 0; i < _fish.Length; i++) FrameOf(_fish[i]);
        if (_pulse is not null) AfterFrameOf(_pulse);
    }

    // The handlers are the engine's; the benchmarks may call them directly.
    private static void FrameOf(Component fish) => fish.OnFrame();

    private static void AfterFrameOf(Component pulse) => pulse.OnAfterFrame();
}
