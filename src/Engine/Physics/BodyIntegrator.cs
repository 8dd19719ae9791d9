using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The bodies' own motion through a step, around the contact solver: reads their poses from the
/// transforms, keeps their mass properties in line with their colliders, applies gravity, forces, drag
/// and springs to their velocities, and at the end moves them, puts resting ones to sleep and writes the
/// poses back. Owned by <see cref="PhysicsWorld"/>, whose settings it reads; main thread only.
/// </summary>
internal sealed class BodyIntegrator
{
    private const float SleepDelay = 0.5f;

    private readonly PhysicsWorld _settings;
    private readonly List<Collider> _colliders;
    private readonly List<RigidBody> _bodies;
    private readonly List<SpringLink> _joints;
    private readonly List<RigidBody> _writeOrder = new(PhysicsWorld.ScratchCapacity);

    private static readonly Comparison<RigidBody> ByDepth = static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Slot.CompareTo(b.Slot);

    /// <param name="settings">Gravity and sleep speed are read from it at every step.</param>
    /// <param name="colliders">The registry's lists, in registration order; read, never changed.</param>
    /// <param name="bodies">The registry's bodies.</param>
    /// <param name="joints">The registry's spring links.</param>
    public BodyIntegrator(PhysicsWorld settings, List<Collider> colliders, List<RigidBody> bodies, List<SpringLink> joints)
    {
        _settings = settings;
        _colliders = colliders;
        _bodies = bodies;
        _joints = joints;
    }

    /// <summary>
    /// First in a step: takes each body's pose from its transform (a pose set from outside is kept and
    /// wakes the body; a kinematic body's move becomes its velocity).
    /// </summary>
    public void ReadBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            var t = b.Transform;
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
            bool external = !b.HasWritten || p != b.WrittenPosition || q != b.WrittenRotation;
            if (b.IsKinematic)
            {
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
            b.SolverIndex = -1;
        }
    }

    /// <summary>Once the colliders stand where their transforms say: mass properties, then the velocities' changes of the step.</summary>
    public void Prepare(float dt)
    {
        UpdateMassProperties();
        IntegrateVelocities(dt);
        ApplySprings(dt);
    }

    /// <summary>True for a body that the simulation moves (not kinematic).</summary>
    internal static bool IsDynamic(RigidBody? b) => b is not null && !b.IsKinematic;

    private void UpdateMassProperties()
    {
        foreach (var b in _bodies)
        {
            if (!b.MassDirty) continue;
            b.MassDirty = false;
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
                    var a = Vector3.Transform(s.P0 - b.SimPosition, inv);
                    var z = Vector3.Transform(s.P1 - b.SimPosition, inv);
                    var r = new Vector3(s.Radius);
                    lo = Vector3.Min(a, z) - r;
                    hi = Vector3.Max(a, z) + r;
                }
                min = any ? Vector3.Min(min, lo) : lo;
                max = any ? Vector3.Max(max, hi) : hi;
                any = true;
            }
            float m = b.Mass;
            if (!any)
            {
                b.LocalInertia = new Vector3(0.1f * m);
                continue;
            }
            var size = Vector3.Max(max - min, new Vector3(1e-3f));
            var off = (min + max) * 0.5f;
            var inertia = new Vector3(
                m / 12f * (size.Y * size.Y + size.Z * size.Z) + m * (off.Y * off.Y + off.Z * off.Z),
                m / 12f * (size.X * size.X + size.Z * size.Z) + m * (off.X * off.X + off.Z * off.Z),
                m / 12f * (size.X * size.X + size.Y * size.Y) + m * (off.X * off.X + off.Y * off.Y));
            b.LocalInertia = Vector3.Max(inertia, new Vector3(1e-9f));
        }
    }

    private void IntegrateVelocities(float dt)
    {
        foreach (var b in _bodies)
        {
            var cons = b.Constraints;
            if (b.IsKinematic)
            {
                b.InvMass = Vector3.Zero;
                b.InvInertiaWorld = Mat3.Zero;
                continue;
            }
            float im = 1f / b.Mass;
            b.InvMass = new Vector3(
                (cons & BodyFreeze.FreezePositionX) != 0 ? 0f : im,
                (cons & BodyFreeze.FreezePositionY) != 0 ? 0f : im,
                (cons & BodyFreeze.FreezePositionZ) != 0 ? 0f : im);
            var ii = Mat3.RotatedDiagonal(b.SimRotation, new Vector3(1f / b.LocalInertia.X, 1f / b.LocalInertia.Y, 1f / b.LocalInertia.Z));
            ii.Freeze((cons & BodyFreeze.FreezeRotationX) != 0, (cons & BodyFreeze.FreezeRotationY) != 0, (cons & BodyFreeze.FreezeRotationZ) != 0);
            b.InvInertiaWorld = ii;
            if (b.Asleep) continue;

            ref var v = ref b.VelocityRef;
            ref var w = ref b.AngularVelocityRef;
            var accel = b.PendingAcceleration + b.PendingForce / b.Mass;
            if (b.UseGravity) accel += _settings.Gravity;
            v += accel * dt;
            w += ii.Transform(b.PendingTorque) * dt;
            b.PendingForce = b.PendingTorque = b.PendingAcceleration = Vector3.Zero;
            v *= 1f / (1f + MathF.Max(0f, b.Drag) * dt);
            w *= 1f / (1f + MathF.Max(0f, b.AngularDrag) * dt);
            v = ApplyLinearConstraints(v, cons);
            w = ApplyAngularConstraints(w, cons);
        }
    }

    /// <summary>Zeroes the velocity components a body's freeze flags hold still.</summary>
    internal static Vector3 ApplyLinearConstraints(Vector3 v, BodyFreeze c)
    {
        if ((c & BodyFreeze.FreezePositionX) != 0) v.X = 0f;
        if ((c & BodyFreeze.FreezePositionY) != 0) v.Y = 0f;
        if ((c & BodyFreeze.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Zeroes the turning components a body's freeze flags hold still.</summary>
    internal static Vector3 ApplyAngularConstraints(Vector3 w, BodyFreeze c)
    {
        if ((c & BodyFreeze.FreezeRotationX) != 0) w.X = 0f;
        if ((c & BodyFreeze.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & BodyFreeze.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    private void ApplySprings(float dt)
    {
        foreach (var j in _joints)
        {
            var a = j.SceneObject.Get<RigidBody>();
            if (a is null || a.Slot < 0) continue;
            var b = j.ConnectedBody;
            if (b is not null && (b.IsDestroyed || b.Slot < 0)) continue;
            if (!j.Captured || !ReferenceEquals(j.CapturedFor, b)) j.CaptureRestLength();

            var pa = j.Transform.TransformPoint(j.Anchor);
            var pb = j.ConnectedAnchorWorld();
            var d = pb - pa;
            float dist = d.Length();
            if (dist < 1e-6f) continue;
            var n = d / dist;
            float lo, hi;
            if (j.MinDistance <= 0f && j.MaxDistance <= 0f) lo = hi = j.RestLength;
            else
            {
                lo = MathF.Max(0f, j.MinDistance);
                hi = MathF.Max(lo, j.MaxDistance);
            }
            float stretch = dist > hi ? dist - hi : dist < lo ? dist - lo : 0f;
            var ra = pa - a.SimPosition;
            var va = a.IsKinematic ? a.KinematicVelocity : a.VelocityRef + Vector3.Cross(a.AngularVelocityRef, ra);
            Vector3 rb = default, vb = default;
            if (b is not null)
            {
                rb = pb - b.SimPosition;
                vb = b.IsKinematic ? b.KinematicVelocity : b.VelocityRef + Vector3.Cross(b.AngularVelocityRef, rb);
            }
            float relSpeed = Vector3.Dot(vb - va, n);

            // A joint between resting ends leaves them asleep (a spring under load would otherwise nudge
            // them awake every step); a moving end wakes a resting one.
            bool aMoves = IsDynamic(a) && !a.Asleep;
            bool bMoves = IsDynamic(b) && !b!.Asleep;
            float wake = _settings.SleepSpeed * 2f;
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

    /// <summary>
    /// Last in the simulation: moves each awake body by the step's displacement (the solver's for bodies
    /// in contact, its velocity's otherwise), puts resting ones to sleep, and writes the poses back to
    /// the transforms, parents first.
    /// </summary>
    public void Finish(float dt, ContactSolver solver)
    {
        foreach (var b in _bodies)
        {
            if (IsDynamic(b) && !b.Asleep)
            {
                if (!solver.TryGetDisplacement(b, out var dp, out var dth))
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
                    var spin = new Quaternion(dth * 0.5f, 0f) * q;
                    b.SimRotation = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
                }

                float s2 = _settings.SleepSpeed * _settings.SleepSpeed;
                if (b.VelocityRef.LengthSquared() < s2 && b.AngularVelocityRef.LengthSquared() < s2)
                {
                    b.SleepTimer += dt;
                    if (b.SleepTimer >= SleepDelay) b.Sleep();
                }
                else
                {
                    b.SleepTimer = 0f;
                }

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
            if (b.WritePosition || b.WriteRotation) t.Position = b.SimPosition;
            b.WritePosition = b.WriteRotation = false;
        }

        // What the transforms now say is what the next step compares against to spot outside moves.
        foreach (var b in _bodies)
        {
            b.WrittenPosition = b.Transform.Position;
            b.WrittenRotation = b.Transform.Rotation;
            b.SimPosition = b.WrittenPosition;
            b.SimRotation = b.WrittenRotation;
            b.HasWritten = true;
        }
    }
}
