namespace Engine.Compute;

/// <summary>
/// A compute kernel written in C# for <see cref="CpuComputeProgram"/>. By default <see cref="Dispatch"/>
/// calls <see cref="Execute"/> once per thread, on the dispatching thread, in order of group (x fastest,
/// then y, then z) and, within a group, of local index (x fastest). A kernel meant to match a GPU version
/// must not depend on that order.
/// </summary>
public abstract class CpuKernel
{
    /// <summary>Kernel name, as looked up with <see cref="ComputeProgram.FindKernel"/>.</summary>
    public abstract string Name { get; }

    /// <summary>Threads per group along x, y and z.</summary>
    public abstract (int X, int Y, int Z) ThreadGroupSize { get; }

    /// <summary>Runs one thread; <paramref name="id"/> is its global index (group × group size + local index).</summary>
    public abstract void Execute(CpuKernelContext context, (uint X, uint Y, uint Z) id);

    /// <summary>
    /// Runs every thread of a dispatch of (<paramref name="groupsX"/>, <paramref name="groupsY"/>,
    /// <paramref name="groupsZ"/>) groups. Override to read the program's values once per dispatch instead of
    /// once per thread; the result must be that of running every thread.
    /// </summary>
    public virtual void Dispatch(CpuKernelContext context, int groupsX, int groupsY, int groupsZ)
    {
        var (sx, sy, sz) = ThreadGroupSize;
        for (int gz = 0; gz < groupsZ; gz++)
        for (int gy = 0; gy < groupsY; gy++)
        for (int gx = 0; gx < groupsX; gx++)
        for (int lz = 0; lz < sz; lz++)
        for (int ly = 0; ly < sy; ly++)
        for (int lx = 0; lx < sx; lx++)
        {
            Execute(context, ((uint)(gx * sx + lx), (uint)(gy * sy + ly), (uint)(gz * sz + lz)));
        }
    }
}
