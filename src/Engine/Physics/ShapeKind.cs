namespace Engine.Physics;

/// <summary>Which fields of a <see cref="WorldShape"/> describe it.</summary>
internal enum ShapeKind
{
    /// <summary>A segment P0–P1 swept by a radius: a sphere when P0 = P1, else a capsule.</summary>
    Round,

    /// <summary>An oriented box: centre, rotation, half extents.</summary>
    Box,
}
