using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;

namespace Benchmarks.Frame;

/// <summary>
/// A whole frame of the Harbor, headless, as the window runs it up to the back end's submission: physics,
/// input, handlers, routines, the UI layout and draw list, the camera director and the scene's draw list
/// (merged scenery kept up to date, culling, sorting, instancing). In land mode the player stands at his
/// start; in water mode he swims at his water pose. Measured after the scene has settled (the mode switch,
/// the camera's move and the merging of the still scenery are over).
/// </summary>
[MemoryDiagnoser]
public class HarborFrameBenchmarks
{
    private World _world = null!;

    [Params("land", "water")]
    public string Mode { get; set; } = "land";

    [GlobalSetup]
    public void Setup()
    {
        _world = WindowLikeWorld.Create();
        _world.LoadSceneNow(GameScenes.DefaultScene);
        _world.RunFrame(1f / 60f);
        if (Mode == "water") EventCenter.Broadcast(EventDefine.CathfishGameNow);
        for (int i = 0; i < 600; i++) _world.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        EventCenter.Clear();
    }

    [Benchmark(Description = "Harbor frame")]
    public void Frame() => _world.RunFrame(1f / 60f);

    /// <summary>The scene's draw list alone, rebuilt for the main camera.</summary>
    [Benchmark(Description = "draw list")]
    public void BuildDrawList() => DrawList.Of(_world).Build(_world, Camera.Main(_world));
}
