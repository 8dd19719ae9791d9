using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A collision shape that follows its object's world pose and scale; solid, or a trigger volume that
/// reports overlaps instead of blocking. It takes part in physics while it is active and enabled (it
/// registers when enabled and leaves when disabled or destroyed, ending its overlaps without a leave
/// report). It belongs to the nearest enabled <see cref="RigidBody"/> on its own object or an ancestor.
/// Main thread only.
/// </summary>
public abstract class Collider : Component, IPhysicsSlot
{
    private bool _isTrigger;

    // Runtime state owned by the physics world; reset on copies.
    internal int Slot = -1;

    int IPhysicsSlot.Slot
    {
        get => Slot;
        set => Slot = value;
    }
    internal int Proxy = -1;
    internal int Serial;
    internal bool ShapeDirty = true;
    internal bool HasPose;
    internal Matrix4x4 CachedPose;
    internal WorldShape Shape;
    internal RigidBody? Body;
    internal Transform[] Chain = Array.Empty<Transform>();
    internal int ChainBodyVersion = -1;
    internal bool Mobile;
    internal int TriggerStamp;
    internal bool IsLarge;

    /// <summary>Trigger volumes report overlaps (enter and leave) instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Coulomb friction coefficient against other solid colliders (the pair uses the mean of both); default 0.6.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution in [0, 1] for impacts faster than 1 m/s (the pair uses the larger of both); default 0.</summary>
    public float Bounciness { get; set; }

    /// <summary>True while the collider is registered with the physics world (active and enabled).</summary>
    public bool IsRegistered => Slot >= 0;

    /// <summary>The nearest enabled rigid body on this object or an ancestor, or null.</summary>
    public RigidBody? AttachedBody => PhysicsWorld.FindBody(Transform);

    /// <summary>The world-space box around the shape at the object's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = ComputeWorldShape();
            return s.Bounds;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when it is inside), at the current pose.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = ComputeWorldShape();
        return Geometry.ClosestPoint(in s, point);
    }

    /// <summary>Casts a ray against this collider alone at its current pose; an origin inside the shape gives no hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        var dir = MathEx.NormalizeSafe(direction);
        if (dir == Vector3.Zero) return false;
        var s = ComputeWorldShape();
        if (!Geometry.Raycast(in s, origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RayHit { Distance = t, Point = origin + dir * t, Normal = n, Collider = this };
        return true;
    }

    /// <summary>Fills the world shape from the object's current pose.</summary>
    internal abstract void BuildShape(Transform t, ref WorldShape shape);

    /// <summary>Colour of the debug outline: green for solids, light blue for triggers.</summary>
    protected Color DebugColor => _isTrigger ? new Color(0.4f, 0.8f, 1f, 1f) : new Color(0.3f, 1f, 0.3f, 1f);

    internal WorldShape ComputeWorldShape()
    {
        var s = new WorldShape();
        BuildShape(Transform, ref s);
        s.Bounds = Geometry.ComputeBounds(in s);
        return s;
    }

    /// <summary>Marks the shape for a refresh at the next step (after a change of centre, size, radius…).</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (Slot >= 0) World.Physics.MarkShapeChanged(this);
    }

    /// <summary>Registers the collider with the world's physics, so queries and steps see it.</summary>
    protected internal override void OnEnabled() => World.Physics.Register(this);

    /// <summary>Unregisters the collider from the world's physics.</summary>
    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    /// <summary>Outlines the collider's world shape while debug shapes are shown.</summary>
    protected internal override void OnDebugDraw(DebugDraw draw)
    {
        var s = ComputeWorldShape();
        Geometry.DrawShape(in s, draw, DebugColor);
    }

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        Slot = -1;
        Proxy = -1;
        Serial = 0;
        ShapeDirty = true;
        HasPose = false;
        Body = null;
        Chain = Array.Empty<Transform>();
        ChainBodyVersion = -1;
        Mobile = false;
        TriggerStamp = 0;
        IsLarge = false;
    }
}
