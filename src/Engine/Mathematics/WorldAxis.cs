using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// The world's unit axes: +x right, +y up, +z forward. A positive turn about <see cref="Up"/> takes
/// <see cref="Forward"/> towards <see cref="Right"/>.
/// </summary>
public static class WorldAxis
{
    /// <summary>(1, 0, 0).</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);

    /// <summary>(0, 1, 0); the opposite of gravity.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>(0, 0, 1).</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
}
