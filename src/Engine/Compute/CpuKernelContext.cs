using System.Numerics;

namespace Engine.Compute;

/// <summary>What a <see cref="CpuKernel"/> sees during a dispatch: the program's values and the kernel's bound buffers.</summary>
public sealed class CpuKernelContext
{
    private readonly ComputeProgram _program;
    private readonly int _kernel;

    internal CpuKernelContext(ComputeProgram program, int kernel)
    {
        _program = program;
        _kernel = kernel;
    }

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
