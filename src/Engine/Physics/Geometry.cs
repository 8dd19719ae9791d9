using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Shape queries on world shapes: bounds, closest points, ray tests, overlap tests and contact points.</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-6f;

    public static void BuildCapsule(Transform t, Vector3 center, float radius, float height, CapsuleDirection dir, ref WorldShape shape)
    {
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis;
        float axisScale, radialScale;
        switch (dir)
        {
            case CapsuleDirection.X: axis = WorldAxis.Right; axisScale = s.X; radialScale = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = WorldAxis.Forward; axisScale = s.Z; radialScale = MathF.Max(s.X, s.Y); break;
            default: axis = WorldAxis.Up; axisScale = s.Y; radialScale = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(radius) * radialScale;
        float half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        var rot = t.Rotation;
        var c = t.TransformPoint(center);
        var worldAxis = Vector3.Transform(axis, rot);
        shape.Kind = ShapeKind.Round;
        shape.Center = c;
        shape.Rotation = rot;
        shape.Radius = r;
        shape.P0 = c - worldAxis * half;
        shape.P1 = c + worldAxis * half;
        shape.HalfExtents = new Vector3(r);
    }

    public static Bounds ComputeBounds(in WorldShape s)
    {
        if (s.Kind == ShapeKind.Round)
        {
            var r = new Vector3(s.Radius);
            return new Bounds(Vector3.Min(s.P0, s.P1) - r, Vector3.Max(s.P0, s.P1) + r);
        }
        var m = Matrix4x4.CreateFromQuaternion(s.Rotation);
        var h = s.HalfExtents;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(s.Center - e, s.Center + e);
    }

    // ---------------------------------------------------------------- points and segments

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > Epsilon * Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Signed distance from a point to a box (negative inside).</summary>
    public static float SignedDistanceToBox(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        var q = Vector3.Abs(local) - box.HalfExtents;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>The parameter along p0–p1 of the point nearest to (deepest in) the box; the distance is convex along the segment.</summary>
    private static float DeepestOnSegment(in WorldShape box, Vector3 p0, Vector3 p1)
    {
        if ((p1 - p0).LengthSquared() < Epsilon) return 0f;
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = SignedDistanceToBox(box, Vector3.Lerp(p0, p1, x1));
        float f2 = SignedDistanceToBox(box, Vector3.Lerp(p0, p1, x2));
        for (int i = 0; i < 28; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = SignedDistanceToBox(box, Vector3.Lerp(p0, p1, x1));
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = SignedDistanceToBox(box, Vector3.Lerp(p0, p1, x2));
            }
        }
        float mid = (lo + hi) * 0.5f;
        float fm = SignedDistanceToBox(box, Vector3.Lerp(p0, p1, mid));
        float f0 = SignedDistanceToBox(box, p0), fe = SignedDistanceToBox(box, p1);
        if (f0 <= fm && f0 <= fe) return 0f;
        if (fe <= fm) return 1f;
        return mid;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
        {
            var c = ClosestOnSegment(s.P0, s.P1, p, out _);
            var d = p - c;
            float len = d.Length();
            return len <= s.Radius ? p : c + d * (s.Radius / len);
        }
        var inv = Quaternion.Conjugate(s.Rotation);
        var local = Vector3.Transform(p - s.Center, inv);
        var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
        return s.Center + Vector3.Transform(clamped, s.Rotation);
    }

    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
        {
            var c = ClosestOnSegment(s.P0, s.P1, p, out _);
            return (p - c).LengthSquared() <= s.Radius * s.Radius;
        }
        var local = Vector3.Abs(Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation)));
        return local.X <= s.HalfExtents.X && local.Y <= s.HalfExtents.Y && local.Z <= s.HalfExtents.Z;
    }

    // ---------------------------------------------------------------- rays

    /// <summary>Ray (unit direction) against a shape; an origin inside the shape gives no hit.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (maxDistance < 0f || Contains(s, origin)) return false;
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, out distance, out normal);

        float best = float.MaxValue;
        Vector3 bestN = Vector3.Zero;
        if (RaySphere(s.P0, s.Radius, origin, dir, out float t0) && t0 < best)
        {
            best = t0;
            bestN = Vector3.Normalize(origin + dir * t0 - s.P0);
        }
        if ((s.P1 - s.P0).LengthSquared() > Epsilon)
        {
            if (RaySphere(s.P1, s.Radius, origin, dir, out float t1) && t1 < best)
            {
                best = t1;
                bestN = Vector3.Normalize(origin + dir * t1 - s.P1);
            }
            if (RayCylinder(s.P0, s.P1, s.Radius, origin, dir, out float tc, out var nc) && tc < best)
            {
                best = tc;
                bestN = nc;
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        normal = bestN;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCylinder(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f;
        n = Vector3.Zero;
        var axis = p1 - p0;
        float len = axis.Length();
        var u = axis / len;
        var m = o - p0;
        var dPerp = d - u * Vector3.Dot(d, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        float a = dPerp.LengthSquared();
        if (a < Epsilon) return false;
        float b = Vector3.Dot(mPerp, dPerp);
        float c = mPerp.LengthSquared() - r * r;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) return false;
        var hit = o + d * t;
        float along = Vector3.Dot(hit - p0, u);
        if (along < 0f || along > len) return false;
        n = Vector3.Normalize(hit - (p0 + u * along));
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(d, inv);
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(s.HalfExtents, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv_d = 1f / di;
            float t1 = (-hi - oi) * inv_d, t2 = (hi - oi) * inv_d;
            float s1 = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s1 = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s1;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        var ln = Vector3.Zero;
        SetComp(ref ln, axis, sign);
        normal = Vector3.Transform(ln, s.Rotation);
        distance = tMin;
        return true;
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void SetComp(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }

    // ---------------------------------------------------------------- overlap (triggers)

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            float r = a.Radius + b.Radius;
            return (c2 - c1).LengthSquared() <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            BoxBoxSeparation(a, b, out _, out _, out float apart);
            return apart <= 0f;
        }
        ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly var round = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        float t = DeepestOnSegment(box, round.P0, round.P1);
        return SignedDistanceToBox(box, Vector3.Lerp(round.P0, round.P1, t)) <= round.Radius;
    }

    // ---------------------------------------------------------------- contacts (solids)

    /// <summary>
    /// Contact points between two shapes whose separation is below <paramref name="margin"/>, normals from
    /// <paramref name="a"/> towards <paramref name="b"/>. Returns the count written to <paramref name="buffer"/> (at most 4).
    /// </summary>
    public static int Contacts(in WorldShape a, in WorldShape b, float margin, ref ContactBuffer buffer)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round) return RoundRound(a, b, margin, ref buffer);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, margin, ref buffer);
        if (a.Kind == ShapeKind.Box) return RoundBox(b, a, margin, ref buffer, flip: false);
        return RoundBox(a, b, margin, ref buffer, flip: true);
    }

    private static bool TryAdd(ref ContactBuffer buffer, ref int count, in ContactPoint p, float minGap)
    {
        if (count >= 4) return false;
        for (int i = 0; i < count; i++)
        {
            if ((buffer[i].Point - p.Point).LengthSquared() < minGap * minGap) return false;
        }
        buffer[count++] = p;
        return true;
    }

    private static bool PointPointContact(Vector3 pa, float ra, Vector3 pb, float rb, float margin, out ContactPoint cp)
    {
        cp = default;
        var d = pb - pa;
        float dist = d.Length();
        float sep = dist - ra - rb;
        if (sep > margin) return false;
        var n = dist > Epsilon ? d / dist : WorldAxis.Up;
        cp.Normal = n;
        cp.Separation = sep;
        cp.Point = pa + n * (ra + sep * 0.5f);
        return true;
    }

    private static int RoundRound(in WorldShape a, in WorldShape b, float margin, ref ContactBuffer buffer)
    {
        int count = 0;
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
        if (!PointPointContact(c1, a.Radius, c2, b.Radius, margin, out var main)) return 0;
        buffer[count++] = main;
        float gap = 0.1f * (a.Radius + b.Radius) + 1e-4f;
        // Capsules lying along each other: add the ends of the overlap so they rest without rocking.
        if ((a.P1 - a.P0).LengthSquared() > Epsilon || (b.P1 - b.P0).LengthSquared() > Epsilon)
        {
            AddEndContact(a.P0, ClosestOnSegment(b.P0, b.P1, a.P0, out _), a.Radius, b.Radius, margin, ref buffer, ref count, gap);
            AddEndContact(a.P1, ClosestOnSegment(b.P0, b.P1, a.P1, out _), a.Radius, b.Radius, margin, ref buffer, ref count, gap);
            AddEndContact(ClosestOnSegment(a.P0, a.P1, b.P0, out _), b.P0, a.Radius, b.Radius, margin, ref buffer, ref count, gap);
            AddEndContact(ClosestOnSegment(a.P0, a.P1, b.P1, out _), b.P1, a.Radius, b.Radius, margin, ref buffer, ref count, gap);
        }
        return count;
    }

    private static void AddEndContact(Vector3 pa, Vector3 pb, float ra, float rb, float margin, ref ContactBuffer buffer, ref int count, float gap)
    {
        if (PointPointContact(pa, ra, pb, rb, margin, out var cp)) TryAdd(ref buffer, ref count, cp, gap);
    }

    /// <summary>Contact of a sphere (centre, radius) with a box; normal from the box towards the sphere.</summary>
    private static bool SphereBoxContact(in WorldShape box, Vector3 c, float r, float margin, out ContactPoint cp)
    {
        cp = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(c - box.Center, inv);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(local, -h, h);
        var d = local - q;
        float dist2 = d.LengthSquared();
        if (dist2 > Epsilon * Epsilon)
        {
            float dist = MathF.Sqrt(dist2);
            float sep = dist - r;
            if (sep > margin) return false;
            var nl = d / dist;
            cp.Normal = Vector3.Transform(nl, box.Rotation);
            cp.Separation = sep;
            cp.Point = box.Center + Vector3.Transform(q, box.Rotation) + cp.Normal * (sep * 0.5f);
            return true;
        }
        // Centre inside: push out through the nearest face.
        float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
        Vector3 n;
        float depth;
        if (dx <= dy && dx <= dz) { n = new Vector3(local.X >= 0 ? 1 : -1, 0, 0); depth = dx; }
        else if (dy <= dz) { n = new Vector3(0, local.Y >= 0 ? 1 : -1, 0); depth = dy; }
        else { n = new Vector3(0, 0, local.Z >= 0 ? 1 : -1); depth = dz; }
        cp.Normal = Vector3.Transform(n, box.Rotation);
        cp.Separation = -depth - r;
        cp.Point = c + cp.Normal * (depth - (depth + r) * 0.5f);
        return true;
    }

    private static int RoundBox(in WorldShape round, in WorldShape box, float margin, ref ContactBuffer buffer, bool flip)
    {
        int count = 0;
        float gap = 0.1f * round.Radius + 1e-4f;
        if (SphereBoxContact(box, round.P0, round.Radius, margin, out var cp)) TryAdd(ref buffer, ref count, cp, gap);
        if ((round.P1 - round.P0).LengthSquared() > Epsilon)
        {
            if (SphereBoxContact(box, round.P1, round.Radius, margin, out cp)) TryAdd(ref buffer, ref count, cp, gap);
            float t = DeepestOnSegment(box, round.P0, round.P1);
            if (t > 1e-3f && t < 1f - 1e-3f && SphereBoxContact(box, Vector3.Lerp(round.P0, round.P1, t), round.Radius, margin, out cp))
            {
                TryAdd(ref buffer, ref count, cp, gap);
            }
        }
        if (flip)
        {
            for (int i = 0; i < count; i++) buffer[i].Normal = -buffer[i].Normal;
        }
        return count;
    }

    private static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        x = Vector3.Transform(WorldAxis.Right, q);
        y = Vector3.Transform(WorldAxis.Up, q);
        z = Vector3.Transform(WorldAxis.Forward, q);
    }

    private static Vector3 Axis(Vector3 x, Vector3 y, Vector3 z, int i) => i == 0 ? x : i == 1 ? y : z;

    private static float Project(Vector3 x, Vector3 y, Vector3 z, Vector3 h, Vector3 l) =>
        h.X * MathF.Abs(Vector3.Dot(x, l)) + h.Y * MathF.Abs(Vector3.Dot(y, l)) + h.Z * MathF.Abs(Vector3.Dot(z, l));

    /// <summary>
    /// Separating-axis test of two boxes. Returns the separation along the chosen axis (≤ 0: overlap), with
    /// that axis (from a towards b) and its index (0–2 faces of a, 3–5 faces of b, 6–14 edge pairs). The
    /// chosen axis is the one of largest separation, face axes preferred over nearly equal edge axes;
    /// <paramref name="maxSeparation"/> is the largest separation over all axes (&gt; 0: apart).
    /// </summary>
    private static float BoxBoxSeparation(in WorldShape a, in WorldShape b, out Vector3 normal, out int axisIndex, out float maxSeparation)
    {
        Axes(a.Rotation, out var ax, out var ay, out var az);
        Axes(b.Rotation, out var bx, out var by, out var bz);
        var d = b.Center - a.Center;
        float bestScore = float.MinValue;
        float bestSep = float.MinValue;
        normal = WorldAxis.Up;
        axisIndex = 0;
        maxSeparation = float.MinValue;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 3) l = Axis(ax, ay, az, i);
            else if (i < 6) l = Axis(bx, by, bz, i - 3);
            else
            {
                l = Vector3.Cross(Axis(ax, ay, az, (i - 6) / 3), Axis(bx, by, bz, (i - 6) % 3));
                float len = l.Length();
                if (len < 1e-4f) continue;
                l /= len;
            }
            float dist = Vector3.Dot(d, l);
            float sep = MathF.Abs(dist) - Project(ax, ay, az, a.HalfExtents, l) - Project(bx, by, bz, b.HalfExtents, l);
            maxSeparation = MathF.Max(maxSeparation, sep);
            // An edge axis must be clearly better to win: resting boxes keep their face contacts.
            float score = i >= 6 ? sep - 0.01f : sep;
            if (score > bestScore)
            {
                bestScore = score;
                bestSep = sep;
                normal = dist >= 0 ? l : -l;
                axisIndex = i;
            }
        }
        return bestSep;
    }

    private static int BoxBox(in WorldShape a, in WorldShape b, float margin, ref ContactBuffer buffer)
    {
        float sep = BoxBoxSeparation(a, b, out var n, out int axis, out float apart);
        if (apart > margin) return 0;
        if (axis < 6)
        {
            bool refIsA = axis < 3;
            ref readonly var rf = ref refIsA ? ref a : ref b;
            ref readonly var inc = ref refIsA ? ref b : ref a;
            var refNormal = refIsA ? n : -n;
            int count = ClipFaces(rf, inc, refNormal, axis % 3, margin, ref buffer);
            if (!refIsA)
            {
                for (int i = 0; i < count; i++) buffer[i].Normal = n;
            }
            if (count > 0) return count;
        }
        // Edge against edge: one point between the two nearest edges.
        Axes(a.Rotation, out var ax, out var ay, out var az);
        Axes(b.Rotation, out var bx, out var by, out var bz);
        int ia = axis >= 6 ? (axis - 6) / 3 : 0, ib = axis >= 6 ? (axis - 6) % 3 : 0;
        EdgeToward(a.Center, ax, ay, az, a.HalfExtents, ia, n, out var a0, out var a1);
        EdgeToward(b.Center, bx, by, bz, b.HalfExtents, ib, -n, out var b0, out var b1);
        ClosestSegmentSegment(a0, a1, b0, b1, out var c1, out var c2);
        buffer[0] = new ContactPoint { Point = (c1 + c2) * 0.5f, Normal = n, Separation = sep };
        return 1;
    }

    private static void EdgeToward(Vector3 c, Vector3 x, Vector3 y, Vector3 z, Vector3 h, int edgeAxis, Vector3 dir, out Vector3 e0, out Vector3 e1)
    {
        var p = c;
        for (int k = 0; k < 3; k++)
        {
            if (k == edgeAxis) continue;
            var ak = Axis(x, y, z, k);
            p += ak * (Vector3.Dot(ak, dir) >= 0 ? Comp(h, k) : -Comp(h, k));
        }
        var ae = Axis(x, y, z, edgeAxis) * Comp(h, edgeAxis);
        e0 = p - ae;
        e1 = p + ae;
    }

    /// <summary>Clips the incident box's face against the reference face; normal from reference to incident.</summary>
    private static int ClipFaces(in WorldShape rf, in WorldShape inc, Vector3 n, int refAxis, float margin, ref ContactBuffer buffer)
    {
        Axes(rf.Rotation, out var rx, out var ry, out var rz);
        Axes(inc.Rotation, out var ix, out var iy, out var iz);
        float rh = Comp(rf.HalfExtents, refAxis);
        var refCenter = rf.Center + n * rh;
        int ua = (refAxis + 1) % 3, va = (refAxis + 2) % 3;
        var u = Axis(rx, ry, rz, ua);
        var v = Axis(rx, ry, rz, va);
        float hu = Comp(rf.HalfExtents, ua), hv = Comp(rf.HalfExtents, va);

        // Incident face: the face of the other box most opposed to n.
        int j = 0;
        float bestDot = 0f;
        for (int k = 0; k < 3; k++)
        {
            float dk = Vector3.Dot(Axis(ix, iy, iz, k), n);
            if (MathF.Abs(dk) > MathF.Abs(bestDot)) { bestDot = dk; j = k; }
        }
        var faceN = Axis(ix, iy, iz, j) * (bestDot > 0 ? -1f : 1f);
        var fc = inc.Center + faceN * Comp(inc.HalfExtents, j);
        int ja = (j + 1) % 3, jb = (j + 2) % 3;
        var fu = Axis(ix, iy, iz, ja) * Comp(inc.HalfExtents, ja);
        var fv = Axis(ix, iy, iz, jb) * Comp(inc.HalfExtents, jb);

        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        poly[0] = fc + fu + fv;
        poly[1] = fc - fu + fv;
        poly[2] = fc - fu - fv;
        poly[3] = fc + fu - fv;
        int n0 = 4;
        n0 = ClipPlane(poly, n0, tmp, u, Vector3.Dot(u, refCenter) + hu);
        n0 = ClipPlane(tmp, n0, poly, -u, -Vector3.Dot(u, refCenter) + hu);
        n0 = ClipPlane(poly, n0, tmp, v, Vector3.Dot(v, refCenter) + hv);
        n0 = ClipPlane(tmp, n0, poly, -v, -Vector3.Dot(v, refCenter) + hv);

        // Keep the points below the reference face; pick at most four spread ones.
        int kept = 0;
        Span<ContactPoint> found = stackalloc ContactPoint[16];
        for (int i = 0; i < n0; i++)
        {
            float s = Vector3.Dot(poly[i] - refCenter, n);
            if (s > margin) continue;
            found[kept++] = new ContactPoint { Point = poly[i] - n * (s * 0.5f), Normal = n, Separation = s };
        }
        if (kept <= 4)
        {
            for (int i = 0; i < kept; i++) buffer[i] = found[i];
            return kept;
        }
        int count = 0;
        Span<Vector3> dirs = stackalloc Vector3[4] { u + v, u - v, -u + v, -u - v };
        for (int d = 0; d < 4; d++)
        {
            int bestI = 0;
            float bestP = float.MinValue;
            for (int i = 0; i < kept; i++)
            {
                float p = Vector3.Dot(found[i].Point, dirs[d]);
                if (p > bestP) { bestP = p; bestI = i; }
            }
            TryAdd(ref buffer, ref count, found[bestI], 1e-4f);
        }
        return count;
    }

    /// <summary>Keeps the part of a polygon with dot(p, planeNormal) ≤ offset.</summary>
    private static int ClipPlane(Span<Vector3> input, int count, Span<Vector3> output, Vector3 planeNormal, float offset)
    {
        int o = 0;
        if (count == 0) return 0;
        var prev = input[count - 1];
        float dPrev = Vector3.Dot(prev, planeNormal) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float dCur = Vector3.Dot(cur, planeNormal) - offset;
            if (dCur <= 0f)
            {
                if (dPrev > 0f && o < output.Length) output[o++] = Vector3.Lerp(prev, cur, dPrev / (dPrev - dCur));
                if (o < output.Length) output[o++] = cur;
            }
            else if (dPrev <= 0f && o < output.Length)
            {
                output[o++] = Vector3.Lerp(prev, cur, dPrev / (dPrev - dCur));
            }
            prev = cur;
            dPrev = dCur;
        }
        return o;
    }

    // ---------------------------------------------------------------- debug drawing

    public static void DrawShape(in WorldShape s, DebugDraw draw, Color color)
    {
        if (s.Kind == ShapeKind.Box)
        {
            draw.WireBox(s.Center, s.HalfExtents * 2f, s.Rotation, color);
            return;
        }
        draw.WireSphere(s.P0, s.Radius, color);
        var axis = s.P1 - s.P0;
        if (axis.LengthSquared() <= Epsilon) return;
        draw.WireSphere(s.P1, s.Radius, color);
        var dir = Vector3.Normalize(axis);
        var side = MathEx.NormalizeSafe(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? WorldAxis.Up : WorldAxis.Right));
        var side2 = Vector3.Cross(dir, side);
        foreach (var o in stackalloc[] { side, -side, side2, -side2 })
        {
            draw.Line(s.P0 + o * s.Radius, s.P1 + o * s.Radius, color);
        }
    }
}
