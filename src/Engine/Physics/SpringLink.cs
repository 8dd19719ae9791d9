using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A damped spring between this object's rigid body and <see cref="ConnectedBody"/> (or, without one, a
/// fixed world point where the connected anchor was when the joint took effect). It pulls the two anchors
/// back towards their rest length: the distance between them the first time the joint runs with its
/// current connected body (normally the physics step after it was made). Force along the line between the
/// anchors: Spring × (distance beyond the slack band) + Damper × relative speed along the line.
/// The joint needs a <see cref="RigidBody"/> on its own object; without one it does nothing.
/// </summary>
public sealed class SpringLink : Component, IPhysicsSlot
{
    private RigidBody? _connectedBody;

    internal int Slot = -1;

    int IPhysicsSlot.Slot
    {
        get => Slot;
        set => Slot = value;
    }
    internal bool Captured;
    internal RigidBody? CapturedFor;
    internal Vector3 WorldAnchorFallback;

    /// <summary>The body at the other end; null ties this body to a fixed world point.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            if (!ReferenceEquals(CapturedFor, value)) Captured = false;
        }
    }

    /// <summary>Spring strength in N/m; default 10.</summary>
    public float Spring { get; set; } = 10f;

    /// <summary>Damping in N·s/m on the relative speed along the spring; default 0.2.</summary>
    public float Damper { get; set; } = 0.2f;

    /// <summary>
    /// Lower end of the slack band: no spring force while the distance lies in [MinDistance, MaxDistance].
    /// When both are 0 (the default) the band is the rest length itself.
    /// </summary>
    public float MinDistance { get; set; }

    /// <summary>Upper end of the slack band (see <see cref="MinDistance"/>).</summary>
    public float MaxDistance { get; set; }

    /// <summary>Anchor point on this body, in its local space; default the object's origin.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Anchor point on the connected body in its local space (or in world space without a connected body).</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>Distance between the anchors captured when the joint took effect; settable to override it.</summary>
    public float RestLength { get; set; }

    /// <summary>True once <see cref="RestLength"/> has been captured for the current connected body.</summary>
    public bool HasRestLength => Captured;

    /// <summary>The current distance between the two anchors, in world units.</summary>
    public float CurrentDistance
    {
        get
        {
            var body = SceneObject.Get<RigidBody>();
            Vector3 a = body is null ? Transform.Position : Transform.TransformPoint(Anchor);
            return Vector3.Distance(a, ConnectedAnchorWorld());
        }
    }

    internal Vector3 ConnectedAnchorWorld()
    {
        if (_connectedBody.IsAlive()) return _connectedBody.Transform.TransformPoint(ConnectedAnchor);
        return Captured ? WorldAnchorFallback : ConnectedAnchor;
    }

    /// <summary>Captures the rest length at once from the current poses (otherwise done at the next physics step).</summary>
    public void CaptureRestLength()
    {
        Vector3 a = Transform.TransformPoint(Anchor);
        WorldAnchorFallback = _connectedBody.IsAlive() ? _connectedBody.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
        RestLength = Vector3.Distance(a, WorldAnchorFallback);
        CapturedFor = _connectedBody;
        Captured = true;
    }

    /// <summary>Registers the spring with the world's physics; it acts from the next step.</summary>
    protected internal override void OnEnabled() => World.Physics.Register(this);

    /// <summary>Unregisters the spring; it stops acting.</summary>
    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        Slot = -1;
        // A copy keeps the template's rest length only if the template had captured one.
    }
}
