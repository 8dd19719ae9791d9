using System.Numerics;

namespace Engine.Physics;

/// <summary>One contact point: normal from the first shape towards the second, separation (negative when overlapping).</summary>
internal struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}
