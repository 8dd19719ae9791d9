namespace Engine.Compute;

/// <summary>What a <see cref="GpuBuffer"/> is used for; back ends pick the matching storage.</summary>
public enum GpuBufferKind
{
    /// <summary>An array of fixed-size records that kernels and shaders index.</summary>
    Structured,

    /// <summary>The argument record of an indirect draw (five unsigned 32-bit values for an indexed draw).</summary>
    IndirectArguments,
}
