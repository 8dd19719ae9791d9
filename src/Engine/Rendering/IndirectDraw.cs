using Engine.Compute;

namespace Engine.Rendering;

/// <summary>
/// One indirect instanced draw: <see cref="SubMesh"/> of <see cref="Mesh"/> drawn with <see cref="Material"/>
/// as many times as the argument record at <see cref="ArgumentsOffset"/> of <see cref="Arguments"/> says
/// (five unsigned 32-bit values: index count, instance count, start index, base vertex, start instance).
/// The material's instanced vertex shader places each instance from the buffers bound on the material.
/// <see cref="Bounds"/> is the culling box of all instances together. The shadow settings are carried for
/// a renderer that draws shadows.
/// </summary>
public readonly record struct IndirectDraw(
    Mesh Mesh,
    int SubMesh,
    Material Material,
    AxisBox Bounds,
    GpuBuffer Arguments,
    int ArgumentsOffset,
    DrawPropertySet? Properties,
    ShadowCastingMode ShadowCasting,
    bool ReceiveShadows);
