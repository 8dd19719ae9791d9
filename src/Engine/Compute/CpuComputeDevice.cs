using Engine.Threading;

namespace Engine.Compute;

/// <summary>
/// The compute back end that keeps buffers in managed memory and runs kernels written in C#
/// (<see cref="CpuKernel"/>) inside the dispatch call; a kernel may split its dispatch across the
/// device's <see cref="Workers"/>. Always available.
/// </summary>
public sealed class CpuComputeDevice : IComputeDevice
{
    /// <summary>A device whose kernels may use <paramref name="workers"/> (not owned: the caller disposes it); null runs them on the calling thread alone.</summary>
    public CpuComputeDevice(WorkerPool? workers = null)
    {
        Workers = workers;
    }

    /// <summary>The pool kernels of this device's programs may share a dispatch with, or null.</summary>
    public WorkerPool? Workers { get; }

    public string Name => "CPU";

    public bool SupportsKernels => true;

    public TransferCounter Transfers { get; } = new();

    /// <summary>Wall-clock time of each dispatch on the calling thread.</summary>
    public KernelTimings Timings { get; } = new();

    /// <summary>The same samples as <see cref="Timings"/>: kernels run inside the call.</summary>
    public KernelTimings CallTimings => Timings;

    public GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured) =>
        new CpuGpuBuffer(count, stride, kind, Transfers);

    /// <summary>A program of the source's C# kernels; its GLSL is not used.</summary>
    public ComputeProgram CreateProgram(ComputeProgramSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new CpuComputeProgram(source.CpuKernels.ToArray(), source.DispatchCopies, Timings, Workers);
    }
}
