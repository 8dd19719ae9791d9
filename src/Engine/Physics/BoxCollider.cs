using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A box given by its centre and full edge lengths in the object's local space; turns and scales with the object.</summary>
public class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Full edge lengths in local space (before the object's scale); default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var scale = Vector3.Abs(t.LossyScale);
        shape.Kind = ShapeKind.Box;
        shape.Center = t.TransformPoint(_center);
        shape.Rotation = t.Rotation;
        shape.HalfExtents = Vector3.Abs(_size) * scale * 0.5f;
        shape.Radius = 0f;
        shape.P0 = shape.P1 = shape.Center;
    }
}
