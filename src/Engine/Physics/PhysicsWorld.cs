using System.Numerics;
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
/// The work is shared out: <see cref="BroadPhase"/> keeps the shapes and answers which colliders may touch,
/// <see cref="BodyIntegrator"/> and <see cref="ContactSolver"/> move the bodies, <see cref="TriggerReports"/>
/// reports the overlaps; this class keeps the registry, runs the step in that order, and answers queries.
/// Queries (<see cref="Raycast(Vector3, Vector3, float, out RayHit)"/>, <see cref="OverlapSphere(Vector3, float, List{Collider}, bool?)"/>,
/// <see cref="CapsuleMover.Move"/>) see every collider at its current pose. Main thread only.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<SpringLink> _joints = new();
    /// <summary>
    /// Starting capacity of the physics' scratch lists and pair tables: enough for a busy scene, so a new
    /// high of contacts, overlaps or query hits in a steady frame does not grow them.
    /// </summary>
    internal const int ScratchCapacity = 64;

    private readonly List<Collider> _candidates = new(ScratchCapacity);
    private readonly BroadPhase _broad;
    private readonly BodyIntegrator _integrator;
    private readonly ContactSolver _solver;
    private readonly TriggerReports _triggers;
    private int _serial;

    private static readonly Comparer<Collider> BySerial = Comparer<Collider>.Create(static (a, b) => a.Serial.CompareTo(b.Serial));

    internal PhysicsWorld(World world)
    {
        World = world;
        _broad = new BroadPhase(_colliders);
        _integrator = new BodyIntegrator(this, _colliders, _bodies, _joints);
        _solver = new ContactSolver(this, _colliders, _bodies, _broad);
        _triggers = new TriggerReports(world, _colliders, _broad);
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
    public int TriggerPairCount => _triggers.PairCount;

    /// <summary>Solid contact points found in the latest step.</summary>
    public int ContactCount => _solver.ContactCount;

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
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        _broad.SyncMobile();
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        float reach = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        _broad.QueryRay(origin, dir, reach, _candidates);
        foreach (var c in _candidates)
        {
            if (c.IsTrigger && !triggers) continue;
            if (!Geometry.Raycast(c.Shape, origin, dir, best, out float t, out var n)) continue;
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
        _broad.SyncMobile();
        var probe = new WorldShape { Kind = ShapeKind.Round, Center = center, P0 = center, P1 = center, Radius = MathF.Max(0f, radius), Rotation = Quaternion.Identity };
        probe.Bounds = Geometry.ComputeBounds(probe);
        _broad.Query(probe.Bounds, _candidates);
        int start = results.Count;
        foreach (var c in _candidates)
        {
            if (c.IsTrigger && !triggers) continue;
            if (Geometry.Overlaps(probe, c.Shape)) results.Add(c);
        }
        int added = results.Count - start;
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
        _broad.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        var bounds = _broad.Remove(c);
        SlotList.Remove(_colliders, c);
        if (c.Body is { } body) body.MassDirty = true;
        c.Body = null;

        // Its overlaps end without a report.
        _triggers.Forget(c);

        // Whatever rested on it must fall.
        _broad.WakeBodiesIn(bounds);
    }

    internal void Register(RigidBody b)
    {
        if (!SlotList.Add(_bodies, b)) return;
        b.MassDirty = true;
        b.HasWritten = false;
        b.WakeUp();
        _broad.BodiesChanged();
    }

    internal void Unregister(RigidBody b)
    {
        if (SlotList.Remove(_bodies, b)) _broad.BodiesChanged();
    }

    internal void Register(SpringLink j) => SlotList.Add(_joints, j);

    internal void Unregister(SpringLink j) => SlotList.Remove(_joints, j);

    /// <summary>Called when a registered collider's centre, size or trigger flag changes.</summary>
    internal void MarkShapeChanged(Collider c) => _broad.MarkShapeChanged(c);

    // ------------------------------------------------------------------ the step

    /// <summary>Advances bodies and joints by <paramref name="dt"/> seconds, then reports trigger changes.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        _broad.InStep = true;
        try
        {
            _integrator.ReadBodies(dt);
            _broad.SyncAll();
            _integrator.Prepare(dt);
            _solver.Solve(dt);
            _integrator.Finish(dt, _solver);
            _broad.SyncMobile();
            _triggers.FindPairs();
        }
        finally
        {
            _broad.InStep = false;
        }
        _triggers.Dispatch();
    }

    // ------------------------------------------------------------------ character controllers

    internal MoveContacts MoveController(CapsuleMover cc, Vector3 delta, out Vector3 moved)
    {
        moved = Vector3.Zero;
        if (cc.Slot < 0) return MoveContacts.None;
        _broad.SyncMobile();
        var t = cc.Transform;
        var start = t.Position;
        var shape = cc.Shape;
        float skin = MathF.Max(1e-4f, cc.SkinWidth);
        float maxStep = MathF.Max(shape.Radius * 0.5f, 0.01f);
        float cosSlope = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var flags = MoveContacts.None;
        var total = Vector3.Zero;
        var remaining = delta;
        ContactBuffer buffer = default;

        for (int guard = 0; guard < 256; guard++)
        {
            float len = remaining.Length();
            if (len < 1e-7f) break;
            var step = len > maxStep ? remaining * (maxStep / len) : remaining;
            total += step;
            remaining -= step;

            for (int pass = 0; pass < 4; pass++)
            {
                var moving = Translated(shape, total);
                _broad.Query(moving.Bounds.Expanded(skin), _candidates);
                float deepest = skin;
                Vector3 normal = default;
                foreach (var c in _candidates)
                {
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
                total += normal * (skin - deepest);
                if (normal.Y >= cosSlope) flags |= MoveContacts.Below;
                else if (normal.Y <= -0.7f) flags |= MoveContacts.Above;
                else flags |= MoveContacts.Sides;
                float into = Vector3.Dot(remaining, normal);
                if (into < 0f) remaining -= normal * into;
            }
        }

        t.Position = start + total;
        moved = t.Position - start;
        _broad.Sync(cc);
        return flags;
    }

    private static WorldShape Translated(in WorldShape s, Vector3 d)
    {
        var r = s;
        r.Center += d;
        r.P0 += d;
        r.P1 += d;
        r.Bounds = new Bounds(s.Bounds.Min + d, s.Bounds.Max + d);
        return r;
    }
}
