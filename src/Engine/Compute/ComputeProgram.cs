using System.Numerics;

namespace Engine.Compute;

/// <summary>
/// A compiled compute program: kernels looked up by name, and the named values and buffers the caller
/// sets before a dispatch. Values are program-wide (every kernel sees them) and stay set until changed,
/// so two users sharing a program must each set everything right before their own dispatch; buffers are
/// bound per kernel. Main thread only.
/// </summary>
public abstract class ComputeProgram
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly List<Dictionary<string, GpuBuffer>> _buffers = new();

    /// <summary>Names of the kernels, in index order.</summary>
    public abstract IReadOnlyList<string> KernelNames { get; }

    /// <summary>True when the program has a kernel named <paramref name="name"/>.</summary>
    public bool HasKernel(string name) => IndexOfKernel(name) >= 0;

    /// <summary>Index of the kernel <paramref name="name"/>; an unknown name throws.</summary>
    public int FindKernel(string name)
    {
        int index = IndexOfKernel(name);
        if (index < 0) throw new ArgumentException($"The compute program has no kernel named '{name}'.", nameof(name));
        return index;
    }

    public void SetInt(string name, int value) => _ints[name] = value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>Binds <paramref name="buffer"/> under <paramref name="name"/> for kernel <paramref name="kernel"/> until rebound.</summary>
    public void SetBuffer(int kernel, string name, GpuBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        CheckKernel(kernel);
        buffer.ThrowIfReleased();
        AcceptBuffer(buffer);
        BuffersOf(kernel)[name] = buffer;
    }

    /// <summary>Unbinds the buffer bound as <paramref name="name"/> for kernel <paramref name="kernel"/>, if any.</summary>
    public void ClearBuffer(int kernel, string name)
    {
        CheckKernel(kernel);
        BuffersOf(kernel).Remove(name);
    }

    /// <summary>Every buffer bound for <paramref name="kernel"/>, by name.</summary>
    protected Dictionary<string, GpuBuffer> BoundBuffers(int kernel) => BuffersOf(kernel);

    /// <summary>Every value set so far, for back ends that hand them to a device at dispatch.</summary>
    protected Dictionary<string, int> Ints => _ints;

    /// <inheritdoc cref="Ints"/>
    protected Dictionary<string, float> Floats => _floats;

    /// <inheritdoc cref="Ints"/>
    protected Dictionary<string, Vector4> Vectors => _vectors;

    /// <summary>
    /// Runs kernel <paramref name="kernel"/> over (x, y, z) thread groups with the values and buffers set
    /// so far. Every bound buffer must still be alive.
    /// </summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        CheckKernel(kernel);
        if (groupsX < 1 || groupsY < 1 || groupsZ < 1)
            throw new ArgumentOutOfRangeException(nameof(groupsX), $"Thread group counts must be at least 1, got ({groupsX}, {groupsY}, {groupsZ}).");
        foreach (var (name, buffer) in BuffersOf(kernel))
        {
            if (buffer.IsReleased) throw new InvalidOperationException($"The buffer bound as '{name}' has been released.");
        }
        Run(kernel, groupsX, groupsY, groupsZ);
    }

    /// <summary>The value last set for <paramref name="name"/>, or 0 when it was never set (as on a GPU).</summary>
    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    /// <summary>The value last set for <paramref name="name"/>, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>The value last set for <paramref name="name"/>, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>The buffer bound as <paramref name="name"/> for <paramref name="kernel"/>, or null.</summary>
    public GpuBuffer? GetBuffer(int kernel, string name)
    {
        CheckKernel(kernel);
        return BuffersOf(kernel).GetValueOrDefault(name);
    }

    /// <summary>Index of <paramref name="name"/> among <see cref="KernelNames"/>, or −1.</summary>
    protected virtual int IndexOfKernel(string name)
    {
        var names = KernelNames;
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Throws when <paramref name="buffer"/> belongs to another back end.</summary>
    protected abstract void AcceptBuffer(GpuBuffer buffer);

    /// <summary>Runs the kernel; arguments are already checked.</summary>
    protected abstract void Run(int kernel, int groupsX, int groupsY, int groupsZ);

    private void CheckKernel(int kernel)
    {
        if ((uint)kernel >= (uint)KernelNames.Count)
            throw new ArgumentOutOfRangeException(nameof(kernel), kernel, "No such kernel in this compute program.");
    }

    private Dictionary<string, GpuBuffer> BuffersOf(int kernel)
    {
        while (_buffers.Count <= kernel) _buffers.Add(new Dictionary<string, GpuBuffer>(StringComparer.Ordinal));
        return _buffers[kernel];
    }
}
