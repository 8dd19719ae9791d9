using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

internal enum ShapeKind
{
    /// <summary>A segment P0–P1 swept by a radius: a sphere when P0 = P1, else a capsule.</summary>
    Round,

    /// <summary>An oriented box: centre, rotation, half extents.</summary>
    Box,
}

/// <summary>A collider's shape in world space at the pose it was last built from.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Bounds Bounds;
}

/// <summary>One contact point: normal from the first shape towards the second, separation (negative when overlapping).</summary>
internal struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

[InlineArray(Capacity)]
internal struct ContactBuffer
{
    public const int Capacity = 8;
    private ContactPoint _element;
}
