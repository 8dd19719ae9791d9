using Engine.Compute;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using FishFlock;
using TestSupport;

namespace Game.Tests.scene;

/// <summary>A compute device that keeps every buffer it made, so a test can count the ones still held.</summary>
internal sealed class CountingComputeDevice : IComputeDevice
{
    private readonly CpuComputeDevice _inner = new();
    private readonly List<GpuBuffer> _made = new();

    public string Name => "CPU (counted)";

    public bool SupportsKernels => _inner.SupportsKernels;

    public TransferCounter Transfers => _inner.Transfers;

    public KernelTimings Timings => _inner.Timings;

    public ComputeProgram CreateProgram(ComputeProgramSource source) => _inner.CreateProgram(source);

    public int Live => _made.Count(b => !b.IsReleased);

    public GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured)
    {
        var buffer = _inner.CreateBuffer(count, stride, kind);
        _made.Add(buffer);
        return buffer;
    }
}

public sealed class SceneRoundTripTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly CountingComputeDevice _device = new();

    public SceneRoundTripTests()
    {
        EventCenter.Clear();
        _t.World.SetService<IComputeDevice>(_device);
        _t.World.SetService(new RunSettings { Dev = true });
        GameScenes.Register(_t.World);
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    private (int Listeners, int Routines, int Workers, int Buffers, int Roots, int Colliders, int Bodies) Counts() =>
        (EventCenter.ListenerCount,
         _t.World.Routines.RunningCount,
         ThreadManager.singleton.IsAlive() ? ThreadManager.singleton.Count : 0,
         _device.Live,
         _t.World.Roots.Count,
         _t.World.Physics.ColliderCount,
         _t.World.Physics.BodyCount);

    [Fact]
    public void TenRoundTripsThroughTheMenuLeaveNothingOfTheOldHarborsBehind()
    {
        _t.World.LoadSceneNow(GameScenes.DefaultScene);
        _t.Step(30);
        var counts = new List<(int, int, int, int, int, int, int)>();
        var oldWorkers = new List<ThreadProcess>();
        for (int trip = 1; trip <= 10; trip++)
        {
            oldWorkers.AddRange(_t.World.FindComponents<FishFlockController>().Select(f => f.threadProcess).OfType<ThreadProcess>());

            // Escape (the developer tools' quit key) goes to the menu at the end of the frame.
            _t.Input.Tap(Key.Escape);
            _t.Step();
            Assert.Equal(MenuScene.SceneName, _t.World.ActiveSceneName);
            _t.Step(10);

            _t.World.FindObject(MenuScene.ButtonName(GameScenes.DefaultScene))!.Get<Button>()!.Click();
            _t.Step();
            Assert.Equal(GameScenes.DefaultScene, _t.World.ActiveSceneName);
            _t.Step(30);
            counts.Add(Counts());
        }

        Assert.Equal(counts[0], counts[9]);
        Assert.True(counts[0].Item1 > 0 && counts[0].Item3 > 0, $"the harbour should have listeners and workers: {counts[0]}");
        // Every worker of the nine harbours left behind has ended, not just been forgotten.
        Assert.All(oldWorkers, w => Assert.True(w.WaitForExit(2000), "a worker of an unloaded harbour is still running"));
        Assert.Empty(_t.Errors);
    }
}
