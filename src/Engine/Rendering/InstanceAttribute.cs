namespace Engine.Rendering;

/// <summary>
/// A per-instance input of an instanced material's vertex shader: the float vector input
/// <see cref="Attribute"/> (1 to 4 components) read, for instance i, from element i of the material's
/// buffer <see cref="Buffer"/> at byte <see cref="Offset"/> within the element.
/// </summary>
public readonly record struct InstanceAttribute(string Attribute, string Buffer, int Offset, int Components);
