using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A capsule standing upright on the object's y axis that moves only when told to: <see cref="Move"/>
/// displaces it by a world vector, stopping at solid colliders and sliding along them. It is not pushed
/// by gravity or bodies; non-kinematic bodies collide with it as with an immovable shape; it counts as a
/// body for trigger reports. Main thread only.
/// </summary>
public class CapsuleMover : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Centre of the capsule in local space.</summary>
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

    /// <summary>Total height in local units, caps included; default 2.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>Steepest surface, in degrees from horizontal, that counts as ground (<see cref="MoveContacts.Below"/>); default 45.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches, in world units; default 0.01.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>The last move's actual displacement divided by the frame time at that call (m/s).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>True when the last move touched walkable ground.</summary>
    public bool IsGrounded => (MoveContacts & MoveContacts.Below) != 0;

    /// <summary>Where the last move touched something.</summary>
    public MoveContacts MoveContacts { get; internal set; }

    /// <summary>
    /// Moves the object by <paramref name="worldDelta"/> at once, stopping at solid (non-trigger) colliders
    /// and sliding along them; the controller's own object and its children are ignored. Returns the sides
    /// that touched something and sets <see cref="Velocity"/> to the displacement made over
    /// <see cref="Engine.Timing.GameTime.DeltaTime"/> at the call.
    /// </summary>
    public MoveContacts Move(Vector3 worldDelta)
    {
        if (!IsActiveAndEnabled) return MoveContacts.None;
        var flags = World.Physics.MoveController(this, worldDelta, out var moved);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        MoveContacts = flags;
        return flags;
    }

    internal override void BuildShape(Transform t, ref WorldShape shape) =>
        Geometry.BuildCapsule(t, _center, _radius, _height, CapsuleDirection.Y, ref shape);
}
