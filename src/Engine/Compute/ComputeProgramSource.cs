namespace Engine.Compute;

/// <summary>
/// Everything a compute back end needs to build one compute program: its GLSL 4.30 source for the GL
/// back end, the same kernels written in C# for the CPU back end, and the buffers each dispatch reads as
/// they stood when it began. Build it once (for example from a file loaded by name) and hand it to
/// <see cref="IComputeDevice.CreateProgram"/>.
/// </summary>
public sealed class ComputeProgramSource
{
    /// <summary>A program named <paramref name="name"/> from <paramref name="glsl"/> and <paramref name="cpuKernels"/>.</summary>
    public ComputeProgramSource(string name, string glsl, IReadOnlyList<CpuKernel> cpuKernels, IReadOnlyList<DispatchCopy>? dispatchCopies = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(glsl);
        ArgumentNullException.ThrowIfNull(cpuKernels);
        Name = name;
        Glsl = glsl;
        CpuKernels = cpuKernels;
        DispatchCopies = dispatchCopies ?? Array.Empty<DispatchCopy>();
    }

    /// <summary>Name for logs and look-ups.</summary>
    public string Name { get; }

    /// <summary>GLSL compute shader source (one kernel, entry point main, named by the first C# kernel).</summary>
    public string Glsl { get; }

    /// <summary>The C# kernels of the CPU back end, in kernel index order.</summary>
    public IReadOnlyList<CpuKernel> CpuKernels { get; }

    /// <summary>Buffers copied by the device before every dispatch (see <see cref="DispatchCopy"/>).</summary>
    public IReadOnlyList<DispatchCopy> DispatchCopies { get; }
}

/// <summary>
/// Before every dispatch, the device copies the buffer bound as <see cref="Source"/> into a buffer of its
/// own and binds that copy as <see cref="Copy"/>, so a kernel whose threads write <see cref="Source"/> can
/// read every element as it was when the dispatch began, whatever order the threads run in. The copy
/// stays inside the device: it is no upload and no read-back.
/// </summary>
public readonly record struct DispatchCopy(string Source, string Copy);
