using Engine.Compute;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using FishFlock;
using TestSupport;

namespace Game.Tests.scene;

/// <summary>
/// A steady frame of the Harbor, built as the window builds it (UI, cameras, the scene's draw list), with
/// tools and overlays off: it allocates nothing, in land mode and in water mode, and the still world is
/// merged into few draws. The other scenes allocate nothing either: the schools showcase with its school
/// on the compute kernel (the CPU back end's worker pool, headless) or on the main thread, and the
/// placeholder's repeating coin bursts.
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

    [Theory]
    [InlineData(Key.Digit3, FlockComputationMode.GPU)]
    [InlineData(Key.Digit1, FlockComputationMode.CPU)]
    public void A_steady_frame_of_the_schools_allocates_nothing(Key modeKey, FlockComputationMode mode)
    {
        _t.World.LoadSceneNow(SchoolsScene.SceneName);
        _t.Step();
        _t.Input.Hold(modeKey);
        _t.Step();
        _t.Input.Lift(modeKey);
        // Long enough for the school's rebuild, its worker threads' start and the swimmers to settle.
        _t.StepSeconds(6.0);
        var school = _t.World.FindObject(SchoolsScene.SchoolName)!.Get<FishFlockController>()!;
        var device = Assert.IsType<CpuComputeDevice>(ComputeDevices.Of(_t.World));
        long dispatches = device.Timings.Measured;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"600 steady frames of the schools ({mode}) allocate {allocated} bytes");
        Assert.Equal(mode, school.computationMode);
        Assert.Equal(2048, school.currentFishesCount);
        // The kernel ran once a frame, on the pool, or not at all on the main thread's pass.
        Assert.Equal(mode == FlockComputationMode.GPU ? dispatches + 600 : dispatches, device.Timings.Measured);
        Assert.NotNull(device.Workers);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Repeating_coin_bursts_of_the_placeholder_allocate_nothing()
    {
        _t.World.LoadSceneNow(PlaceholderScene.SceneName);
        _t.StepSeconds(6.0);
        var demo = _t.World.FindObject(CoinBurstDemo.RootName)!.Get<CoinBurstDemo>()!;
        int bursts = demo.burstsCompleted;
        int coins = demo.coins;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"600 steady frames of the placeholder allocate {allocated} bytes");
        // A burst of 300 every 3 s: the 10 s measured hold three or four, and the counter shows the coins.
        Assert.InRange(demo.burstsCompleted - bursts, 3, 4);
        Assert.InRange(demo.coins - coins, 900, 1500);
        Assert.Equal(demo.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), demo.counterText!.Value);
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
