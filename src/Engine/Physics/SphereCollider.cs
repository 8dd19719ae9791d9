using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A sphere given by its centre and radius in local space; the radius scales with the largest axis of the object's scale.</summary>
public class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Radius in local units (before scale); default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var s = Vector3.Abs(t.LossyScale);
        shape.Kind = ShapeKind.Round;
        shape.Center = t.TransformPoint(_center);
        shape.Rotation = t.Rotation;
        shape.Radius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape.P0 = shape.P1 = shape.Center;
        shape.HalfExtents = new Vector3(shape.Radius);
    }
}
