using System.Numerics;

namespace Engine.Compute;

/// <summary>
/// Named values that one draw adds on top of its material's ("_UniqueID"): floats, 4-vectors and
/// buffers. Read by the renderer when it issues the draw. Main thread only.
/// </summary>
public sealed class DrawPropertySet
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuBuffer> _buffers = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public void SetBuffer(string name, GpuBuffer buffer) => _buffers[name] = buffer ?? throw new ArgumentNullException(nameof(buffer));

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetBuffer(string name, out GpuBuffer? buffer) => _buffers.TryGetValue(name, out buffer);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>The floats as a concrete table, so that the back end walks them without an enumerator object.</summary>
    internal Dictionary<string, float> FloatTable => _floats;

    /// <summary>The vectors as a concrete table (see <see cref="FloatTable"/>).</summary>
    internal Dictionary<string, Vector4> VectorTable => _vectors;

    public IReadOnlyDictionary<string, GpuBuffer> Buffers => _buffers;
}
