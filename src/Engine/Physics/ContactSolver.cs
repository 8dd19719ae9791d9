using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The contacts of a step: finds them (broad phase, then exact shapes) between the awake bodies'
/// solid colliders and everything solid they touch, solves them by sequential impulses with friction,
/// warm-started from the previous step's impulses at the same points, and works out each body's
/// displacement with the remaining overlaps pushed apart. Owned by <see cref="PhysicsWorld"/>, whose
/// settings it reads; main thread only.
/// </summary>
internal sealed class ContactSolver
{
    private const float ContactMargin = 0.02f;
    private const float LinearSlop = 0.005f;
    private const float PositionCorrection = 0.8f;
    private const float MaxCorrection = 0.2f;
    private const float RestitutionThreshold = 1f;

    private readonly PhysicsWorld _settings;
    private readonly List<Collider> _colliders;
    private readonly List<RigidBody> _bodies;
    private readonly BroadPhase _broad;
    private readonly List<Collider> _candidates = new(PhysicsWorld.ScratchCapacity);
    private SolverBody[] _solverBodies = new SolverBody[16];
    private int _solverBodyCount;
    private ContactConstraint[] _contacts = new ContactConstraint[64];
    private readonly Dictionary<long, CachedManifold> _manifolds = new(PhysicsWorld.ScratchCapacity);
    private readonly List<long> _staleManifolds = new(PhysicsWorld.ScratchCapacity);
    private int _contactStamp;
    private int _contactCount;

    /// <param name="settings">Solver passes and sleep speed are read from it at every step.</param>
    /// <param name="colliders">The registry's lists, in registration order; read, never changed.</param>
    /// <param name="bodies">The registry's bodies.</param>
    /// <param name="broad">Where contact candidates are looked up.</param>
    public ContactSolver(PhysicsWorld settings, List<Collider> colliders, List<RigidBody> bodies, BroadPhase broad)
    {
        _settings = settings;
        _colliders = colliders;
        _bodies = bodies;
        _broad = broad;
    }

    /// <summary>Solid contact points found in the latest step.</summary>
    public int ContactCount => _contactCount;

    /// <summary>
    /// Between the velocity changes and the bodies' final move: finds and solves the contacts, keeps their
    /// impulses for the next step, and works out the displacements read by <see cref="TryGetDisplacement"/>.
    /// </summary>
    public void Solve(float dt)
    {
        FindContacts(dt);
        SolveVelocities();
        StoreImpulses();
        SolvePositions(dt);
    }

    /// <summary>The step's displacement of a body that took part in a contact; false for any other body.</summary>
    public bool TryGetDisplacement(RigidBody b, out Vector3 dp, out Vector3 dTheta)
    {
        if (b.SolverIndex > 0)
        {
            ref var sb = ref _solverBodies[b.SolverIndex];
            dp = sb.DP;
            dTheta = sb.DTheta;
            return true;
        }
        dp = default;
        dTheta = default;
        return false;
    }

    private int SolverIndexOf(RigidBody? b)
    {
        if (b is null) return 0;
        if (b.SolverIndex >= 0) return b.SolverIndex;
        if (_solverBodyCount >= _solverBodies.Length) Array.Resize(ref _solverBodies, _solverBodies.Length * 2);
        int i = _solverBodyCount++;
        ref var sb = ref _solverBodies[i];
        sb.Body = b;
        bool moves = BodyIntegrator.IsDynamic(b) && !b.Asleep;
        sb.InvMass = moves ? b.InvMass : Vector3.Zero;
        sb.InvInertia = moves ? b.InvInertiaWorld : Mat3.Zero;
        sb.V = b.IsKinematic ? b.KinematicVelocity : moves ? b.VelocityRef : Vector3.Zero;
        sb.W = moves ? b.AngularVelocityRef : Vector3.Zero;
        sb.DP = Vector3.Zero;
        sb.DTheta = Vector3.Zero;
        b.SolverIndex = i;
        return i;
    }

    private void FindContacts(float dt)
    {
        _contactCount = 0;
        _solverBodyCount = 1;
        _solverBodies[0] = default;
        _solverBodies[0].Body = null;

        foreach (var b in _bodies) b.AwakeAtStart = BodyIntegrator.IsDynamic(b) && !b.Asleep;

        ContactBuffer buffer = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var q = _colliders[i];
            var qb = q.Body;
            if (q.IsTrigger || qb is null || !qb.AwakeAtStart || q is CapsuleMover) continue;
            float speed = qb.VelocityRef.Length();
            float margin = ContactMargin + speed * dt;
            var box = q.Shape.Bounds.Expanded(margin);
            _broad.Query(box, _candidates);
            foreach (var c in _candidates)
            {
                if (ReferenceEquals(c, q) || c.IsTrigger) continue;
                var cb = c.Body;
                if (ReferenceEquals(cb, qb)) continue;
                if (cb is not null && cb.AwakeAtStart && c is not CapsuleMover && c.Serial < q.Serial) continue;
                int n = Geometry.Contacts(q.Shape, c.Shape, margin, ref buffer);
                if (n == 0) continue;
                if (cb is not null && BodyIntegrator.IsDynamic(cb) && cb.Asleep)
                {
                    float moving = _settings.SleepSpeed * 2f;
                    if (qb.VelocityRef.LengthSquared() > moving * moving || qb.AngularVelocityRef.LengthSquared() > moving * moving) cb.WakeUp();
                }
                int ia = SolverIndexOf(qb);
                int ib = c is CapsuleMover ? 0 : SolverIndexOf(cb);
                float friction = 0.5f * (q.Friction + c.Friction);
                float bounce = MathF.Max(q.Bounciness, c.Bounciness);
                long key = ((long)q.Serial << 32) | (uint)c.Serial;
                ref var cached = ref CollectionsMarshal.GetValueRefOrNullRef(_manifolds, key);
                bool hasCache = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref cached);
                var inv = Quaternion.Conjugate(qb.SimRotation);
                for (int k = 0; k < n; k++)
                {
                    var local = Vector3.Transform(buffer[k].Point - qb.SimPosition, inv);
                    var warm = Vector3.Zero;
                    if (hasCache) warm = cached.Find(local, 0.05f);
                    AddContact(ia, ib, buffer[k], friction, bounce, dt, key, local, warm);
                }
            }
        }
    }

    private void AddContact(int ia, int ib, in ContactPoint p, float friction, float bounce, float dt, long key, Vector3 local, Vector3 warm)
    {
        if (_contactCount >= _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        ref var c = ref _contacts[_contactCount++];
        ref var A = ref _solverBodies[ia];
        ref var B = ref _solverBodies[ib];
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
        var t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        c.T1 = t1;
        c.T2 = Vector3.Cross(n, t1);
        c.NormalMass = InverseOf(EffectiveMass(ref A, ref B, c.RA, c.RB, n));
        c.T1Mass = InverseOf(EffectiveMass(ref A, ref B, c.RA, c.RB, c.T1));
        c.T2Mass = InverseOf(EffectiveMass(ref A, ref B, c.RA, c.RB, c.T2));
        // Start from last step's impulse at this point: resting stacks then hold still instead of creeping.
        c.Lambda = MathF.Max(0f, Vector3.Dot(warm, n));
        float limit = friction * c.Lambda;
        c.LambdaT1 = Math.Clamp(Vector3.Dot(warm, c.T1), -limit, limit);
        c.LambdaT2 = Math.Clamp(Vector3.Dot(warm, c.T2), -limit, limit);
        float vn = Vector3.Dot(B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA), n);
        if (c.Separation > 0f) c.Target = -c.Separation / dt;
        else if (bounce > 0f && vn < -RestitutionThreshold) c.Target = -bounce * vn;
        else c.Target = 0f;
    }

    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private static float EffectiveMass(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        float k = Vector3.Dot(n, a.InvMass * n) + Vector3.Dot(n, b.InvMass * n);
        var ca = Vector3.Cross(ra, n);
        var cb = Vector3.Cross(rb, n);
        k += Vector3.Dot(ca, a.InvInertia.Transform(ca)) + Vector3.Dot(cb, b.InvInertia.Transform(cb));
        return k;
    }

    private static void ApplyImpulse(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        a.V -= a.InvMass * impulse;
        a.W -= a.InvInertia.Transform(Vector3.Cross(ra, impulse));
        b.V += b.InvMass * impulse;
        b.W += b.InvInertia.Transform(Vector3.Cross(rb, impulse));
    }

    private void SolveVelocities()
    {
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var p = c.N * c.Lambda + c.T1 * c.LambdaT1 + c.T2 * c.LambdaT2;
            if (p != Vector3.Zero) ApplyImpulse(ref _solverBodies[c.A], ref _solverBodies[c.B], c.RA, c.RB, p);
        }
        for (int it = 0; it < _settings.VelocityIterations; it++)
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
            if (m.Stamp != stamp)
            {
                m.Stamp = stamp;
                m.Count = 0;
            }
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
            if (BodyIntegrator.IsDynamic(b) && !b.Asleep)
            {
                sb.V = BodyIntegrator.ApplyLinearConstraints(sb.V, b.Constraints);
                sb.W = BodyIntegrator.ApplyAngularConstraints(sb.W, b.Constraints);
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
        for (int it = 0; it < _settings.PositionIterations; it++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref var c = ref _contacts[i];
                ref var A = ref _solverBodies[c.A];
                ref var B = ref _solverBodies[c.B];
                var rel = B.DP + Vector3.Cross(B.DTheta, c.RB) - A.DP - Vector3.Cross(A.DTheta, c.RA);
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
            if (!BodyIntegrator.IsDynamic(b) || b.Asleep) continue;
            b.VelocityRef = sb.V;
            b.AngularVelocityRef = sb.W;
        }
    }

    private struct SolverBody
    {
        public RigidBody? Body;
        public Vector3 V;
        public Vector3 W;
        public Vector3 InvMass;
        public Mat3 InvInertia;
        public Vector3 DP;
        public Vector3 DTheta;
    }

    private struct ContactConstraint
    {
        public int A;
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
        public float Lambda;
        public float LambdaT1;
        public float LambdaT2;
        public long Key;
        public Vector3 LocalPoint;
    }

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
            if (Count >= ContactBuffer.Capacity) return;
            _points[Count++] = (local, impulse);
        }

        public readonly Vector3 Find(Vector3 local, float tolerance)
        {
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
}
