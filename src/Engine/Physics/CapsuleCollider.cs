using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A capsule: a cylinder with hemispherical ends, given by its centre, radius, total height (end to end)
/// and the local axis it runs along. The height scales with that axis of the object's scale, the radius
/// with the larger of the other two.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    /// <summary>Total height from end to end in local units, caps included; default 2. Never shorter than the diameter.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis the height runs along; default Y.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; MarkShapeDirty(); }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape) =>
        Geometry.BuildCapsule(t, _center, _radius, _height, _direction, ref shape);
}
