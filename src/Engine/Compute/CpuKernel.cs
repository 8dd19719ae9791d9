namespace Engine.Compute;

/// <summary>
/// A compute kernel written in C# for <see cref="CpuComputeProgram"/>. <see cref="Execute"/> is called once per
/// thread of a dispatch, on the dispatching thread, in order of group (x fastest, then y, then z) and,
/// within a group, of local index (x fastest). A kernel meant to match a GPU version must not depend on
/// that order.
/// </summary>
public abstract class CpuKernel
{
    /// <summary>Kernel name, as looked up with <see cref="ComputeProgram.FindKernel"/>.</summary>
    public abstract string Name { get; }

    /// <summary>Threads per group along x, y and z.</summary>
    public abstract (int X, int Y, int Z) ThreadGroupSize { get; }

    /// <summary>Runs one thread; <paramref name="id"/> is its global index (group × group size + local index).</summary>
    public abstract void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id);
}
