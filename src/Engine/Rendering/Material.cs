using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, a shader kind, and named parameters that the
/// shader reads (floats, 4-vectors, and GPU buffers bound by name). Parameter names are case-sensitive.
/// Materials are shared assets: every renderer that holds one shows its changes; take a
/// <see cref="Renderer.OwnMaterial"/> or a <see cref="Material(Material)"/> copy to change one renderer
/// alone. Main thread only.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _buffers = new(StringComparer.Ordinal);
    private readonly List<InstanceAttribute> _instanceAttributes = new();
    private static int _lastId;

    /// <summary>A material of <paramref name="color"/> drawn by <paramref name="shader"/>, without a texture.</summary>
    public Material(Color color, ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Color = color;
        Shader = shader;
        Name = name;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>A white lit material.</summary>
    public Material()
        : this(Color.White)
    {
    }

    /// <summary>A copy with the same colour, texture, shader and parameters, changed independently afterwards.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Id = Interlocked.Increment(ref _lastId);
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Shader = source.Shader;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        InstancedVertexShader = source.InstancedVertexShader;
        _instanceAttributes.AddRange(source._instanceAttributes);
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._buffers) _buffers[p.Key] = p.Value;
    }

    /// <summary>A number no other material of the process has; the draw list sorts and groups by it.</summary>
    public int Id { get; }

    /// <summary>Whether any named float, vector or buffer is set (such a surface cannot be merged with others).</summary>
    public bool HasParameters => _floats.Count > 0 || _vectors.Count > 0 || _buffers.Count > 0;

    /// <summary>Drawn blended (transparent, or a colour with alpha below 1).</summary>
    public bool IsBlended => Transparent || Color.A < 1f;

    /// <summary>Display name for logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>Texture sampled with the mesh's texture coordinates; null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Which engine shader draws surfaces with this material.</summary>
    public ShaderKind Shader { get; set; }

    /// <summary>
    /// Blended with what lies behind, using the colour's alpha; drawn after every opaque surface,
    /// farthest first, without writing depth.
    /// </summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides of each triangle are drawn (leaves, flags, nets).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// GLSL 4.30 vertex shader for indirect instanced draws of this material (see <see cref="IndirectDraw"/>);
    /// null when the material is not drawn instanced. It reads the vertex inputs vertexPosition,
    /// vertexNormal, vertexColor and vertexTexCoord, the uniform mat4 viewProjection, the material's
    /// buffers as shader storage blocks of the same names and its floats and vectors as uniforms of the
    /// same names, its <see cref="InstanceAttributes"/> as per-instance inputs, and writes fragWorldPos,
    /// fragNormal, fragColor and fragTexCoord for the lit surface shader.
    /// </summary>
    public string? InstancedVertexShader { get; set; }

    /// <summary>Per-instance inputs of <see cref="InstancedVertexShader"/>, fed from the material's buffers.</summary>
    public IReadOnlyList<InstanceAttribute> InstanceAttributes => _instanceAttributes;

    /// <summary>
    /// Feeds the vertex shader's input <paramref name="attribute"/> of <paramref name="components"/> floats
    /// (1 to 4) from byte <paramref name="offset"/> of each element of the buffer bound as
    /// <paramref name="buffer"/>, one element per instance; replaces an earlier feed of the same input.
    /// </summary>
    public void SetInstanceAttribute(string attribute, string buffer, int offset, int components)
    {
        ArgumentException.ThrowIfNullOrEmpty(attribute);
        ArgumentException.ThrowIfNullOrEmpty(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (components is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(components), components, "An instance attribute has 1 to 4 components.");
        _instanceAttributes.RemoveAll(a => a.Attribute == attribute);
        _instanceAttributes.Add(new InstanceAttribute(attribute, buffer, offset, components));
    }

    /// <summary>Named floats, as the shader reads them.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Named 4-vectors, as the shader reads them.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>Named GPU buffers bound for the shader.</summary>
    public IReadOnlyDictionary<string, object> Buffers => _buffers;

    /// <summary>The floats as a concrete table, so that the back end walks them without an enumerator object.</summary>
    internal Dictionary<string, float> FloatTable => _floats;

    /// <summary>The vectors as a concrete table (see <see cref="FloatTable"/>).</summary>
    internal Dictionary<string, Vector4> VectorTable => _vectors;

    /// <summary>Sets the float <paramref name="name"/> that the shader reads; seen from the next drawing phase.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float named <paramref name="name"/>, or 0 when never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True once <see cref="SetFloat"/> has been called for <paramref name="name"/>.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Sets the 4-vector <paramref name="name"/> that the shader reads; seen from the next drawing phase.</summary>
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The vector named <paramref name="name"/>, or zero when never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>True once <see cref="SetVector"/> has been called for <paramref name="name"/>.</summary>
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    /// <summary>Binds a GPU buffer (the compute layer's buffer object) under <paramref name="name"/>; null unbinds.</summary>
    public void SetBuffer(string name, object? buffer)
    {
        if (buffer is null) _buffers.Remove(name);
        else _buffers[name] = buffer;
    }

    /// <summary>The buffer bound under <paramref name="name"/>, or null.</summary>
    public object? GetBuffer(string name) => _buffers.TryGetValue(name, out var b) ? b : null;

    /// <inheritdoc/>
    public override string ToString() => $"Material '{Name}'";
}
