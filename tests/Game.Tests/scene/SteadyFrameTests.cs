using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Game.Tests.scene;

/// <summary>
/// A steady frame of the Harbor, built as the window builds it (UI, cameras, the scene's draw list), with
/// tools and overlays off: it allocates nothing, in land mode and in water mode, and the still world is
/// merged into few draws.
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly TestWorld _t;

    public SteadyFrameTests()
    {
        EventCenter.Clear();
        _t = new TestWorld();
        Screen.Of(_t.World).Resize(750, 1334);
        UiSystem.Of(_t.World);
        CameraDirector.Of(_t.World);
        DrawList.Of(_t.World);
        GameScenes.Register(_t.World);
        _t.World.LoadSceneNow(GameScenes.DefaultScene);
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    [Theory]
    [InlineData("land")]
    [InlineData("water")]
    public void A_steady_frame_allocates_nothing(string mode)
    {
        _t.Step();
        if (mode == "water") EventCenter.Broadcast(EventDefine.CathfishGameNow);
        // Long enough for the mode switch, the camera's move and the merged scenery to settle.
        _t.StepSeconds(6.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"600 steady {mode} frames allocate {allocated} bytes");
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("CoinDemo")]
    public void A_steady_frame_of_the_other_scenes_allocates_nothing(string scene)
    {
        _t.World.LoadSceneNow(scene);
        _t.StepSeconds(6.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"600 steady frames of {scene} allocate {allocated} bytes");
    }

    [Fact]
    public void The_still_world_is_merged_into_at_most_sixty_draws()
    {
        _t.StepSeconds(3.0);

        var batches = RenderRegistry.Of(_t.World).StaticBatches;
        Assert.InRange(batches.Batches.Count, 1, 60);
        Assert.True(batches.MemberCount > 100, $"only {batches.MemberCount} renderers merged");
    }
}
