using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One debug shape. For a line, A and B are its ends; for a box, A is the centre and B the size;
/// for a sphere, A is the centre and B.X the radius.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, Quaternion Rotation, Color Color);
