/*
 * Simulates rigid bodies in fixed steps and answers spatial queries against the same cached
 * collider shapes. Step runs a strict chain: ReadBodies copies transform poses into bodies, Sync
 * refreshes shapes and the broad phase, FindContacts copies touched bodies into _solverBodies and
 * fills _contacts, the solvers work on those copies, and FinishBodies writes poses back.
 * FindTriggerPairs then compares overlaps with the step before, and DispatchTriggers calls
 * handlers once _inStep is cleared. Raycast, OverlapSphere and MoveController call SyncMobile
 * first, because cached shapes go stale when transforms move. Queries and step phases share
 * scratch lists such as _candidates, so a loop over one must not start work that refills it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// The world's physics: colliders, rigid bodies, capsule movers and spring links, advanced by the
/// frame loop in fixed steps (<see cref="Engine.Timing.GameTime.FixedDeltaTime"/>, 0.02 s) after every
/// component's physics-step handler. One step, in order:
/// <list type="number">
/// <item>body poses are read from their transforms (a pose set from outside is kept and wakes the body);</item>
/// <item>collider shapes follow their transforms (only moved ones are refreshed in the broad phase);</item>
/// <item>gravity, forces, drag and springs change velocities;</item>
/// <item>contacts are found and solved (sequential impulses with friction), positions are integrated and
/// remaining overlaps pushed apart; resting bodies fall asleep;</item>
/// <item>body poses are written back to their transforms;</item>
/// <item>trigger reports: every leave of the step first, then every enter; within each group ordered by the
/// pair's colliders in registration order (the earlier-registered collider of a pair first, then the
/// later). For each report the earlier collider's side is told first, then the other side.</item>
/// </list>
/// Who is told: every component on the collider's object, each with the other collider; when the collider
/// belongs to a rigid body on an ancestor, the components on the body's object are told as well (so a body
/// hears about the colliders of its children). A pair is reported when at least one collider is a trigger
/// and at least one belongs to a rigid body (kinematic included) or is a character controller; two colliders
/// of the same body are never a pair. Deactivating or destroying a collider ends its overlaps silently.
/// Queries (<see cref="Raycast(Vector3, Vector3, float, out RayHit)"/>, <see cref="OverlapSphere(Vector3, float, List{Collider}, bool?)"/>,
/// <see cref="CapsuleMover.Move"/>) see every collider at its current pose. Main thread only.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Padding on each side of a mobile collider's tree box. Colliders not marked mobile are
    /// inserted with their tight bounds instead.
    /// </summary>
    private const float FatMargin = 0.1f;
    /// <summary>
    /// Contacts are sought this far beyond touching, plus the distance the body covers in the step:
    /// at 10 m/s and dt 0.02 the margin is 0.02 + 0.2 = 0.22.
    /// </summary>
    private const float ContactMargin = 0.02f;
    /// <summary>
    /// Overlap up to this depth is left in place, so resting shapes stay in contact from step to
    /// step instead of being pushed fully apart.
    /// </summary>
    private const float LinearSlop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond the slop that one position pass removes. A separation of -0.105
    /// gives 0.8 * -0.1 = -0.08, so the pass pushes 0.08 apart.
    /// </summary>
    private const float PositionCorrection = 0.8f;
    /// <summary>
    /// Upper bound of one contact's push in one pass, so a deep overlap is resolved gradually: a
    /// separation of -1 asks for 0.796 and gets 0.2.
    /// </summary>
    private const float MaxCorrection = 0.2f;
    private const float SleepDelay = 0.5f;
    /// <summary>
    /// Bounce applies only when the approach is faster than this; slower contacts get a target
    /// speed of zero, so settling bodies do not keep hopping.
    /// </summary>
    private const float RestitutionThreshold = 1f;

    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// The colliders SyncMobile rechecks before a query. MakeMobile adds to it and Unregister takes
    /// away, so a collider that has once moved stays here while registered.
    /// </summary>
    private readonly List<Collider> _mobile = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<SpringLink> _joints = new();
    private readonly List<RigidBody> _writeOrder = new();
    private readonly AabbTree _tree = new();
    /// <summary>
    /// Maps a tree proxy id to its collider. Insert grows and fills it, Remove clears the entry,
    /// and CollectVisitor reads it.
    /// </summary>
    private Collider?[] _proxyOwner = new Collider?[64];
    private readonly List<Collider> _large = new();
    /// <summary>
    /// Broad-phase result shared by ray casts, sphere overlaps, contact search, trigger search and
    /// controller moves; each fill clears the previous content.
    /// </summary>
    private readonly List<Collider> _candidates = new();
    /// <summary>
    /// Kept apart from _candidates so that waking bodies cannot overwrite the result of a query.
    /// </summary>
    private readonly List<Collider> _wakeCandidates = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<TriggerEvent> _leaves = new();
    private readonly List<TriggerEvent> _enters = new();
    private readonly List<long> _removeKeys = new();
    private readonly List<Component> _notifyBuffer = new();
    /// <summary>
    /// Per-step working copies of the bodies in contact. Entry 0 stands for the immovable world;
    /// real bodies start at 1.
    /// </summary>
    private SolverBody[] _solverBodies = new SolverBody[16];
    private int _solverBodyCount;
    private ContactConstraint[] _contacts = new ContactConstraint[64];
    /// <summary>
    /// Impulses of the latest step per collider pair, the starting guess for the next one. The key
    /// holds the searching collider's serial in the high half and the other's in the low half.
    /// </summary>
    private readonly Dictionary<long, CachedManifold> _manifolds = new();
    private readonly List<long> _staleManifolds = new();
    private int _contactStamp;
    private int _contactCount;
    /// <summary>
    /// Last serial given out. A collider that is registered again gets a new one, which is how
    /// queued trigger events recognise that they are out of date.
    /// </summary>
    private int _serial;
    /// <summary>
    /// Raised whenever a body joins or leaves. A collider whose ChainBodyVersion differs looks up
    /// its body again at its next Sync.
    /// </summary>
    private int _bodyVersion;
    private int _triggerStamp;
    private bool _inStep;
    private bool _fullSyncPending;
    private readonly List<Collider> _dirtyShapes = new();

    private static readonly Comparer<Collider> BySerial = Comparer<Collider>.Create(static (a, b) => a.Serial.CompareTo(b.Serial));

    /// <summary>
    /// The slot breaks ties because List.Sort is not stable; without it, bodies at equal depth
    /// could be written in varying order.
    /// </summary>
    private static readonly Comparison<RigidBody> ByDepth = static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Slot.CompareTo(b.Slot);

    /// <summary>
    /// A trigger key carries the earlier serial in its high half, so plain numeric order sorts by
    /// first collider and then by second: pair (3, 9) comes before pair (4, 5).
    /// </summary>
    private static readonly Comparison<TriggerEvent> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    internal PhysicsWorld(World world)
    {
        World = world;
    }

    /// <summary>The world this physics belongs to.</summary>
    public World World { get; }

    /// <summary>Acceleration applied to bodies that use gravity, in m/s²; default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts and overlap queries report trigger volumes when the call does not say; default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Velocity solver passes per step; default 10.</summary>
    public int VelocityIterations { get; set; } = 10;

    /// <summary>Overlap correction passes per step; default 4.</summary>
    public int PositionIterations { get; set; } = 4;

    /// <summary>Speed (m/s, and rad/s for turning) below which a body counts as resting; after 0.5 s at rest it sleeps. Default 0.05.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Colliders taking part now (active and enabled).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger overlaps currently tracked (pairs that have had an enter and no leave yet).</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Solid contact points found in the latest step.</summary>
    public int ContactCount => _contactCount;

    /// <summary>
    /// The nearest collider hit by the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// (any length; it is normalised) within <paramref name="maxDistance"/>. Trigger volumes count unless
    /// <see cref="QueriesHitTriggers"/> is off; a collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RayHit)"/>, saying whether trigger volumes count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool? hitTriggers)
    {
        hit = default;
        var dir = MathEx.NormalizeSafe(direction);
        // The negated comparison also rejects a NaN distance, which a plain "less than zero" test
        // would let through.
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        SyncMobile();
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        // The broad phase gets a finite reach even for an endless ray, while best stays infinite
        // for the exact shape tests.
        float reach = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        BroadRay(origin, dir, reach, _candidates);
        foreach (var c in _candidates)
        {
            if (c.IsTrigger && !triggers) continue;
            if (!Geometry.Raycast(c.Shape, origin, dir, best, out float t, out var n)) continue;
            // The first hit is accepted even at exactly maxDistance. At equal distance the
            // earlier-registered collider wins, so the answer does not depend on the order in
            // which the tree lists candidates.
            if (bestCollider is null || t < best || (t == best && c.Serial < bestCollider.Serial))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider is null) return false;
        hit = new RayHit { Distance = best, Point = origin + dir * best, Normal = bestNormal, Collider = bestCollider };
        return true;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider that overlaps the sphere, in registration order, and
    /// returns how many were added. Trigger volumes count unless told otherwise (default: <see cref="QueriesHitTriggers"/>).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool? hitTriggers = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        SyncMobile();
        // The sphere is posed as a round shape whose two end points coincide, so the same overlap
        // test serves it as the colliders. A negative radius counts as zero.
        var probe = new WorldShape { Kind = ShapeKind.Round, Center = center, P0 = center, P1 = center, Radius = MathF.Max(0f, radius), Rotation = Quaternion.Identity };
        probe.Bounds = Geometry.ComputeBounds(probe);
        Broad(probe.Bounds, _candidates);
        int start = results.Count;
        foreach (var c in _candidates)
        {
            if (c.IsTrigger && !triggers) continue;
            if (Geometry.Overlaps(probe, c.Shape)) results.Add(c);
        }
        int added = results.Count - start;
        // Only the entries added by this call are sorted; whatever the caller already had in the
        // list keeps its place.
        if (added > 1) results.Sort(start, added, BySerial);
        return added;
    }

    /// <summary>Every collider that overlaps the sphere, in registration order (allocates; prefer the list form in hot code).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list);
        return list.ToArray();
    }

    /// <summary>The nearest enabled rigid body on <paramref name="t"/>'s object or an ancestor.</summary>
    internal static RigidBody? FindBody(Transform t)
    {
        // The walk starts at t itself, so a body on the same object wins over one on an ancestor.
        // A slot below zero marks a body that is not registered, and the search continues past it.
        for (var p = t; p is not null; p = p.Parent)
        {
            foreach (var comp in p.SceneObject.Components)
            {
                if (comp is RigidBody rb && rb.Slot >= 0) return rb;
            }
        }
        return null;
    }

    // ------------------------------------------------------------------ registration

    internal void Register(Collider c)
    {
        if (!SlotList.Add(_colliders, c)) return;
        c.Serial = ++_serial;
        c.ShapeDirty = true;
        c.HasPose = false;
        // The version counter starts at zero and counts up, so -1 cannot match it and
        // RefreshAttachment is forced to build the chain.
        c.ChainBodyVersion = -1;
        c.Mobile = false;
        // The order matters: the attachment decides whether the collider is mobile, the shape
        // gives its bounds, and Insert needs both to choose between tree and large list and to
        // size the box.
        RefreshAttachment(c);
        RefreshShape(c);
        Insert(c);
        // Set-up code often places or sizes a collider right after adding it: the next query looks at every collider once.
        _fullSyncPending = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        // Read before Remove, which gives up the proxy the box is looked up with.
        var bounds = FatBoundsOf(c);
        Remove(c);
        SlotList.Remove(_colliders, c);
        if (c.Mobile)
        {
            _mobile.Remove(c);
            c.Mobile = false;
        }
        // The body's inertia was computed with this collider included, so it has to be rebuilt
        // without it.
        if (c.Body is { } body) body.MassDirty = true;
        c.Body = null;

        // Its overlaps end without a report.
        _removeKeys.Clear();
        foreach (var kv in _triggerPairs)
        {
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) _removeKeys.Add(kv.Key);
        }
        foreach (var k in _removeKeys) _triggerPairs.Remove(k);

        // Whatever rested on it must fall.
        WakeBodiesIn(bounds);
    }

    internal void Register(RigidBody b)
    {
        if (!SlotList.Add(_bodies, b)) return;
        b.MassDirty = true;
        b.HasWritten = false;
        b.WakeUp();
        // Makes colliders below this body find it at their next Sync, even though their own
        // transforms did not change.
        _bodyVersion++;
    }

    internal void Unregister(RigidBody b)
    {
        // Colliders keep their reference to the body until their next Sync notices the new
        // version, so a Body reference alone does not prove the body is still registered.
        if (SlotList.Remove(_bodies, b)) _bodyVersion++;
    }

    internal void Register(SpringLink j) => SlotList.Add(_joints, j);

    internal void Unregister(SpringLink j) => SlotList.Remove(_joints, j);

    // ------------------------------------------------------------------ the step

    /// <summary>Advances bodies and joints by <paramref name="dt"/> seconds, then reports trigger changes.</summary>
    internal void Step(float dt)
    {
        // Later phases divide by dt, for kinematic velocity and contact targets, so a zero step
        // must end here.
        if (dt <= 0f) return;
        _inStep = true;
        try
        {
            ReadBodies(dt);
            // Each collider is checked here, not just the mobile ones, which also settles the
            // pending full sync and the queue of changed shapes cleared below.
            foreach (var c in _colliders) Sync(c);
            _fullSyncPending = false;
            _dirtyShapes.Clear();
            // Has to follow the sync: that is where bodies are marked dirty and where the shapes
            // read here are brought up to date.
            UpdateMassProperties();
            IntegrateVelocities(dt);
            ApplySprings(dt);
            FindContacts(dt);
            SolveVelocities();
            StoreImpulses();
            SolvePositions(dt);
            FinishBodies(dt);
            // FinishBodies has just moved transforms, so shapes are refreshed again and triggers
            // are tested at the final poses of the step.
            SyncMobile();
            FindTriggerPairs();
        }
        finally
        {
            _inStep = false;
        }
        // Handlers run after the simulation state is complete and the step flag is cleared, so
        // what they move or destroy cannot disturb a phase in progress.
        DispatchTriggers();
    }

    private void ReadBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            var t = b.Transform;
            // Requested moves go into the transform first, so the code below treats them like any
            // other pose change: a kinematic body gets a velocity from it, and a sleeping dynamic
            // one wakes if its pose differs.
            if (b.PendingMovePosition is { } mp)
            {
                t.Position = mp;
                b.PendingMovePosition = null;
            }
            if (b.PendingMoveRotation is { } mr)
            {
                t.Rotation = mr;
                b.PendingMoveRotation = null;
            }
            var p = t.Position;
            var q = t.Rotation;
            // Exact comparison works because FinishBodies stored what the transform itself
            // returned, so rounding in the transform does not look like an outside move.
            bool external = !b.HasWritten || p != b.WrittenPosition || q != b.WrittenRotation;
            if (b.IsKinematic)
            {
                // Displacement since the last step becomes the velocity contacts and springs see:
                // 0.1 m in 0.02 s gives 5 m/s, so a moving platform can carry or push bodies.
                var step = p - b.SimPosition;
                // A jump of more than a metre in one step is a placement, not a motion.
                b.KinematicVelocity = b.HasWritten && step.LengthSquared() <= 1f ? step / dt : Vector3.Zero;
                b.Asleep = false;
            }
            else if (external && b.HasWritten)
            {
                b.WakeUp();
            }
            b.SimPosition = p;
            b.SimRotation = q;
            // Clears last step's solver index, so that SolverIndexOf takes a fresh snapshot at the
            // body's first contact.
            b.SolverIndex = -1;
        }
    }

    /// <summary>
    /// Approximates each changed body as one solid box around its non-trigger colliders, measured
    /// in the body's own axes. The body turns about its transform position, and colliders placed
    /// off that point add to the inertia.
    /// </summary>
    private void UpdateMassProperties()
    {
        foreach (var b in _bodies)
        {
            if (!b.MassDirty) continue;
            b.MassDirty = false;
            // Turns world directions into the body's frame; for a unit quaternion the conjugate is
            // the inverse.
            var inv = Quaternion.Conjugate(b.SimRotation);
            bool any = false;
            Vector3 min = default, max = default;
            foreach (var c in _colliders)
            {
                if (!ReferenceEquals(c.Body, b) || c.IsTrigger) continue;
                ref readonly var s = ref c.Shape;
                Vector3 lo, hi;
                if (s.Kind == ShapeKind.Box)
                {
                    // The rows of this matrix are the box's axes seen from the body, and summing
                    // their absolute parts gives the enclosing half extents. Half extents (1, 2,
                    // 3) turned 90 degrees about Z become (2, 1, 3).
                    var rel = Matrix4x4.CreateFromQuaternion(inv * s.Rotation);
                    var h = s.HalfExtents;
                    var e = new Vector3(
                        MathF.Abs(rel.M11) * h.X + MathF.Abs(rel.M21) * h.Y + MathF.Abs(rel.M31) * h.Z,
                        MathF.Abs(rel.M12) * h.X + MathF.Abs(rel.M22) * h.Y + MathF.Abs(rel.M32) * h.Z,
                        MathF.Abs(rel.M13) * h.X + MathF.Abs(rel.M23) * h.Y + MathF.Abs(rel.M33) * h.Z);
                    var lc = Vector3.Transform(s.Center - b.SimPosition, inv);
                    lo = lc - e;
                    hi = lc + e;
                }
                else
                {
                    // A round shape is a segment with a radius, so its box spans both end points
                    // and grows by the radius on each side.
                    var a = Vector3.Transform(s.P0 - b.SimPosition, inv);
                    var z = Vector3.Transform(s.P1 - b.SimPosition, inv);
                    var r = new Vector3(s.Radius);
                    lo = Vector3.Min(a, z) - r;
                    hi = Vector3.Max(a, z) + r;
                }
                // The first collider sets the box; merging with the zero defaults would wrongly
                // stretch it to the body's origin.
                min = any ? Vector3.Min(min, lo) : lo;
                max = any ? Vector3.Max(max, hi) : hi;
                any = true;
            }
            float m = b.Mass;
            // Without a solid collider there is no box to measure, so the inertia falls back to a
            // tenth of the mass on each axis and the body can still turn.
            if (!any)
            {
                b.LocalInertia = new Vector3(0.1f * m);
                continue;
            }
            var size = Vector3.Max(max - min, new Vector3(1e-3f));
            var off = (min + max) * 0.5f;
            // Solid box inertia plus the parallel axis term for the offset. A 12 kg unit cube at
            // the origin gets 12 / 12 * (1 + 1) = 2 per axis; moved 1 m along X, it gets 12 more
            // about Y and Z.
            var inertia = new Vector3(
                m / 12f * (size.Y * size.Y + size.Z * size.Z) + m * (off.Y * off.Y + off.Z * off.Z),
                m / 12f * (size.X * size.X + size.Z * size.Z) + m * (off.X * off.X + off.Z * off.Z),
                m / 12f * (size.X * size.X + size.Y * size.Y) + m * (off.X * off.X + off.Y * off.Y));
            // The floor keeps the reciprocals taken in IntegrateVelocities finite.
            b.LocalInertia = Vector3.Max(inertia, new Vector3(1e-9f));
        }
    }

    private static bool IsDynamic(RigidBody? b) => b is not null && !b.IsKinematic;

    /// <summary>
    /// Prepares the inverse masses used by springs and contacts, then applies gravity, queued
    /// forces and drag to awake bodies.
    /// </summary>
    private void IntegrateVelocities(float dt)
    {
        foreach (var b in _bodies)
        {
            var cons = b.Constraints;
            if (b.IsKinematic)
            {
                // Zero inverse mass makes a kinematic body infinitely heavy to the solver: it
                // pushes others and is not pushed back.
                b.InvMass = Vector3.Zero;
                b.InvInertiaWorld = Mat3.Zero;
                continue;
            }
            float im = 1f / b.Mass;
            // Inverse mass is kept per axis, so an impulse has no effect along a frozen axis and
            // its full effect along the others.
            b.InvMass = new Vector3(
                (cons & BodyFreeze.FreezePositionX) != 0 ? 0f : im,
                (cons & BodyFreeze.FreezePositionY) != 0 ? 0f : im,
                (cons & BodyFreeze.FreezePositionZ) != 0 ? 0f : im);
            var ii = Mat3.RotatedDiagonal(b.SimRotation, new Vector3(1f / b.LocalInertia.X, 1f / b.LocalInertia.Y, 1f / b.LocalInertia.Z));
            ii.Freeze((cons & BodyFreeze.FreezeRotationX) != 0, (cons & BodyFreeze.FreezeRotationY) != 0, (cons & BodyFreeze.FreezeRotationZ) != 0);
            b.InvInertiaWorld = ii;
            // The inverse masses above are set even for sleeping bodies, because a spring or a
            // contact may wake one later in this same step.
            if (b.Asleep) continue;

            ref var v = ref b.VelocityRef;
            ref var w = ref b.AngularVelocityRef;
            var accel = b.PendingAcceleration + b.PendingForce / b.Mass;
            if (b.UseGravity) accel += Gravity;
            v += accel * dt;
            w += ii.Transform(b.PendingTorque) * dt;
            // Queued forces count for one step; left standing they would be applied again in the
            // next.
            b.PendingForce = b.PendingTorque = b.PendingAcceleration = Vector3.Zero;
            // This form of damping only shrinks the velocity and cannot reverse it, however large
            // the drag: drag 5 at dt 0.02 multiplies by 1 / 1.1, about 0.91.
            v *= 1f / (1f + MathF.Max(0f, b.Drag) * dt);
            w *= 1f / (1f + MathF.Max(0f, b.AngularDrag) * dt);
            // Gravity and queued accelerations are not scaled by the per-axis inverse mass, so
            // frozen axes must be cleared afterwards.
            v = ApplyLinearConstraints(v, cons);
            w = ApplyAngularConstraints(w, cons);
        }
    }

    private static Vector3 ApplyLinearConstraints(Vector3 v, BodyFreeze c)
    {
        if ((c & BodyFreeze.FreezePositionX) != 0) v.X = 0f;
        if ((c & BodyFreeze.FreezePositionY) != 0) v.Y = 0f;
        if ((c & BodyFreeze.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private static Vector3 ApplyAngularConstraints(Vector3 w, BodyFreeze c)
    {
        if ((c & BodyFreeze.FreezeRotationX) != 0) w.X = 0f;
        if ((c & BodyFreeze.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & BodyFreeze.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    /// <summary>
    /// Turns each joint's stretch and closing speed into an impulse on the bodies' velocities. It
    /// runs after IntegrateVelocities, whose inverse masses it uses, and before contacts, so the
    /// contact solver sees the spring's effect.
    /// </summary>
    private void ApplySprings(float dt)
    {
        foreach (var j in _joints)
        {
            var a = j.SceneObject.Get<RigidBody>();
            if (a is null || a.Slot < 0) continue;
            var b = j.ConnectedBody;
            if (b is not null && (b.IsDestroyed || b.Slot < 0)) continue;
            // The rest length is taken at first use and again when the joint is connected to
            // something else.
            if (!j.Captured || !ReferenceEquals(j.CapturedFor, b)) j.CaptureRestLength();

            var pa = j.Transform.TransformPoint(j.Anchor);
            var pb = j.ConnectedAnchorWorld();
            var d = pb - pa;
            float dist = d.Length();
            // Coinciding anchors give no direction to pull along, and dividing by the distance
            // would blow up.
            if (dist < 1e-6f) continue;
            var n = d / dist;
            float lo, hi;
            // With no limits set, the range collapses to the rest length and any deviation is
            // sprung. Otherwise the spring is slack between the limits, and a maximum below the
            // minimum is raised to it.
            if (j.MinDistance <= 0f && j.MaxDistance <= 0f) lo = hi = j.RestLength;
            else
            {
                lo = MathF.Max(0f, j.MinDistance);
                hi = MathF.Max(lo, j.MaxDistance);
            }
            // Positive pulls together, negative pushes apart. With limits 1 and 2, a distance of
            // 2.5 gives 0.5, a distance of 0.4 gives -0.6, and 1.5 gives 0, where only the damper
            // acts.
            float stretch = dist > hi ? dist - hi : dist < lo ? dist - lo : 0f;
            var ra = pa - a.SimPosition;
            // Velocity of the anchor point itself: a dynamic body adds its spin times the arm, a
            // kinematic one contributes its linear velocity only.
            var va = a.IsKinematic ? a.KinematicVelocity : a.VelocityRef + Vector3.Cross(a.AngularVelocityRef, ra);
            Vector3 rb = default, vb = default;
            if (b is not null)
            {
                rb = pb - b.SimPosition;
                vb = b.IsKinematic ? b.KinematicVelocity : b.VelocityRef + Vector3.Cross(b.AngularVelocityRef, rb);
            }
            // Positive when the anchors move apart, so the damper term then pulls them together.
            float relSpeed = Vector3.Dot(vb - va, n);

            // A joint between resting ends leaves them asleep (a spring under load would otherwise nudge
            // them awake every step); a moving end wakes a resting one.
            bool aMoves = IsDynamic(a) && !a.Asleep;
            bool bMoves = IsDynamic(b) && !b!.Asleep;
            float wake = SleepSpeed * 2f;
            // A resting end wakes only if the other end is awake or kinematic and its anchor moves
            // faster than twice SleepSpeed, 0.1 m/s by default. The gap above the sleep limit
            // stops ends from waking each other over tiny motions.
            if (!aMoves && IsDynamic(a) && (bMoves || b?.IsKinematic == true) && vb.LengthSquared() > wake * wake)
            {
                a.WakeUp();
                aMoves = true;
            }
            if (!bMoves && IsDynamic(b) && (aMoves || a.IsKinematic) && va.LengthSquared() > wake * wake)
            {
                b!.WakeUp();
                bMoves = true;
            }
            if (!aMoves && !bMoves) continue;

            float force = j.Spring * stretch + j.Damper * relSpeed;
            // The impulse points from a towards b, so it is added to a and subtracted from b;
            // equal and opposite amounts conserve momentum between two dynamic ends.
            var impulse = n * (force * dt);
            if (aMoves)
            {
                a.VelocityRef += a.InvMass * impulse;
                a.AngularVelocityRef += a.InvInertiaWorld.Transform(Vector3.Cross(ra, impulse));
            }
            if (bMoves)
            {
                b!.VelocityRef -= b.InvMass * impulse;
                b.AngularVelocityRef -= b.InvInertiaWorld.Transform(Vector3.Cross(rb, impulse));
            }
        }
    }

    // ------------------------------------------------------------------ contacts

    private int SolverIndexOf(RigidBody? b)
    {
        // No body means fixed scenery, which shares the immovable entry 0.
        if (b is null) return 0;
        if (b.SolverIndex >= 0) return b.SolverIndex;
        // Resizing replaces the array, so references into it must not be held across this call;
        // FindContacts obtains both indices before AddContact takes any.
        if (_solverBodyCount >= _solverBodies.Length) Array.Resize(ref _solverBodies, _solverBodies.Length * 2);
        int i = _solverBodyCount++;
        ref var sb = ref _solverBodies[i];
        sb.Body = b;
        // A sleeping body enters as immovable with zero velocity, like scenery. The snapshot is
        // taken at the first contact of the step and reused by later ones.
        bool moves = IsDynamic(b) && !b.Asleep;
        sb.InvMass = moves ? b.InvMass : Vector3.Zero;
        sb.InvInertia = moves ? b.InvInertiaWorld : Mat3.Zero;
        sb.V = b.IsKinematic ? b.KinematicVelocity : moves ? b.VelocityRef : Vector3.Zero;
        sb.W = moves ? b.AngularVelocityRef : Vector3.Zero;
        sb.DP = Vector3.Zero;
        sb.DTheta = Vector3.Zero;
        b.SolverIndex = i;
        return i;
    }

    /// <summary>
    /// Fills _contacts with the touching or nearly touching points of each awake dynamic body's
    /// solid colliders. Bodies it meets are copied into _solverBodies, and from here until
    /// SolvePositions copies them back, those copies hold the current velocities.
    /// </summary>
    private void FindContacts(float dt)
    {
        _contactCount = 0;
        // Entry 0 is reserved for the world; its zeroed inverse mass and velocity make it absorb
        // impulses without moving.
        _solverBodyCount = 1;
        _solverBodies[0] = default;
        _solverBodies[0].Body = null;

        // Recorded once before the search, because bodies may be woken during it, and a changing
        // flag would upset which side of a pair is responsible for it.
        foreach (var b in _bodies) b.AwakeAtStart = IsDynamic(b) && !b.Asleep;

        ContactBuffer buffer = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var q = _colliders[i];
            var qb = q.Body;
            // Capsule movers and bodies that are asleep or kinematic do not search; they are only
            // found by others.
            if (q.IsTrigger || qb is null || !qb.AwakeAtStart || q is CapsuleMover) continue;
            float speed = qb.VelocityRef.Length();
            float margin = ContactMargin + speed * dt;
            var box = q.Shape.Bounds.Expanded(margin);
            Broad(box, _candidates);
            foreach (var c in _candidates)
            {
                if (ReferenceEquals(c, q) || c.IsTrigger) continue;
                var cb = c.Body;
                if (ReferenceEquals(cb, qb)) continue;
                // When both sides search, the pair would turn up twice, so the earlier-registered
                // collider keeps it. A side that does not search has to be accepted whatever its
                // serial, or the contact would be lost.
                if (cb is not null && cb.AwakeAtStart && c is not CapsuleMover && c.Serial < q.Serial) continue;
                int n = Geometry.Contacts(q.Shape, c.Shape, margin, ref buffer);
                if (n == 0) continue;
                // A sleeper is disturbed only by a body moving faster than twice SleepSpeed; a
                // body settling gently against it finds it solid and can fall asleep too.
                if (cb is not null && IsDynamic(cb) && cb.Asleep)
                {
                    float moving = SleepSpeed * 2f;
                    if (qb.VelocityRef.LengthSquared() > moving * moving || qb.AngularVelocityRef.LengthSquared() > moving * moving) cb.WakeUp();
                }
                int ia = SolverIndexOf(qb);
                // A capsule mover counts as the immovable world here, so bodies collide with it
                // but cannot push it.
                int ib = c is CapsuleMover ? 0 : SolverIndexOf(cb);
                // Friction is the average of both surfaces and bounce the larger of the two:
                // frictions 0.4 and 0.8 give 0.6.
                float friction = 0.5f * (q.Friction + c.Friction);
                float bounce = MathF.Max(q.Bounciness, c.Bounciness);
                long key = ((long)q.Serial << 32) | (uint)c.Serial;
                // The reference may be null, hence the test below. It stays valid through the loop
                // because nothing adds to or removes from the dictionary until StoreImpulses.
                ref var cached = ref CollectionsMarshal.GetValueRefOrNullRef(_manifolds, key);
                bool hasCache = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref cached);
                var inv = Quaternion.Conjugate(qb.SimRotation);
                for (int k = 0; k < n; k++)
                {
                    // Points are matched in the searching body's own space, so a contact is
                    // recognised after the body has moved or turned, provided it shifted less than
                    // 5 cm on the body.
                    var local = Vector3.Transform(buffer[k].Point - qb.SimPosition, inv);
                    var warm = Vector3.Zero;
                    if (hasCache) warm = cached.Find(local, 0.05f);
                    AddContact(ia, ib, buffer[k], friction, bounce, dt, key, local, warm);
                }
            }
        }
    }

    /// <summary>
    /// Prepares one contact for the solvers: lever arms, friction axes, effective masses, starting
    /// impulses and target speed. The normal points from A towards B, so a positive impulse along
    /// it pushes them apart.
    /// </summary>
    private void AddContact(int ia, int ib, in ContactPoint p, float friction, float bounce, float dt, long key, Vector3 local, Vector3 warm)
    {
        if (_contactCount >= _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        ref var c = ref _contacts[_contactCount++];
        ref var A = ref _solverBodies[ia];
        ref var B = ref _solverBodies[ib];
        // The world entry has no body, so its lever arm becomes zero.
        var pa = A.Body?.SimPosition ?? p.Point;
        var pb = B.Body?.SimPosition ?? p.Point;
        c.A = ia;
        c.B = ib;
        c.N = p.Normal;
        c.RA = p.Point - pa;
        c.RB = p.Point - pb;
        c.Separation = p.Separation;
        c.Friction = friction;
        c.Key = key;
        c.LocalPoint = local;
        var n = c.N;
        // A unit vector has at least one component of 1/√3 (0.57735) or more, so this choice
        // cannot yield a near-zero tangent. For a normal of (0, 1, 0) the tangents become (0, 0,
        // -1) and (-1, 0, 0).
        var t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        c.T1 = t1;
        c.T2 = Vector3.Cross(n, t1);
        c.NormalMass = InverseOf(EffectiveMass(ref A, ref B, c.RA, c.RB, n));
        c.T1Mass = InverseOf(EffectiveMass(ref A, ref B, c.RA, c.RB, c.T1));
        c.T2Mass = InverseOf(EffectiveMass(ref A, ref B, c.RA, c.RB, c.T2));
        // Start from last step's impulse at this point: resting stacks then hold still instead of creeping.
        c.Lambda = MathF.Max(0f, Vector3.Dot(warm, n));
        // The carried-over friction must respect the limit of the carried-over normal impulse, or
        // the step would start with more grip than the contact allows.
        float limit = friction * c.Lambda;
        c.LambdaT1 = Math.Clamp(Vector3.Dot(warm, c.T1), -limit, limit);
        c.LambdaT2 = Math.Clamp(Vector3.Dot(warm, c.T2), -limit, limit);
        // Relative speed along the normal, negative when approaching.
        float vn = Vector3.Dot(B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA), n);
        // Across a gap the bodies may close just that gap within the step: 0.01 at dt 0.02 allows
        // -0.5 m/s. Once touching, bounce 0.5 with an approach of -4 asks for +2 m/s, and other
        // contacts must merely stop approaching.
        if (c.Separation > 0f) c.Target = -c.Separation / dt;
        else if (bounce > 0f && vn < -RestitutionThreshold) c.Target = -bounce * vn;
        else c.Target = 0f;
    }

    /// <summary>
    /// A pair that cannot move along the axis yields zero, so the solvers apply no impulse to it
    /// instead of dividing by nothing.
    /// </summary>
    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    /// <summary>
    /// Returns how much the relative speed along n changes per unit of impulse, which callers
    /// invert. Two 2 kg bodies meeting through their centres give 0.5 + 0.5 = 1; lever arms add the
    /// share that goes into turning.
    /// </summary>
    private static float EffectiveMass(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        float k = Vector3.Dot(n, a.InvMass * n) + Vector3.Dot(n, b.InvMass * n);
        var ca = Vector3.Cross(ra, n);
        var cb = Vector3.Cross(rb, n);
        k += Vector3.Dot(ca, a.InvInertia.Transform(ca)) + Vector3.Dot(cb, b.InvInertia.Transform(cb));
        return k;
    }

    /// <summary>
    /// Applies the impulse to b and its opposite to a, each at its own lever arm.
    /// </summary>
    private static void ApplyImpulse(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        a.V -= a.InvMass * impulse;
        a.W -= a.InvInertia.Transform(Vector3.Cross(ra, impulse));
        b.V += b.InvMass * impulse;
        b.W += b.InvInertia.Transform(Vector3.Cross(rb, impulse));
    }

    private void SolveVelocities()
    {
        // The starting impulses must really be applied before iterating, since the passes below
        // only add differences to the stored totals.
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var p = c.N * c.Lambda + c.T1 * c.LambdaT1 + c.T2 * c.LambdaT2;
            if (p != Vector3.Zero) ApplyImpulse(ref _solverBodies[c.A], ref _solverBodies[c.B], c.RA, c.RB, p);
        }
        // Contacts are solved one after another, each seeing the velocities left by the previous
        // one; repeating the passes spreads the effect through stacks.
        for (int it = 0; it < VelocityIterations; it++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref var c = ref _contacts[i];
                ref var A = ref _solverBodies[c.A];
                ref var B = ref _solverBodies[c.B];

                // Friction, bounded by the normal impulse found so far.
                float limit = c.Friction * c.Lambda;
                var dv = B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA);
                float l1 = -Vector3.Dot(dv, c.T1) * c.T1Mass;
                // The running total is clamped, not the single change, and only the difference is
                // applied: total 0.3 plus 0.4 with a limit of 0.5 becomes 0.5, so 0.2 is applied.
                float n1 = Math.Clamp(c.LambdaT1 + l1, -limit, limit);
                l1 = n1 - c.LambdaT1;
                c.LambdaT1 = n1;
                float l2 = -Vector3.Dot(dv, c.T2) * c.T2Mass;
                float n2 = Math.Clamp(c.LambdaT2 + l2, -limit, limit);
                l2 = n2 - c.LambdaT2;
                c.LambdaT2 = n2;
                ApplyImpulse(ref A, ref B, c.RA, c.RB, c.T1 * l1 + c.T2 * l2);

                // Normal: no approach faster than the target allows; never pull.
                dv = B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA);
                float vn = Vector3.Dot(dv, c.N);
                float l = (c.Target - vn) * c.NormalMass;
                // Clamping the total lets a later pass take back excess push while the sum stays
                // repulsive: a total of 3 with a change of -5 ends at 0, and -3 is applied.
                float acc = MathF.Max(c.Lambda + l, 0f);
                l = acc - c.Lambda;
                c.Lambda = acc;
                ApplyImpulse(ref A, ref B, c.RA, c.RB, c.N * l);
            }
        }
    }

    /// <summary>Keeps each pair's impulses for the next step's warm start and forgets pairs no longer in contact.</summary>
    private void StoreImpulses()
    {
        int stamp = ++_contactStamp;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            ref var m = ref CollectionsMarshal.GetValueRefOrAddDefault(_manifolds, c.Key, out _);
            // The first contact of a pair in this step empties its old points; further contacts of
            // the same pair then append. Pairs that keep an older stamp are removed below.
            if (m.Stamp != stamp)
            {
                m.Stamp = stamp;
                m.Count = 0;
            }
            // Saved as one world-space vector rather than three amounts, because the friction axes
            // may differ next step; AddContact projects it onto the new ones.
            m.Add(c.LocalPoint, c.N * c.Lambda + c.T1 * c.LambdaT1 + c.T2 * c.LambdaT2);
        }
        if (_manifolds.Count == 0) return;
        _staleManifolds.Clear();
        foreach (var kv in _manifolds)
        {
            if (kv.Value.Stamp != stamp) _staleManifolds.Add(kv.Key);
        }
        foreach (var k in _staleManifolds) _manifolds.Remove(k);
    }

    private void SolvePositions(float dt)
    {
        // Displacements of this step: velocity first, then overlap corrections on top.
        for (int i = 1; i < _solverBodyCount; i++)
        {
            ref var sb = ref _solverBodies[i];
            var b = sb.Body!;
            if (IsDynamic(b) && !b.Asleep)
            {
                // Frozen axes are cleared on the solver's copy too, so that neither the
                // displacement nor the velocity copied back carries motion along them.
                sb.V = ApplyLinearConstraints(sb.V, b.Constraints);
                sb.W = ApplyAngularConstraints(sb.W, b.Constraints);
                sb.DP = sb.V * dt;
                sb.DTheta = sb.W * dt;
            }
            else
            {
                // Kinematic bodies already stand where this step's contacts were found.
                sb.DP = Vector3.Zero;
                sb.DTheta = Vector3.Zero;
            }
        }
        // Corrections alter only the planned displacement and leave velocity alone, so pushing
        // bodies out of each other adds no speed to them.
        for (int it = 0; it < PositionIterations; it++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref var c = ref _contacts[i];
                ref var A = ref _solverBodies[c.A];
                ref var B = ref _solverBodies[c.B];
                var rel = B.DP + Vector3.Cross(B.DTheta, c.RB) - A.DP - Vector3.Cross(A.DTheta, c.RA);
                // Separation expected after the displacements planned so far; it changes as
                // neighbouring contacts are corrected.
                float sep = c.Separation + Vector3.Dot(rel, c.N);
                if (sep >= -LinearSlop) continue;
                float corr = MathF.Max(PositionCorrection * (sep + LinearSlop), -MaxCorrection);
                float lambda = -corr * c.NormalMass;
                var p = c.N * lambda;
                A.DP -= A.InvMass * p;
                A.DTheta -= A.InvInertia.Transform(Vector3.Cross(c.RA, p));
                B.DP += B.InvMass * p;
                B.DTheta += B.InvInertia.Transform(Vector3.Cross(c.RB, p));
            }
        }
        // Copy velocities back for bodies in contact.
        for (int i = 1; i < _solverBodyCount; i++)
        {
            ref var sb = ref _solverBodies[i];
            var b = sb.Body!;
            if (!IsDynamic(b) || b.Asleep) continue;
            b.VelocityRef = sb.V;
            b.AngularVelocityRef = sb.W;
        }
    }

    /// <summary>
    /// Moves each awake dynamic body by its displacement, counts its rest time, and writes changed
    /// poses to the transforms. It ends by reading the transforms back as the reference for the
    /// next ReadBodies.
    /// </summary>
    private void FinishBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (IsDynamic(b) && !b.Asleep)
            {
                Vector3 dp, dth;
                // An index of -1 means the body had no contact this step, so its displacement
                // still has to be derived from its own velocity.
                if (b.SolverIndex > 0)
                {
                    ref var sb = ref _solverBodies[b.SolverIndex];
                    dp = sb.DP;
                    dth = sb.DTheta;
                }
                else
                {
                    b.VelocityRef = ApplyLinearConstraints(b.VelocityRef, b.Constraints);
                    b.AngularVelocityRef = ApplyAngularConstraints(b.AngularVelocityRef, b.Constraints);
                    dp = b.VelocityRef * dt;
                    dth = b.AngularVelocityRef * dt;
                }
                b.SimPosition += dp;
                if (dth != Vector3.Zero)
                {
                    var q = b.SimRotation;
                    // Turns by a small world-space rotation: half the angle vector times the
                    // current rotation is added on. The sum is no longer of unit length, so it is
                    // normalised.
                    var spin = new Quaternion(dth * 0.5f, 0f) * q;
                    b.SimRotation = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
                }

                float s2 = SleepSpeed * SleepSpeed;
                // Both speeds must stay below the limit without a break for SleepDelay, about 25
                // steps of 0.02 s; one faster step starts the count over.
                if (b.VelocityRef.LengthSquared() < s2 && b.AngularVelocityRef.LengthSquared() < s2)
                {
                    b.SleepTimer += dt;
                    if (b.SleepTimer >= SleepDelay) b.Sleep();
                }
                else
                {
                    b.SleepTimer = 0f;
                }

                // A body that did not move is not written, which leaves its transform untouched.
                b.WritePosition = dp != Vector3.Zero;
                b.WriteRotation = dth != Vector3.Zero;
            }
            b.SolverIndex = -1;
        }

        // Parents first, so that a body under another body keeps the world pose it was given.
        _writeOrder.Clear();
        foreach (var b in _bodies)
        {
            if (!b.WritePosition && !b.WriteRotation) continue;
            int depth = 0;
            for (var p = b.Transform.Parent; p is not null; p = p.Parent) depth++;
            b.Depth = depth;
            _writeOrder.Add(b);
        }
        if (_writeOrder.Count > 1) _writeOrder.Sort(ByDepth);
        foreach (var b in _writeOrder)
        {
            var t = b.Transform;
            if (b.WriteRotation) t.Rotation = b.SimRotation;
            // Position is written even when only the rotation changed, since writing a parent
            // earlier in this loop may have carried the body along.
            if (b.WritePosition || b.WriteRotation) t.Position = b.SimPosition;
            b.WritePosition = b.WriteRotation = false;
        }

        // What the transforms now say is what the next step compares against to spot outside moves.
        foreach (var b in _bodies)
        {
            b.WrittenPosition = b.Transform.Position;
            b.WrittenRotation = b.Transform.Rotation;
            // A body that was not written but sits below one that was has moved with it, so its
            // simulated pose is taken from the transform again.
            b.SimPosition = b.WrittenPosition;
            b.SimRotation = b.WrittenRotation;
            b.HasWritten = true;
        }
    }

    // ------------------------------------------------------------------ shapes and the broad phase

    private void RefreshAttachment(Collider c)
    {
        // Chain caches the transforms from the collider up to the root. Comparing it link by link
        // detects a new parent at any level without searching the components of every ancestor.
        var t = c.Transform;
        var chain = c.Chain;
        bool changed = c.ChainBodyVersion != _bodyVersion;
        if (!changed)
        {
            int i = 0;
            for (var p = t; p is not null; p = p.Parent, i++)
            {
                if (i >= chain.Length || !ReferenceEquals(chain[i], p)) { changed = true; break; }
            }
            // The walk matched but ended early: a cached chain of three against two current levels
            // also means the hierarchy changed.
            if (!changed && i != chain.Length) changed = true;
        }
        if (!changed) return;

        int depth = 0;
        for (var p = t; p is not null; p = p.Parent) depth++;
        if (chain.Length != depth) chain = c.Chain = new Transform[depth];
        int k = 0;
        for (var p = t; p is not null; p = p.Parent) chain[k++] = p;
        c.ChainBodyVersion = _bodyVersion;

        var body = FindBody(t);
        if (!ReferenceEquals(body, c.Body))
        {
            // The old body loses a collider and the new one gains it, so both need their inertia
            // rebuilt.
            if (c.Body is not null) c.Body.MassDirty = true;
            if (body is not null) body.MassDirty = true;
            c.Body = body;
            c.ShapeDirty = true;
        }
        // Anything that can be carried by a body or moved as a controller must be rechecked before
        // each query. The flag is not cleared here when the body goes away.
        if ((body is not null || c is CapsuleMover) && !c.Mobile) MakeMobile(c);
    }

    private void MakeMobile(Collider c)
    {
        c.Mobile = true;
        _mobile.Add(c);
    }

    /// <summary>Brings a collider's shape in line with its transform; true when it changed.</summary>
    private bool RefreshShape(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        // An unchanged pose and unchanged settings cost only this comparison, which is what makes
        // syncing whole lists affordable.
        if (c.HasPose && !c.ShapeDirty && m == c.CachedPose) return false;
        // A body's mass properties follow its colliders' sizes and places relative to it.
        if (c.Body is not null && (c.ShapeDirty || !c.Mobile)) c.Body.MassDirty = true;
        c.CachedPose = m;
        c.HasPose = true;
        c.ShapeDirty = false;
        c.BuildShape(c.Transform, ref c.Shape);
        c.Shape.Bounds = Geometry.ComputeBounds(c.Shape);
        return true;
    }

    /// <summary>
    /// Brings one collider fully up to date: its body first, then its shape, then its place in the
    /// broad phase.
    /// </summary>
    private void Sync(Collider c)
    {
        RefreshAttachment(c);
        bool hadPose = c.HasPose;
        // Kept because RefreshShape overwrites the bounds, and both the motion estimate and the
        // region to wake need the old ones.
        var oldBounds = c.Shape.Bounds;
        if (!RefreshShape(c)) return;
        // A collider without a body that changes after its first pose is treated as movable from
        // then on, so that later queries keep noticing its moves.
        if (hadPose && !c.Mobile) MakeMobile(c);
        bool moved;
        // The size crossed the large limit, so the collider switches between the tree and the
        // separate list.
        if (IsLarge(c.Shape.Bounds) != c.IsLarge)
        {
            Remove(c);
            Insert(c);
            moved = true;
        }
        else
        {
            moved = c.IsLarge || _tree.MoveProxy(c.Proxy, c.Shape.Bounds, Fattened(c.Shape.Bounds, c.Shape.Bounds.Center - oldBounds.Center));
        }
        // A solid without a body that moves may leave resting bodies unsupported, or push into them.
        if (moved && c.Body is null && !c.IsTrigger && _inStep) WakeBodiesIn(oldBounds.Union(c.Shape.Bounds));
    }

    /// <summary>Called when a registered collider's centre, size or trigger flag changes.</summary>
    internal void MarkShapeChanged(Collider c)
    {
        // Only queues the collider; RefreshShape rebuilds it when ShapeDirty is set or the pose
        // differs. Mobile colliders need no entry, since they are checked anyway.
        if (c.Slot >= 0 && !c.Mobile) _dirtyShapes.Add(c);
    }

    /// <summary>
    /// Before a query and after the simulation: refreshes the colliders that move (those of bodies,
    /// controllers, and any that have moved before) and any whose shape settings changed. After new
    /// registrations every collider is looked at once.
    /// </summary>
    private void SyncMobile()
    {
        if (_fullSyncPending)
        {
            _fullSyncPending = false;
            for (int i = 0; i < _colliders.Count; i++) Sync(_colliders[i]);
        }
        else
        {
            for (int i = 0; i < _mobile.Count; i++) Sync(_mobile[i]);
        }
        if (_dirtyShapes.Count > 0)
        {
            foreach (var c in _dirtyShapes)
            {
                // The collider may have been unregistered after it was queued.
                if (c.Slot >= 0) Sync(c);
            }
            _dirtyShapes.Clear();
        }
    }

    // Colliders larger than this on some axis (ground slabs, sea volumes) are kept out of the tree: its
    // boxes would all grow to hold them and every query would wander through them. Queries check them one by one.
    private const float LargeExtent = 50f;

    private static bool IsLarge(in Bounds b)
    {
        var s = b.Size;
        return s.X > LargeExtent || s.Y > LargeExtent || s.Z > LargeExtent;
    }

    /// <summary>
    /// Files the collider by its current bounds, so the shape must have been built before. A proxy
    /// of -1 marks one that is not in the tree.
    /// </summary>
    private void Insert(Collider c)
    {
        if (IsLarge(c.Shape.Bounds))
        {
            c.IsLarge = true;
            c.Proxy = -1;
            _large.Add(c);
            return;
        }
        c.IsLarge = false;
        c.Proxy = _tree.CreateProxy(c.Mobile ? c.Shape.Bounds.Expanded(FatMargin) : c.Shape.Bounds, 0);
        // Proxy ids index the owner table directly, so it grows by doubling, or further if the new
        // id lies beyond that.
        if (c.Proxy >= _proxyOwner.Length) Array.Resize(ref _proxyOwner, Math.Max(_proxyOwner.Length * 2, c.Proxy + 1));
        _proxyOwner[c.Proxy] = c;
    }

    private void Remove(Collider c)
    {
        if (c.IsLarge)
        {
            _large.Remove(c);
            c.IsLarge = false;
            return;
        }
        if (c.Proxy < 0) return;
        _tree.DestroyProxy(c.Proxy);
        _proxyOwner[c.Proxy] = null;
        c.Proxy = -1;
    }

    /// <summary>The broad-phase box of a moving shape: a margin all round, and room ahead for a few more steps of the same motion.</summary>
    private static Bounds Fattened(in Bounds tight, Vector3 displacement)
    {
        var min = tight.Min - new Vector3(FatMargin);
        var max = tight.Max + new Vector3(FatMargin);
        // A shape that moved 0.1 along +X since its last refresh gets 0.1 + 0.4 of room ahead and
        // 0.1 behind.
        var ahead = displacement * 4f;
        // Beyond 10 units of lookahead, a displacement over 2.5, the move is taken as a jump, and
        // stretching the box along it would only draw in unrelated colliders.
        if (ahead.LengthSquared() > 100f) ahead = Vector3.Zero;
        min += Vector3.Min(ahead, Vector3.Zero);
        max += Vector3.Max(ahead, Vector3.Zero);
        return new Bounds(min, max);
    }

    private Bounds FatBoundsOf(Collider c) => c.IsLarge ? c.Shape.Bounds : _tree.FatBounds(c.Proxy);

    /// <summary>Fills <paramref name="into"/> with every collider whose broad-phase box overlaps <paramref name="box"/>.</summary>
    private void Broad(in Bounds box, List<Collider> into)
    {
        // The result can include colliders that do not truly overlap, because tree boxes may be
        // padded; callers follow up with an exact shape test where they need one.
        into.Clear();
        var collect = new CollectVisitor(into, _proxyOwner);
        _tree.Query(box, ref collect);
        foreach (var c in _large)
        {
            if (c.Shape.Bounds.Intersects(box)) into.Add(c);
        }
    }

    private void BroadRay(Vector3 origin, Vector3 dir, float reach, List<Collider> into)
    {
        into.Clear();
        var collect = new CollectVisitor(into, _proxyOwner);
        _tree.RayQuery(origin, dir, ref reach, ref collect);
        // Large colliders are added without any test, so the caller's exact ray test has to reject
        // those that are missed.
        into.AddRange(_large);
    }

    private void WakeBodiesIn(Bounds bounds)
    {
        // Goes by boxes, not exact shapes, so a body near the region may be woken without having
        // touched anything.
        Broad(bounds.Expanded(ContactMargin), _wakeCandidates);
        foreach (var c in _wakeCandidates)
        {
            var b = c.Body;
            if (b is not null && b.Asleep) b.WakeUp();
        }
    }

    // ------------------------------------------------------------------ triggers

    private static bool CountsAsBody(Collider c) => c.Body is not null || c is CapsuleMover;

    /// <summary>
    /// Rebuilds the set of overlapping trigger pairs: each one found gets this step's stamp, a new
    /// one queues an enter, and one left with an older stamp queues a leave and is dropped.
    /// </summary>
    private void FindTriggerPairs()
    {
        int stamp = ++_triggerStamp;
        _leaves.Clear();
        _enters.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var q = _colliders[i];
            if (!CountsAsBody(q)) continue;
            // The padded box yields extra candidates at most; the overlap test on the actual
            // shapes below decides.
            Broad(FatBoundsOf(q), _candidates);
            foreach (var c in _candidates)
            {
                if (ReferenceEquals(c, q) || !(q.IsTrigger || c.IsTrigger)) continue;
                // As with contacts, a pair in which both sides search is left to the
                // earlier-registered collider, while a partner that does not search is taken
                // whatever its serial.
                if (CountsAsBody(c) && c.Serial < q.Serial) continue;
                if (q.Body is not null && ReferenceEquals(q.Body, c.Body)) continue;
                if (!Geometry.Overlaps(q.Shape, c.Shape)) continue;
                // Ordering by serial gives a pair the same key whichever side found it: serials 7
                // and 3 give 3 in the high half and 7 in the low half.
                var (a, b) = q.Serial < c.Serial ? (q, c) : (c, q);
                long key = ((long)a.Serial << 32) | (uint)b.Serial;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out bool exists);
                if (!exists)
                {
                    pair.A = a;
                    pair.B = b;
                    _enters.Add(new TriggerEvent(key, a, b, a.Serial, b.Serial));
                }
                pair.Stamp = stamp;
            }
        }
        foreach (var kv in _triggerPairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            _leaves.Add(new TriggerEvent(kv.Key, kv.Value.A, kv.Value.B, kv.Value.A.Serial, kv.Value.B.Serial));
            // Dictionary permits Remove during enumeration on modern .NET; adding entries in this
            // loop would not be allowed.
            _triggerPairs.Remove(kv.Key);
        }
        if (_leaves.Count > 1) _leaves.Sort(ByKey);
        if (_enters.Count > 1) _enters.Sort(ByKey);
    }

    private void DispatchTriggers()
    {
        if (_leaves.Count == 0 && _enters.Count == 0) return;
        // Handlers may move, deactivate or destroy colliders: a report whose collider has left since is dropped.
        for (int i = 0; i < _leaves.Count; i++) Dispatch(_leaves[i], entered: false);
        for (int i = 0; i < _enters.Count; i++) Dispatch(_enters[i], entered: true);
        _leaves.Clear();
        _enters.Clear();
    }

    private void Dispatch(in TriggerEvent e, bool entered)
    {
        // The serial check also catches a collider that a handler switched off and on again: it is
        // registered, but under a new number.
        if (!StillRegistered(e.A, e.SerialA) || !StillRegistered(e.B, e.SerialB)) return;
        // An enter whose pair was dropped by an earlier handler is not reported. Leaves skip this
        // test because their pairs are already gone from the dictionary.
        if (entered && !_triggerPairs.ContainsKey(e.Key)) return;
        Tell(e.A, e.B, entered);
        // The first side's handlers may have removed either collider, so both are checked again
        // before the second side is told.
        if (!StillRegistered(e.A, e.SerialA) || !StillRegistered(e.B, e.SerialB)) return;
        Tell(e.B, e.A, entered);
    }

    private static bool StillRegistered(Collider c, int serial) => c.Slot >= 0 && c.Serial == serial;

    private void Tell(Collider self, Collider other, bool entered)
    {
        TellObject(self.SceneObject, other, entered);
        var body = self.Body;
        // The body's object is told as well only when it differs from the collider's own, or its
        // components would hear the event twice. The slot test skips a body that has left.
        if (body is not null && body.Slot >= 0 && !ReferenceEquals(body.SceneObject, self.SceneObject)) TellObject(body.SceneObject, other, entered);
    }

    private void TellObject(SceneObject target, Collider other, bool entered)
    {
        // Components are copied first, so handlers may add or remove some while being notified.
        // The buffer works like a stack: a nested call appends behind this range and removes only
        // its own part.
        int start = _notifyBuffer.Count;
        _notifyBuffer.AddRange(target.Components);
        int end = _notifyBuffer.Count;
        for (int i = start; i < end; i++) World.NotifyTrigger(_notifyBuffer[i], other, entered);
        _notifyBuffer.RemoveRange(start, end - start);
    }

    // ------------------------------------------------------------------ character controllers

    internal MoveContacts MoveController(CapsuleMover cc, Vector3 delta, out Vector3 moved)
    {
        moved = Vector3.Zero;
        if (cc.Slot < 0) return MoveContacts.None;
        SyncMobile();
        var t = cc.Transform;
        var start = t.Position;
        var shape = cc.Shape;
        float skin = MathF.Max(1e-4f, cc.SkinWidth);
        // Steps of at most half the radius keep the capsule from passing through thin walls
        // between two tests: with radius 0.4, a move of 1 m takes five steps.
        float maxStep = MathF.Max(shape.Radius * 0.5f, 0.01f);
        // A surface counts as ground when its normal's Y is at least this cosine; a limit of 45
        // degrees gives about 0.707.
        float cosSlope = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var flags = MoveContacts.None;
        var total = Vector3.Zero;
        var remaining = delta;
        ContactBuffer buffer = default;

        // The cap bounds the work for huge moves; whatever is still left after 256 steps is not
        // travelled.
        for (int guard = 0; guard < 256; guard++)
        {
            float len = remaining.Length();
            if (len < 1e-7f) break;
            var step = len > maxStep ? remaining * (maxStep / len) : remaining;
            total += step;
            remaining -= step;

            // Each pass resolves only the deepest contact and tests again, because the push may
            // lead into another surface, as in a corner.
            for (int pass = 0; pass < 4; pass++)
            {
                var moving = Translated(shape, total);
                Broad(moving.Bounds.Expanded(skin), _candidates);
                // Starting at the skin width means that only surfaces closer than the skin are
                // considered.
                float deepest = skin;
                Vector3 normal = default;
                foreach (var c in _candidates)
                {
                    // Triggers do not block, and the mover must not collide with itself or with
                    // colliders attached below it.
                    if (ReferenceEquals(c, cc) || c.IsTrigger || c.Transform.IsChildOf(t)) continue;
                    int n = Geometry.Contacts(c.Shape, moving, skin, ref buffer);
                    for (int k = 0; k < n; k++)
                    {
                        if (buffer[k].Separation < deepest)
                        {
                            deepest = buffer[k].Separation;
                            normal = buffer[k].Normal;
                        }
                    }
                }
                if (normal == Vector3.Zero) break;
                // Pushes out until the gap equals the skin: skin 0.02 with a separation of -0.03
                // moves it by 0.05.
                total += normal * (skin - deepest);
                if (normal.Y >= cosSlope) flags |= MoveContacts.Below;
                else if (normal.Y <= -0.7f) flags |= MoveContacts.Above;
                else flags |= MoveContacts.Sides;
                float into = Vector3.Dot(remaining, normal);
                // Removes only the part heading into the surface, so the rest slides along it: (1,
                // -1, 0) against a floor normal of (0, 1, 0) leaves (1, 0, 0).
                if (into < 0f) remaining -= normal * into;
            }
        }

        t.Position = start + total;
        moved = t.Position - start;
        // Refreshes the mover's own shape at once, so the next user of the cached shape sees the
        // new position.
        Sync(cc);
        return flags;
    }

    private static WorldShape Translated(in WorldShape s, Vector3 d)
    {
        // Works on a copy, so the collider's cached shape is untouched. Shifting the bounds is
        // exact here because a pure translation changes neither size nor rotation.
        var r = s;
        r.Center += d;
        r.P0 += d;
        r.P1 += d;
        r.Bounds = new Bounds(s.Bounds.Min + d, s.Bounds.Max + d);
        return r;
    }

    // ------------------------------------------------------------------ data

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// Step stamp of the latest overlap; an older value than the current one means the pair has
        /// separated.
        /// </summary>
        public int Stamp;
    }

    /// <summary>
    /// Carries the serials as they were when queued, so that Dispatch can tell whether the
    /// colliders are still the same registrations.
    /// </summary>
    private readonly record struct TriggerEvent(long Key, Collider A, Collider B, int SerialA, int SerialB);

    private struct SolverBody
    {
        public RigidBody? Body;
        public Vector3 V;
        public Vector3 W;
        /// <summary>
        /// V and W are velocity and spin; DP and DTheta below are the step's planned movement and
        /// turn, which the position passes adjust separately.
        /// </summary>
        public Vector3 InvMass;
        public Mat3 InvInertia;
        public Vector3 DP;
        public Vector3 DTheta;
    }

    private struct ContactConstraint
    {
        public int A;
        /// <summary>
        /// A and B are indices into _solverBodies rather than references, so they stay valid when
        /// that array grows.
        /// </summary>
        public int B;
        public Vector3 N;
        public Vector3 T1;
        public Vector3 T2;
        public Vector3 RA;
        public Vector3 RB;
        public float Separation;
        public float Friction;
        public float Target;
        public float NormalMass;
        public float T1Mass;
        public float T2Mass;
        /// <summary>
        /// Lambda and its two tangent partners are the impulse totals since the step began,
        /// including the starting guess; the clamps act on them.
        /// </summary>
        public float Lambda;
        public float LambdaT1;
        public float LambdaT2;
        public long Key;
        public Vector3 LocalPoint;
    }

    /// <summary>
    /// The points are stored inside the struct itself, so a manifold needs no array of its own and
    /// is copied whole with the struct.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(ContactBuffer.Capacity)]
    private struct CachedPoints
    {
        private (Vector3 Local, Vector3 Impulse) _element;
    }

    /// <summary>Last step's contact points of one pair (in the first body's local space) with their impulses.</summary>
    private struct CachedManifold
    {
        public int Stamp;
        public int Count;
        private CachedPoints _points;

        public void Add(Vector3 local, Vector3 impulse)
        {
            // Points beyond the capacity are dropped; they merely start without a guess in the
            // next step.
            if (Count >= ContactBuffer.Capacity) return;
            _points[Count++] = (local, impulse);
        }

        public readonly Vector3 Find(Vector3 local, float tolerance)
        {
            // Distances are compared squared. The nearest point strictly within the tolerance
            // wins, and with no match the zero impulse means the contact starts from nothing.
            float best = tolerance * tolerance;
            var found = Vector3.Zero;
            for (int i = 0; i < Count; i++)
            {
                float d = (_points[i].Local - local).LengthSquared();
                if (d < best)
                {
                    best = d;
                    found = _points[i].Impulse;
                }
            }
            return found;
        }
    }

    private readonly struct CollectVisitor : ITreeVisitor
    {
        private readonly List<Collider> _list;
        /// <summary>
        /// Holds the owner table as it was at construction; Insert may replace that array, so a
        /// visitor is made anew for each query.
        /// </summary>
        private readonly Collider?[] _owners;

        public CollectVisitor(List<Collider> list, Collider?[] owners)
        {
            _list = list;
            _owners = owners;
        }

        public bool Visit(int proxy, int userData)
        {
            _list.Add(_owners[proxy]!);
            return true;
        }
    }
}
