using System.Numerics;
using Engine.Threading;

namespace Engine.Compute;

/// <summary>
/// What a <see cref="CpuKernel"/> sees during a dispatch: the program's values and the kernel's bound
/// buffers. One context per kernel of a program, kept across dispatches. Reading values and buffers from
/// several threads at once is safe while the dispatch runs (nothing changes them then).
/// </summary>
public sealed class CpuKernelContext
{
    private readonly ComputeProgram _program;
    private readonly int _kernel;

    internal CpuKernelContext(ComputeProgram program, int kernel, WorkerPool? workers = null)
    {
        _program = program;
        _kernel = kernel;
        Workers = workers;
    }

    /// <summary>The pool a kernel may share its dispatch with (see <see cref="WorkerPool.For"/>), or null to run on the calling thread alone.</summary>
    public WorkerPool? Workers { get; }

    /// <summary>
    /// The kernel's own data for this program, kept across dispatches (for example a reusable loop body),
    /// so a kernel object shared by several programs keeps no per-program state of its own. Dispatching thread only.
    /// </summary>
    public object? KernelState { get; set; }

    public int GetInt(string name) => _program.GetInt(name);

    public float GetFloat(string name) => _program.GetFloat(name);

    public Vector4 GetVector(string name) => _program.GetVector(name);

    /// <summary>True when a buffer is bound as <paramref name="name"/>.</summary>
    public bool HasBuffer(string name) => _program.GetBuffer(_kernel, name) is not null;

    /// <summary>The buffer bound as <paramref name="name"/>, seen as records of <typeparamref name="T"/>; an unbound name throws.</summary>
    public Span<T> GetBuffer<T>(string name) where T : unmanaged
    {
        var buffer = _program.GetBuffer(_kernel, name)
            ?? throw new InvalidOperationException($"No buffer is bound as '{name}' for kernel '{_program.KernelNames[_kernel]}'.");
        return ((CpuGpuBuffer)buffer).AsSpan<T>();
    }
}
