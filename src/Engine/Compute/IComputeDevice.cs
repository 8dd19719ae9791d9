namespace Engine.Compute;

/// <summary>
/// A back end that owns GPU buffers and runs compute programs: the window's GL context on the desktop,
/// or <see cref="CpuComputeDevice"/> for headless runs and tests. Registered on the world as a service;
/// main thread only.
/// </summary>
public interface IComputeDevice
{
    /// <summary>Short name for logs ("CPU", "OpenGL 4.5").</summary>
    string Name { get; }

    /// <summary>Creates a buffer of <paramref name="count"/> (≥ 1) elements of <paramref name="stride"/> bytes, zero-filled.</summary>
    GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured);
}
