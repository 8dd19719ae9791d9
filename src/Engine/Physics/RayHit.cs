using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: distance from the origin along the ray, world point, outward surface normal.</summary>
public struct RayHit
{
    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in world units.</summary>
    public float Distance;

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point;

    /// <summary>The collider's outward surface normal at <see cref="Point"/> (unit length).</summary>
    public Vector3 Normal;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The rigid body the hit collider belongs to, or null.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedBody;
}
