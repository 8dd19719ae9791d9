namespace Engine.Compute;

/// <summary>
/// The compute back end that keeps buffers in managed memory and runs kernels written in C#
/// (<see cref="CpuKernel"/>) one thread index at a time. Always available.
/// </summary>
public sealed class CpuComputeDevice : IComputeDevice
{
    public string Name => "CPU";

    public GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured) =>
        new CpuGpuBuffer(count, stride, kind);
}
