using System.Numerics;

namespace Engine.Physics;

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
