using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One UI vertex: world position, texture coordinate (0, 0 bottom-left), colour.</summary>
public readonly record struct UiVertex(Vector3 Position, Vector2 Uv, Color Color);
