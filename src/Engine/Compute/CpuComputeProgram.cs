using Engine.Threading;

namespace Engine.Compute;

/// <summary>
/// A compute program of the CPU back end: a fixed set of <see cref="CpuKernel"/>s, run inside the dispatch call.
/// Before each dispatch it makes the copies of <see cref="DispatchCopy"/> with a span copy into buffers of
/// its own (grown when needed), so kernels can read the state the dispatch began with.
/// </summary>
public sealed class CpuComputeProgram : ComputeProgram
{
    private readonly CpuKernel[] _kernels;
    private readonly string[] _names;
    private readonly DispatchCopy[] _copies;
    private readonly CpuGpuBuffer?[] _copyBuffers;
    private readonly KernelTimings? _timings;
    private readonly CpuKernelContext[] _contexts;

    /// <summary>Builds a program from <paramref name="kernels"/>, whose names must differ.</summary>
    public CpuComputeProgram(params CpuKernel[] kernels)
        : this(kernels, Array.Empty<DispatchCopy>())
    {
    }

    /// <summary>
    /// Builds a program from <paramref name="kernels"/> that copies <paramref name="copies"/> before each
    /// dispatch; its kernels see <paramref name="workers"/> (not owned) as <see cref="CpuKernelContext.Workers"/>.
    /// </summary>
    public CpuComputeProgram(CpuKernel[] kernels, IReadOnlyList<DispatchCopy> copies, KernelTimings? timings = null, WorkerPool? workers = null)
    {
        _timings = timings;
        ArgumentNullException.ThrowIfNull(kernels);
        ArgumentNullException.ThrowIfNull(copies);
        _kernels = kernels.ToArray();
        _names = _kernels.Select(k => k.Name).ToArray();
        if (_names.Distinct(StringComparer.Ordinal).Count() != _names.Length)
            throw new ArgumentException("Kernel names must be unique within a program.", nameof(kernels));
        foreach (var k in _kernels)
        {
            var (x, y, z) = k.ThreadGroupSize;
            if (x < 1 || y < 1 || z < 1) throw new ArgumentException($"Kernel '{k.Name}' has an empty thread group.", nameof(kernels));
        }
        _copies = copies.ToArray();
        _copyBuffers = new CpuGpuBuffer?[_copies.Length];
        _contexts = new CpuKernelContext[_kernels.Length];
        for (int k = 0; k < _kernels.Length; k++) _contexts[k] = new CpuKernelContext(this, k, workers);
    }

    public override IReadOnlyList<string> KernelNames => _names;

    protected override void AcceptBuffer(GpuBuffer buffer)
    {
        if (buffer is not CpuGpuBuffer)
            throw new ArgumentException("A CPU compute program can only use buffers of the CPU back end.", nameof(buffer));
    }

    protected override void Run(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        for (int c = 0; c < _copies.Length; c++)
        {
            if (GetBuffer(kernel, _copies[c].Source) is not CpuGpuBuffer source) continue;
            var copy = _copyBuffers[c];
            if (copy is null || copy.SizeInBytes < source.SizeInBytes || copy.Stride != source.Stride)
            {
                copy?.Release();
                copy = new CpuGpuBuffer(source.Count, source.Stride, GpuBufferKind.Structured);
                _copyBuffers[c] = copy;
            }
            source.CopyTo(copy, source.SizeInBytes);
            SetBuffer(kernel, _copies[c].Copy, copy);
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _kernels[kernel].Dispatch(_contexts[kernel], groupsX, groupsY, groupsZ);
        _timings?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}
