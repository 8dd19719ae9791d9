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

    /// <summary>True when <see cref="CreateProgram"/> gives programs that run; decides whether kernel computation is offered.</summary>
    bool SupportsKernels { get; }

    /// <summary>Uploads and read-backs of every buffer of this device.</summary>
    TransferCounter Transfers { get; }

    /// <summary>The device's own time of recent dispatches.</summary>
    KernelTimings Timings { get; }

    /// <summary>
    /// Wall-clock time the main thread spent in recent dispatch calls: the whole kernel where the device runs
    /// it at once, only the queuing where it runs later.
    /// </summary>
    KernelTimings CallTimings { get; }

    /// <summary>Creates a buffer of <paramref name="count"/> (≥ 1) elements of <paramref name="stride"/> bytes, zero-filled.</summary>
    GpuBuffer CreateBuffer(int count, int stride, GpuBufferKind kind = GpuBufferKind.Structured);

    /// <summary>Builds the program of <paramref name="source"/> for this back end; a source that does not build throws.</summary>
    ComputeProgram CreateProgram(ComputeProgramSource source);
}
