using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Makes its object (and every collider on it or below it without a nearer body) move under physics.
/// A non-kinematic body falls under gravity, is pushed by forces and contacts and rests on solid
/// colliders; a kinematic body moves only when its transform is set (or through <see cref="MovePosition"/>)
/// and pushes non-kinematic bodies without being pushed. The pose is read from the transform at the start
/// of each physics step and written back at its end, so a move made by setting or translating the transform
/// (for example in a physics-step handler) is kept, and the velocity carries on. Units: metres, seconds,
/// kilograms; angular values in radians per second about world axes. Main thread only.
/// </summary>
public sealed class RigidBody : Component, IPhysicsSlot
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;

    // Simulation state owned by the physics world; reset on copies.
    internal int Slot = -1;

    int IPhysicsSlot.Slot
    {
        get => Slot;
        set => Slot = value;
    }
    internal int SolverIndex = -1;
    internal Vector3 SimPosition;
    internal Quaternion SimRotation = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool HasWritten;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAcceleration;
    internal Vector3? PendingMovePosition;
    internal Quaternion? PendingMoveRotation;
    internal Vector3 InvMass;
    internal Vector3 LocalInertia = new(0.1f);
    internal Mat3 InvInertiaWorld;
    internal bool MassDirty = true;
    internal float SleepTimer;
    internal bool AwakeAtStart;
    internal bool WritePosition;
    internal bool WriteRotation;
    internal int Depth;
    internal bool Asleep;
    internal Vector3 KinematicVelocity;
    internal Vector3 DeltaPosition;
    internal Vector3 DeltaRotation;

    /// <summary>Mass in kilograms; default 1. Values below 1e-6 are raised to it.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-6f); MassDirty = true; }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + Drag × step). Default 0.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: each step the angular velocity is divided by (1 + AngularDrag × step). Default 0.05.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether the world's gravity accelerates this body; default true.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Kinematic bodies are moved only through their transform; they still count for trigger reports.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            WakeUp();
        }
    }

    /// <summary>Frozen movement and rotation axes (world axes).</summary>
    public BodyFreeze Constraints { get; set; }

    /// <summary>Linear velocity in m/s. For a kinematic body: its last step's displacement over the step.</summary>
    public Vector3 Velocity
    {
        get => _isKinematic ? KinematicVelocity : _velocity;
        set { _velocity = value; WakeUp(); }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; WakeUp(); }
    }

    /// <summary>True while the body rests and is skipped by the simulation; any push, force or move wakes it.</summary>
    public bool IsSleeping => Asleep;

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World rotation of the body (its object's rotation).</summary>
    public Quaternion Rotation => Transform.Rotation;

    internal ref Vector3 VelocityRef => ref _velocity;

    internal ref Vector3 AngularVelocityRef => ref _angularVelocity;

    /// <summary>
    /// Adds a force (or acceleration, impulse, velocity change) through the centre of mass. Forces and
    /// accelerations act over the next physics step and are then cleared; impulses and velocity changes apply at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceKind.Force: PendingForce += force; break;
            case ForceKind.Acceleration: PendingAcceleration += force; break;
            case ForceKind.Impulse: _velocity += force / _mass; break;
            case ForceKind.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Adds a torque in N·m about world axes, acting over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_isKinematic) return;
        PendingTorque += torque;
        WakeUp();
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step. A kinematic body gets the
    /// velocity of that move (so it carries what rests on it); a non-kinematic body is placed there and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        PendingMovePosition = position;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingMoveRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    /// <summary>Makes a resting body take part in the next step again.</summary>
    public void WakeUp()
    {
        Asleep = false;
        SleepTimer = 0f;
    }

    /// <summary>Puts the body to rest until something pushes or moves it.</summary>
    public void Sleep()
    {
        if (_isKinematic) return;
        Asleep = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Registers the body with the world's physics; it is simulated from the next step.</summary>
    protected internal override void OnEnabled() => World.Physics.Register(this);

    /// <summary>Unregisters the body; it keeps its transform and is no longer simulated.</summary>
    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    internal override void OnClonedInternal()
    {
        base.OnClonedInternal();
        Slot = -1;
        SolverIndex = -1;
        HasWritten = false;
        PendingForce = PendingTorque = PendingAcceleration = Vector3.Zero;
        PendingMovePosition = null;
        PendingMoveRotation = null;
        MassDirty = true;
        SleepTimer = 0f;
        Asleep = false;
        KinematicVelocity = Vector3.Zero;
    }
}
