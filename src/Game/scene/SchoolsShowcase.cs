using System.Diagnostics;
using Engine.Compute;
using Engine.Core;
using Engine.Input;
using FishFlock;

/// <summary>
/// Drives the schools showcase: keys switch the school's computation (1 CPU, 2 worker thread, 3 compute
/// kernel, C the next of them) and rendering (R: scene objects or instanced), + and - double or halve its
/// fish count (the school rebuilds itself, at most every 0.6 s); the status text shows the modes, the fish
/// count, the real frame time (median of the last second) and, with the kernel, the device's kernel time.
/// </summary>
public sealed class SchoolsShowcase : Component
{
    /// <summary>The largest school the + key makes.</summary>
    public const int MaxFishCount = 1 << 17;

    /// <summary>Real seconds between refreshes of the status text.</summary>
    private const double StatusPeriod = 0.25;

    public FishFlockController? school;
    public Engine.UI.Text? status;

    private readonly double[] _frameMs = new double[60];
    private readonly double[] _sorted = new double[60];
    private int _frames;
    private long _last;
    private double _sinceStatus = double.MaxValue;

    protected override void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _frameMs[_frames % _frameMs.Length] = ms;
            _frames++;
            _sinceStatus += ms / 1000.0;
        }
        _last = now;

        if (school is null || !school.IsAlive()) return;
        HandleKeys(school);
        if (_sinceStatus >= StatusPeriod)
        {
            _sinceStatus = 0;
            UpdateStatus(school);
        }
    }

    private void HandleKeys(FishFlockController s)
    {
        var input = World.Input;
        var computation = s.computationMode;
        if (input.IsKeyPressed(Key.Digit1)) computation = FlockComputationMode.CPU;
        if (input.IsKeyPressed(Key.Digit2)) computation = FlockComputationMode.CPU_AND_ONE_THREAD;
        if (input.IsKeyPressed(Key.Digit3)) computation = FlockComputationMode.GPU;
        if (input.IsKeyPressed(Key.C)) computation = (FlockComputationMode)(((int)s.computationMode + 1) % 3);
        var rendering = s.renderingMode;
        if (input.IsKeyPressed(Key.R))
        {
            rendering = rendering == FlockRenderingMode.INSTANCING ? FlockRenderingMode.SCENEOBJECT : FlockRenderingMode.INSTANCING;
        }
        if (computation != s.computationMode || rendering != s.renderingMode)
        {
            s.ChangeModes(computation, rendering);
            _sinceStatus = double.MaxValue;
        }

        if (input.IsKeyPressed(Key.Plus)) s.fishesCount = Math.Min(Math.Max(s.fishesCount, 1) * 2, MaxFishCount);
        if (input.IsKeyPressed(Key.Minus)) s.fishesCount = Math.Max(s.fishesCount / 2, 1);
    }

    private void UpdateStatus(FishFlockController s)
    {
        if (status is null) return;
        string computation = s.computationMode switch
        {
            FlockComputationMode.CPU => "CPU (main thread)",
            FlockComputationMode.CPU_AND_ONE_THREAD => "worker thread",
            _ => $"GPU kernel ({ComputeDevices.Of(World).Name})",
        };
        string rendering = s.renderingMode == FlockRenderingMode.INSTANCING ? "instanced" : "scene objects";
        string count = s.fishesCount == s.currentFishesCount ? $"{s.currentFishesCount:N0} fish" : $"{s.currentFishesCount:N0} fish (→ {s.fishesCount:N0})";
        string frame = MedianFrameMs() is { } ms ? $"frame {ms:0.0} ms" : "frame –";
        var device = s.ComputeDevice ?? ComputeDevices.Of(World);
        string kernel = s.computationMode == FlockComputationMode.GPU && device.Timings.MedianMilliseconds is { } k
            ? $"\nkernel {k:0.00} ms (device), dispatch {device.CallTimings.MedianMilliseconds ?? 0:0.00} ms"
            : "";
        status.Value = $"{computation}\n{rendering}\n{count}\n{frame}{kernel}";
    }

    private double? MedianFrameMs()
    {
        int n = Math.Min(_frames, _frameMs.Length);
        if (n == 0) return null;
        Array.Copy(_frameMs, _sorted, n);
        Array.Sort(_sorted, 0, n);
        return n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) * 0.5;
    }
}
