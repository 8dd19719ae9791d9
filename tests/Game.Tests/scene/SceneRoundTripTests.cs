using Engine.Compute;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using FishFlock;
using TestSupport;

namespace Game.Tests.scene;

/// <summary>
/// The CPU compute device behind a proxy that keeps every buffer it made, so a test can count the ones
/// still held. The proxy forwards every member, so it keeps up with the device interface as it grows.
/// </summary>
public class CountingComputeDevice : System.Reflection.DispatchProxy
{
    private readonly CpuComputeDevice _inner = new();
    private readonly List<GpuBuffer> _made = new();

    public int Live => _made.Count(b => !b.IsReleased);

    public static (IComputeDevice Device, CountingComputeDevice Counter) Create()
    {
        var device = Create<IComputeDevice, CountingComputeDevice>();
        return (device, (CountingComputeDevice)(object)device);
    }

    protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args)
    {
        var result = targetMethod!.Invoke(_inner, args);
        if (result is GpuBuffer buffer) _made.Add(buffer);
        return result;
    }
}

public sealed class SceneRoundTripTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly CountingComputeDevice _device;

    public SceneRoundTripTests()
    {
        EventCenter.Clear();
        var (device, counter) = CountingComputeDevice.Create();
        _device = counter;
        _t.World.SetService(device);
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

    [Theory]
    [InlineData("Harbor", 10)]
    [InlineData("Schools", 3)]
    public void RoundTripsThroughTheMenuLeaveNothingOfTheOldScenesBehind(string scene, int trips)
    {
        _t.World.LoadSceneNow(scene);
        _t.Step(30);
        var counts = new List<(int, int, int, int, int, int, int)>();
        var oldWorkers = new List<ThreadProcess>();
        for (int trip = 1; trip <= trips; trip++)
        {
            oldWorkers.AddRange(_t.World.FindComponents<FishFlockController>().Select(f => f.threadProcess).OfType<ThreadProcess>());

            // Escape (the developer tools' quit key) goes to the menu at the end of the frame.
            _t.Input.Tap(Key.Escape);
            _t.Step();
            Assert.Equal(MenuScene.SceneName, _t.World.ActiveSceneName);
            _t.Step(10);

            _t.World.FindObject(MenuScene.ButtonName(scene))!.Get<Button>()!.Click();
            _t.Step();
            Assert.Equal(scene, _t.World.ActiveSceneName);
            _t.Step(30);
            counts.Add(Counts());
        }

        Assert.Equal(counts[0], counts[^1]);
        // The harbour holds event listeners and flock workers; the showcase's school holds GPU buffers.
        if (scene == GameScenes.DefaultScene) Assert.True(counts[0].Item1 > 0 && counts[0].Item3 > 0, $"the harbour should have listeners and workers: {counts[0]}");
        else Assert.True(counts[0].Item4 > 0, $"the showcase should hold GPU buffers: {counts[0]}");
        // Every worker of the scenes left behind has ended, not just been forgotten.
        Assert.All(oldWorkers, w => Assert.True(w.WaitForExit(2000), "a worker of an unloaded harbour is still running"));
        Assert.Empty(_t.Errors);
    }
}
