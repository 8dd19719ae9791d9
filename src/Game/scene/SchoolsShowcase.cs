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
    private char[] _statusChars = new char[256];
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
        var device = s.ComputeDevice ?? ComputeDevices.Of(World);
        // Written into a buffer the showcase keeps, so a refresh builds no string.
        int length;
        while (!TryWriteStatus(s, device, _statusChars, out length)) _statusChars = new char[_statusChars.Length * 2];
        status.SetValue(_statusChars.AsSpan(0, length));
    }

    /// <summary>The status lines: computation, rendering, fish count, frame time and, with the kernel, its times.</summary>
    private bool TryWriteStatus(FishFlockController s, IComputeDevice device, Span<char> into, out int length)
    {
        length = 0;
        bool ok = s.computationMode switch
        {
            FlockComputationMode.CPU => Append(into, ref length, "CPU (main thread)"),
            FlockComputationMode.CPU_AND_ONE_THREAD => Append(into, ref length, "worker thread"),
            _ => Append(into, ref length, "GPU kernel (") && Append(into, ref length, device.Name) && Append(into, ref length, ")"),
        };
        ok = ok && Append(into, ref length, "\n")
            && Append(into, ref length, s.renderingMode == FlockRenderingMode.INSTANCING ? "instanced" : "scene objects")
            && Append(into, ref length, "\n")
            && Append(into, ref length, s.currentFishesCount, "N0") && Append(into, ref length, " fish");
        if (ok && s.fishesCount != s.currentFishesCount)
        {
            ok = Append(into, ref length, " (→ ") && Append(into, ref length, s.fishesCount, "N0") && Append(into, ref length, ")");
        }
        ok = ok && Append(into, ref length, "\nframe ");
        ok = ok && (MedianFrameMs() is { } ms
            ? Append(into, ref length, ms, "0.0") && Append(into, ref length, " ms")
            : Append(into, ref length, "–"));
        if (ok && s.computationMode == FlockComputationMode.GPU && device.Timings.MedianMilliseconds is { } k)
        {
            ok = Append(into, ref length, "\nkernel ") && Append(into, ref length, k, "0.00")
                && Append(into, ref length, " ms (device), dispatch ")
                && Append(into, ref length, device.CallTimings.MedianMilliseconds ?? 0, "0.00") && Append(into, ref length, " ms");
        }
        return ok;
    }

    // Pieces are formatted straight into the buffer (the interpolation handler boxes doubles).
    private static bool Append(Span<char> into, ref int length, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(into[length..])) return false;
        length += text.Length;
        return true;
    }

    private static bool Append<T>(Span<char> into, ref int length, T value, string format) where T : ISpanFormattable
    {
        if (!value.TryFormat(into[length..], out int written, format, null)) return false;
        length += written;
        return true;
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
