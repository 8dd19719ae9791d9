namespace Engine.Compute;

/// <summary>
/// The compute back end that keeps buffers in managed memory and runs kernels written in C#
/// (<see cref="CpuKernel"/>) on the calling thread. Always available.
/// </summary>
public sealed class CpuComputeDevice : IComputeDevice
{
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
        return new CpuComputeProgram(source.CpuKernels.ToArray(), source.DispatchCopies, Timings);
    }
}
