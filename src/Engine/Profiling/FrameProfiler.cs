using System.Diagnostics;

namespace Engine.Profiling;

/// <summary>
/// Times the phases of each frame and counts what the back end submitted. The world adds the time of its
/// phases while it runs a frame; a windowed host adds the present time; the back end sets the counts.
/// A frame is recorded when the next one begins (or on <see cref="Flush"/>). The latest
/// <see cref="RecentCapacity"/> frames are always kept (for an on-screen overlay); with
/// <c>keepAll</c> every frame of the run is kept too (for the end-of-run summary). Recording allocates
/// nothing once the arrays have grown; reading statistics sorts a scratch copy. Main thread only.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>Frames kept for the overlay.</summary>
    public const int RecentCapacity = 240;

    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _current = new long[PhaseCount];
    private readonly double[][] _recent;
    private readonly int[] _recentDrawCalls = new int[RecentCapacity];
    private readonly int[] _recentVertices = new int[RecentCapacity];
    private readonly double[] _recentAllocated = new double[RecentCapacity];
    private double[] _allAllocated = Array.Empty<double>();
    private long _allocatedAtOpen;
    private int _recentNext;
    private int _recentCount;
    private readonly bool _keepAll;
    private double[][] _all;
    private int[] _allDrawCalls = Array.Empty<int>();
    private int[] _allVertices = Array.Empty<int>();
    private int _allCount;
    private bool _open;
    private int _drawCalls;
    private int _vertices;
    private double[] _scratch = Array.Empty<double>();
    private double[] _series = Array.Empty<double>();
    private double[] _series2 = Array.Empty<double>();

    /// <summary>A profiler keeping the latest frames, and every frame when <paramref name="keepAll"/> is set.</summary>
    public FrameProfiler(bool keepAll = false)
    {
        _keepAll = keepAll;
        _recent = new double[PhaseCount][];
        _all = new double[PhaseCount][];
        for (int p = 0; p < PhaseCount; p++)
        {
            _recent[p] = new double[RecentCapacity];
            _all[p] = keepAll ? new double[1024] : Array.Empty<double>();
        }
        if (keepAll)
        {
            _allDrawCalls = new int[1024];
            _allVertices = new int[1024];
            _allAllocated = new double[1024];
        }
    }

    /// <summary>The clock the phases are read with, in <see cref="Stopwatch"/> ticks.</summary>
    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>Frames recorded since the start (the whole run with <c>keepAll</c>).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Draw calls the back end submitted in the last recorded frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices the back end submitted in the last recorded frame.</summary>
    public int LastVertices { get; private set; }

    /// <summary>Records the frame under way, if any, and opens the next one. Called at the start of each frame.</summary>
    public void BeginFrame()
    {
        Flush();
        _open = true;
        _allocatedAtOpen = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Adds the time from <paramref name="startTicks"/> (read from <see cref="Now"/>) to now to <paramref name="phase"/> of this frame.</summary>
    public void AddSince(FramePhase phase, long startTicks) => _current[(int)phase] += Stopwatch.GetTimestamp() - startTicks;

    /// <summary>Sets what the back end submitted this frame.</summary>
    public void SetCounts(int drawCalls, int vertices)
    {
        _drawCalls = drawCalls;
        _vertices = vertices;
    }

    /// <summary>Records the frame under way, if one is open.</summary>
    public void Flush()
    {
        if (!_open) return;
        // Read first, so that what this method may allocate below counts toward no frame.
        double allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtOpen;
        _open = false;
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int p = 0; p < PhaseCount; p++)
        {
            double ms = _current[p] * toMs;
            _recent[p][_recentNext] = ms;
            if (_keepAll)
            {
                if (_allCount == _all[p].Length) Array.Resize(ref _all[p], _all[p].Length * 2);
                _all[p][_allCount] = ms;
            }
            _current[p] = 0;
        }
        _recentDrawCalls[_recentNext] = _drawCalls;
        _recentVertices[_recentNext] = _vertices;
        _recentAllocated[_recentNext] = allocated;
        if (_keepAll)
        {
            if (_allCount == _allDrawCalls.Length)
            {
                Array.Resize(ref _allDrawCalls, _allDrawCalls.Length * 2);
                Array.Resize(ref _allVertices, _allVertices.Length * 2);
                Array.Resize(ref _allAllocated, _allAllocated.Length * 2);
            }
            _allDrawCalls[_allCount] = _drawCalls;
            _allVertices[_allCount] = _vertices;
            _allAllocated[_allCount] = allocated;
            _allCount++;
        }
        LastDrawCalls = _drawCalls;
        LastVertices = _vertices;
        _drawCalls = _vertices = 0;
        _recentNext = (_recentNext + 1) % RecentCapacity;
        if (_recentCount < RecentCapacity) _recentCount++;
        FrameCount++;
    }

    /// <summary>The name of <paramref name="phase"/> in summaries and on screen.</summary>
    public static string PhaseName(FramePhase phase) => phase switch
    {
        FramePhase.Physics => "physics",
        FramePhase.Input => "input",
        FramePhase.Handlers => "handlers",
        FramePhase.Routines => "routines",
        FramePhase.Ui => "ui",
        FramePhase.SceneDrawing => "sceneDrawing",
        FramePhase.Present => "present",
        _ => phase.ToString(),
    };

    /// <summary>Writes the profile under <paramref name="prefix"/>: per phase <c>medianMs</c> and <c>p95Ms</c>, the whole frame, <c>frames</c>, <c>drawCalls</c> and <c>vertices</c> (medians per frame), and <c>allocatedBytes</c> (median, p95, max per frame).</summary>
    public void WriteTo(Engine.Platform.RunSummary summary, string prefix = "profile")
    {
        summary.Set(prefix + ".frames", FrameCount);
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var t = Times(phase);
            summary.Set($"{prefix}.{PhaseName(phase)}.medianMs", Math.Round(t.MedianMs, 4));
            summary.Set($"{prefix}.{PhaseName(phase)}.p95Ms", Math.Round(t.P95Ms, 4));
        }
        var frame = FrameTimes();
        summary.Set(prefix + ".frame.medianMs", Math.Round(frame.MedianMs, 4));
        summary.Set(prefix + ".frame.p95Ms", Math.Round(frame.P95Ms, 4));
        var (calls, vertices) = MedianCounts();
        summary.Set(prefix + ".drawCalls", calls);
        summary.Set(prefix + ".vertices", vertices);
        var bytes = AllocatedBytes();
        summary.Set(prefix + ".allocatedBytes.median", bytes.Median);
        summary.Set(prefix + ".allocatedBytes.p95", bytes.P95);
        summary.Set(prefix + ".allocatedBytes.max", bytes.Max);
    }

    /// <summary>
    /// Bytes the frame thread allocated per frame (from its <see cref="BeginFrame"/> to the next): median,
    /// 95th percentile and largest, over the same frames as <see cref="Times"/>. Other threads are not counted.
    /// </summary>
    public (double Median, double P95, double Max) AllocatedBytes(bool recentOnly = false)
    {
        bool all = _keepAll && !recentOnly;
        int n = all ? _allCount : _recentCount;
        if (n == 0) return default;
        var source = all ? _allAllocated : _recentAllocated;
        var t = Percentiles(source, n);
        double max = 0;
        for (int i = 0; i < n; i++) max = Math.Max(max, source[i]);
        return (t.MedianMs, t.P95Ms, max);
    }

    /// <summary>Median and 95th percentile of <paramref name="phase"/> over every frame (with <c>keepAll</c>) or the recent ones.</summary>
    public PhaseTimes Times(FramePhase phase, bool recentOnly = false)
    {
        bool all = _keepAll && !recentOnly;
        var source = all ? _all[(int)phase] : _recent[(int)phase];
        int n = all ? _allCount : _recentCount;
        return Percentiles(source, n);
    }

    /// <summary>Median and 95th percentile of the whole frame (the phases added up).</summary>
    public PhaseTimes FrameTimes(bool recentOnly = false)
    {
        bool all = _keepAll && !recentOnly;
        int n = all ? _allCount : _recentCount;
        var sums = Series(ref _series, n);
        Array.Clear(sums, 0, n);
        for (int p = 0; p < PhaseCount; p++)
        {
            var source = all ? _all[p] : _recent[p];
            for (int i = 0; i < n; i++) sums[i] += source[i];
        }
        return Percentiles(sums, n);
    }

    /// <summary>Median draw calls and vertices per frame over the same frames as <see cref="Times"/>.</summary>
    public (double DrawCalls, double Vertices) MedianCounts(bool recentOnly = false)
    {
        bool all = _keepAll && !recentOnly;
        int n = all ? _allCount : _recentCount;
        var calls = all ? _allDrawCalls : _recentDrawCalls;
        var vertices = all ? _allVertices : _recentVertices;
        var c = Series(ref _series, n);
        var v = Series(ref _series2, n);
        for (int i = 0; i < n; i++)
        {
            c[i] = calls[i];
            v[i] = vertices[i];
        }
        return (Percentiles(c, n).MedianMs, Percentiles(v, n).MedianMs);
    }

    /// <summary>A working array of at least <paramref name="n"/> values, kept between calls (contents undefined).</summary>
    private static double[] Series(ref double[] array, int n)
    {
        if (array.Length < n) array = new double[Math.Max(n, RecentCapacity)];
        return array;
    }

    private PhaseTimes Percentiles(double[] source, int n)
    {
        if (n == 0) return default;
        if (_scratch.Length < n) _scratch = new double[Math.Max(n, RecentCapacity)];
        Array.Copy(source, _scratch, n);
        Array.Sort(_scratch, 0, n);
        double median = n % 2 == 1 ? _scratch[n / 2] : (_scratch[n / 2 - 1] + _scratch[n / 2]) * 0.5;
        // Nearest rank: the smallest value with at least 95 % of the frames at or below it.
        int rank = (int)Math.Ceiling(0.95 * n) - 1;
        return new PhaseTimes(median, _scratch[Math.Clamp(rank, 0, n - 1)]);
    }
}
