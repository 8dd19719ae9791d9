namespace Engine.Compute;

/// <summary>A compute program of the CPU back end: a fixed set of <see cref="CpuKernel"/>s, run on the calling thread.</summary>
public sealed class CpuComputeProgram : ComputeProgram
{
    private readonly CpuKernel[] _kernels;
    private readonly string[] _names;

    /// <summary>Builds a program from <paramref name="kernels"/>, whose names must differ.</summary>
    public CpuComputeProgram(params CpuKernel[] kernels)
    {
        ArgumentNullException.ThrowIfNull(kernels);
        _kernels = kernels.ToArray();
        _names = _kernels.Select(k => k.Name).ToArray();
        if (_names.Distinct(StringComparer.Ordinal).Count() != _names.Length)
            throw new ArgumentException("Kernel names must be unique within a program.", nameof(kernels));
        foreach (var k in _kernels)
        {
            var (x, y, z) = k.ThreadGroupSize;
            if (x < 1 || y < 1 || z < 1) throw new ArgumentException($"Kernel '{k.Name}' has an empty thread group.", nameof(kernels));
        }
    }

    public override IReadOnlyList<string> KernelNames => _names;

    protected override void AcceptBuffer(GpuBuffer buffer)
    {
        if (buffer is not CpuGpuBuffer)
            throw new ArgumentException("A CPU compute program can only use buffers of the CPU back end.", nameof(buffer));
    }

    protected override void Run(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var k = _kernels[kernel];
        var context = new CpuKernelContext(this, kernel);
        var (sx, sy, sz) = k.ThreadGroupSize;
        for (int gz = 0; gz < groupsZ; gz++)
        for (int gy = 0; gy < groupsY; gy++)
        for (int gx = 0; gx < groupsX; gx++)
        for (int lz = 0; lz < sz; lz++)
        for (int ly = 0; ly < sy; ly++)
        for (int lx = 0; lx < sx; lx++)
        {
            k.Execute(context, ((uint)(gx * sx + lx), (uint)(gy * sy + ly), (uint)(gz * sz + lz)));
        }
    }
}
