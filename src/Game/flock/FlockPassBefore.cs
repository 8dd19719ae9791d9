using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace FishFlock;

/// <summary>
/// One pass of the flocking rules over a school, updating the records in place and in index order:
/// when fish i is computed, fish 0 … i − 1 already hold this pass's results.
/// <para>
/// Per fish: the position is held to the movement plane; a look-ahead point probes the obstacle areas
/// (bounds inclusive); the first four other fish in index order strictly inside the neighbour radius add
/// separation, alignment and cohesion (the group anchor always takes part in the cohesion average and its
/// divisor); predators strictly inside their radius add a flight term; the heading turns toward the
/// steering by e^(−turn rate × dt) and the fish moves along it.
/// </para>
/// <para>
/// Speed without changing a single result: positions are mirrored into separate x, y and z float
/// arrays, and the neighbour scan screens eight (or four) fish at a time by squared distance against a
/// bound safely above the squared radius. SIMD only rejects: every fish that passes the screen is tested
/// and added one at a time, in index order, with exactly the scalar arithmetic of the rule. Normalising treats a length of at most 0.00001, or one that is not
/// a number, as zero, so coincident fish cannot bring NaN into a record.
/// </para>
/// A pass that finds a record or an obstacle it cannot read (the count exceeds the array) stops there
/// silently; records already written keep this pass's results.
/// </summary>
internal static class FlockPassBefore
{
    private const float NormalizeEpsilon = 0.00001f;
    private const int MaxNeighbours = 4;

    /// <summary>Other fish tested one by one, in index order, before the SIMD-screened scan takes over.</summary>
    private const int ScalarPrefix = 8;

    /// <summary>
    /// Runs one pass over the first <paramref name="count"/> records of <paramref name="fish"/>. Returns
    /// false when the pass stopped early (unreadable data or cancellation).
    /// </summary>
    public static bool Run(
        Span<FishData> fish,
        int count,
        in FlockPassSettings settings,
        ReadOnlySpan<CollisionArea> areas,
        int areaCount,
        ReadOnlySpan<PredatorPoint> predators,
        FlockPassScratch scratch,
        FlockPassCancellation? cancellation = null)
    {
        if (fish.Length == 0 || count <= 0) return true;
        // The first fish already reads every area, so an area count beyond the array ends the pass
        // before anything is written.
        if (areaCount > areas.Length) return false;
        if (areaCount < 0) areaCount = 0;

        int readable = Math.Min(count, fish.Length);
        scratch.Ensure(readable);
        var px = scratch.px.AsSpan(0, readable);
        var py = scratch.py.AsSpan(0, readable);
        var pz = scratch.pz.AsSpan(0, readable);
        for (int k = 0; k < readable; k++)
        {
            ref readonly var r = ref fish[k];
            px[k] = r.position.X;
            py[k] = r.position.Y;
            pz[k] = r.position.Z;
        }
        ReadOnlySpan<FishData> records = fish.Slice(0, readable);
        float radius = settings.neighbourRadius;
        float falloff = settings.neighbourDistance;

        float dt = settings.deltaTime;
        var axis = settings.axis;
        float lookAhead = settings.lookAheadSteps;
        var anchor = settings.groupAnchor;

        for (int i = 0; i < count; i++)
        {
            if (i >= readable) return false;
            if (cancellation is { IsCancelled: true }) return false;

            var w = fish[i];
            var p = w.position;
            var v = w.velocity;
            float s = w.speed;
            if (axis == FishMovementAxis.XY) p.Z = 0f;
            else if (axis == FishMovementAxis.XZ) p.Y = 0f;

            var look = p + v * lookAhead * (s * dt);
            var avoid = Avoidance(look, areas.Slice(0, areaCount), settings.force);

            int n = 1;
            var separation = Vector3.Zero;
            var alignment = Vector3.Zero;
            var cohesion = anchor;
            // The first few other fish one by one: in a tight school the four neighbours are among them.
            bool full = false;
            int k = 0;
            for (int tested = 0; k < readable && tested < ScalarPrefix; k++)
            {
                if (k == i) continue;
                tested++;
                if (Accept(records[k], p, radius, falloff, ref n, ref separation, ref alignment, ref cohesion))
                {
                    full = true;
                    break;
                }
            }
            if (!full)
            {
                full = (k < i && Scan(k, i, p, radius, falloff, records, px, py, pz, ref n, ref separation, ref alignment, ref cohesion))
                    || Scan(Math.Max(k, i + 1), readable, p, radius, falloff, records, px, py, pz, ref n, ref separation, ref alignment, ref cohesion);
            }
            // Fish beyond the readable records would be looked at next: the pass cannot go on.
            if (!full && readable < count) return false;

            float inv = 1f / n;
            var steer = (separation + alignment * inv) + Normalize(cohesion * inv - p);
            steer += avoid;
            if (axis == FishMovementAxis.XY) steer.Z = 0f;
            else if (axis == FishMovementAxis.XZ) steer.Y = 0f;

            var flee = Vector3.Zero;
            foreach (ref readonly var q in predators)
            {
                if (!q.alive) continue;
                if (VecMag(p - q.position) < q.fleeRadius) flee += Flee(p, v, s, q.position);
            }
            steer += flee;

            float t = Clamp01(MathF.Exp(-(w.rot_speed * dt)));
            var nt = Normalize(steer);
            var nv = Normalize(v);
            var heading = nt + (nv - nt) * t;
            var moved = p + heading * (s * dt);

            w.position = moved;
            w.velocity = heading;
            fish[i] = w;
            px[i] = moved.X;
            py[i] = moved.Y;
            pz[i] = moved.Z;
        }
        return true;
    }

    /// <summary>Euclidean length as √((x·x + y·y) + z·z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float VecMag(Vector3 v) => MathF.Sqrt((v.X * v.X + v.Y * v.Y) + v.Z * v.Z);

    /// <summary>Unit vector along <paramref name="v"/>; zero when its length is at most 0.00001 or not a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 v)
    {
        float len = VecMag(v);
        return len > NormalizeEpsilon ? new Vector3(v.X / len, v.Y / len, v.Z / len) : Vector3.Zero;
    }

    /// <summary>Push away from a neighbour at offset <paramref name="diff"/> and distance <paramref name="len"/>: length 1 when touching, 0 at <paramref name="neighbourDistance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Separation(Vector3 diff, float len, float neighbourDistance) =>
        diff * (Clamp(1f - len / neighbourDistance, 0f, 1f) / len);

    /// <summary>Steering from the current heading toward the full-speed escape heading away from <paramref name="threat"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Flee(Vector3 position, Vector3 velocity, float speed, Vector3 threat) =>
        Normalize(position - threat) * speed - velocity;

    /// <summary>x held to [min, max]; a NaN stays NaN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float x, float min, float max) => x < min ? min : x > max ? max : x;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    private static Vector3 Avoidance(Vector3 look, ReadOnlySpan<CollisionArea> areas, float force)
    {
        var a = Vector3.Zero;
        foreach (ref readonly var area in areas)
        {
            if (area.type == CollisionArea.Box)
            {
                var m = area.position;
                var e = area.size;
                if (m.Z <= look.Z && look.Z <= m.Z + e.Z
                    && m.Y <= look.Y && look.Y <= m.Y + e.Y
                    && m.X <= look.X && look.X <= m.X + e.X)
                {
                    a = Normalize(a + (look - (m + e * 0.5f))) * force;
                }
            }
            else if (area.type == CollisionArea.Sphere)
            {
                var c = area.position;
                if (VecMag(look - c) <= area.size.X) a = Normalize(a + (look - c)) * force;
            }
        }
        return a;
    }

    /// <summary>
    /// Adds the neighbours among fish [<paramref name="from"/>, <paramref name="to"/>) in index order;
    /// true once the fourth has been added (the scan of this fish is over). Fish are screened eight (or
    /// four) at a time by squared distance against a bound a little above the squared radius, and only
    /// fish that pass the screen are tested, in order, with the exact scalar rule.
    /// </summary>
    private static bool Scan(
        int from, int to, Vector3 p, float radius, float falloff, ReadOnlySpan<FishData> fish,
        ReadOnlySpan<float> px, ReadOnlySpan<float> py, ReadOnlySpan<float> pz,
        ref int n, ref Vector3 separation, ref Vector3 alignment, ref Vector3 cohesion)
    {
        int k = from;
        float bound = ScreenBound(radius);
        ref float rx = ref MemoryMarshal.GetReference(px);
        ref float ry = ref MemoryMarshal.GetReference(py);
        ref float rz = ref MemoryMarshal.GetReference(pz);

        if (Vector256.IsHardwareAccelerated)
        {
            var bx = Vector256.Create(p.X);
            var by = Vector256.Create(p.Y);
            var bz = Vector256.Create(p.Z);
            var bb = Vector256.Create(bound);
            for (; k <= to - Vector256<float>.Count; k += Vector256<float>.Count)
            {
                var dx = bx - Vector256.LoadUnsafe(ref rx, (nuint)k);
                var dy = by - Vector256.LoadUnsafe(ref ry, (nuint)k);
                var dz = bz - Vector256.LoadUnsafe(ref rz, (nuint)k);
                uint candidates = Vector256.LessThanOrEqual((dx * dx + dy * dy) + dz * dz, bb).ExtractMostSignificantBits();
                while (candidates != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(candidates);
                    candidates &= candidates - 1;
                    if (Accept(fish[k + lane], p, radius, falloff, ref n, ref separation, ref alignment, ref cohesion)) return true;
                }
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var bx = Vector128.Create(p.X);
            var by = Vector128.Create(p.Y);
            var bz = Vector128.Create(p.Z);
            var bb = Vector128.Create(bound);
            for (; k <= to - Vector128<float>.Count; k += Vector128<float>.Count)
            {
                var dx = bx - Vector128.LoadUnsafe(ref rx, (nuint)k);
                var dy = by - Vector128.LoadUnsafe(ref ry, (nuint)k);
                var dz = bz - Vector128.LoadUnsafe(ref rz, (nuint)k);
                uint candidates = Vector128.LessThanOrEqual((dx * dx + dy * dy) + dz * dz, bb).ExtractMostSignificantBits();
                while (candidates != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(candidates);
                    candidates &= candidates - 1;
                    if (Accept(fish[k + lane], p, radius, falloff, ref n, ref separation, ref alignment, ref cohesion)) return true;
                }
            }
        }

        for (; k < to; k++)
        {
            if (Accept(fish[k], p, radius, falloff, ref n, ref separation, ref alignment, ref cohesion)) return true;
        }
        return false;
    }

    /// <summary>
    /// A squared distance above which no fish can pass the exact test √d² &lt; radius: the squared radius
    /// with a relative margin (1e-5) far wider than the rounding of the float square root and of d² itself.
    /// The screen only rejects; every fish below it is still decided by the exact rule.
    /// </summary>
    private static float ScreenBound(float radius)
    {
        if (!(radius > 0f)) return -1f;                    // nothing is strictly closer than 0 (or NaN)
        double r = radius;
        float bound = (float)(r * r * (1.0 + 1e-5));
        return MathF.Max(bound, 1e-30f);                  // keep tiny radii from rounding the bound to zero
    }

    /// <summary>Tests a fish with the scalar rule and adds it when inside; true when it was the fourth neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Accept(
        in FishData other, Vector3 p, float radius, float falloff,
        ref int n, ref Vector3 separation, ref Vector3 alignment, ref Vector3 cohesion)
    {
        var d = p - other.position;
        float len = VecMag(d);
        if (!(len < radius)) return false;
        separation += Separation(d, len, falloff);
        alignment += other.velocity;
        cohesion += other.position;
        n++;
        return n > MaxNeighbours;
    }
}
