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
/// Speed without changing a single result: the first eight other fish are tested one by one straight from
/// the records, which is all a fish in a tight school needs (once a pass has started screening in index
/// order, the screen takes those eight too). Past them the pass looks further in one of two ways, chosen
/// once per pass from how many fish the radius is expected to hold (<see cref="FlockPassScratch.ChooseScan"/>):
/// where neighbours are plentiful, the school is screened in index order from a float mirror of the
/// positions, eight fish at a time; where they are rare (a small radius, a school just spawned), the
/// neighbour grid (<see cref="FlockNeighbourGrid"/>, built from the records the first time a fish needs it)
/// gives the fish of the cells around the fish's own (restricted) position in ascending index order. Either
/// way fish are screened by squared distance against a bound safely above the squared radius and decided one
/// at a time, in index order, by exactly the scalar rule (strictly closer than the
/// radius), so the same first four neighbours are added in the same order. Normalising treats a length of at
/// most 0.00001, an infinite one or one that is not a number as zero, so coincident or nearly coincident fish
/// (whose squared distance underflows to 0 and makes the separation infinite) cannot bring NaN into a record.
/// </para>
/// A pass that finds a record or an obstacle it cannot read (the count exceeds the array) stops there
/// silently; records already written keep this pass's results.
/// </summary>
internal static class FlockPass
{
    private const float NormalizeEpsilon = 0.00001f;
    private const int MaxNeighbours = 4;

    /// <summary>Other fish tested one by one, in index order, before the grid takes over.</summary>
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
        // The grid is built the first time a fish of the pass looks past the scalar prefix and kept current
        // from then on; in a tight school every fish finds its neighbours in the prefix and it is never built.
        bool gridBuilt = false;
        var grid = scratch.grid;
        bool mirrored = false;
        int strategy = 0;

        ReadOnlySpan<FishData> records = fish.Slice(0, readable);
        ref FishData first = ref MemoryMarshal.GetReference(fish);
        var activeAreas = areas.Slice(0, areaCount);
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

            ref FishData record = ref Unsafe.Add(ref first, i);
            var p = record.position;
            var v = record.velocity;
            float s = record.speed;
            if (axis == FishMovementAxis.XY) p.Z = 0f;
            else if (axis == FishMovementAxis.XZ) p.Y = 0f;

            var found = new Neighbours(anchor);
            // The first few other fish one by one, straight from the records: in a tight school the four
            // neighbours are among them. Indices [0, prefixEnd) without i hold exactly that many others.
            // Once this pass screens in index order (the mirror is up), the screen takes them too.
            int prefixEnd = mirrored ? 0 : Math.Min(readable, i < ScalarPrefix ? ScalarPrefix + 1 : ScalarPrefix);
            int below = Math.Min(i, prefixEnd);
            bool full = false;
            for (int k = 0; k < below; k++)
            {
                if (found.Accept(in Unsafe.Add(ref first, k), p, radius, falloff)) { full = true; break; }
            }
            if (!full)
            {
                for (int k = i + 1; k < prefixEnd; k++)
                {
                    if (found.Accept(in Unsafe.Add(ref first, k), p, radius, falloff)) { full = true; break; }
                }
            }
            // Nothing is strictly closer than a radius of 0 (or NaN): the grid has nothing to find then.
            if (!full && prefixEnd < readable && radius > 0f)
            {
                if (strategy == 0) strategy = scratch.ChooseScan(records, radius, anchor);
                // The scan takes its own copy of the sums, so the ones above can stay in registers.
                var scanned = found;
                if (strategy == FlockPassScratch.GridScan)
                {
                    if (!gridBuilt)
                    {
                        grid.Build(records, radius, dt, axis, anchor);
                        gridBuilt = true;
                    }
                    full = ScanGrid(i, prefixEnd, p, radius, falloff, records, grid, ref scanned);
                }
                else
                {
                    full = ScanRest(i, prefixEnd, p, radius, falloff, records, scratch, ref mirrored, ref scanned);
                }
                found = scanned;
            }
            // Fish beyond the readable records would be looked at next: the pass cannot go on.
            if (!full && readable < count) return false;

            int n = found.count;
            float inv = 1f / n;
            var steer = (found.separation + found.alignment * inv) + Normalize(found.cohesion * inv - p);
            // Without areas the look-ahead point is never read and the avoidance stays zero.
            steer += activeAreas.IsEmpty
                ? Vector3.Zero
                : Avoidance(p + v * lookAhead * (s * dt), activeAreas, settings.force);
            if (axis == FishMovementAxis.XY) steer.Z = 0f;
            else if (axis == FishMovementAxis.XZ) steer.Y = 0f;

            var flee = Vector3.Zero;
            foreach (ref readonly var q in predators)
            {
                if (!q.alive) continue;
                if (VecMag(p - q.position) < q.fleeRadius) flee += Flee(p, v, s, q.position);
            }
            steer += flee;

            float t = Clamp01(MathF.Exp(-(record.rot_speed * dt)));
            var nt = Normalize(steer);
            var nv = Normalize(v);
            var heading = nt + (nv - nt) * t;
            var moved = p + heading * (s * dt);

            // Speed, turn rate, offset and scale are never changed by the rules.
            record.position = moved;
            record.velocity = heading;
            if (mirrored)
            {
                scratch.px[i] = moved.X;
                scratch.py[i] = moved.Y;
                scratch.pz[i] = moved.Z;
            }
        }
        return true;
    }

    /// <summary>Euclidean length as √((x·x + y·y) + z·z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float VecMag(Vector3 v) => MathF.Sqrt((v.X * v.X + v.Y * v.Y) + v.Z * v.Z);

    /// <summary>Unit vector along <paramref name="v"/>; zero when its length is at most 0.00001, infinite or not a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 v)
    {
        float len = VecMag(v);
        return len > NormalizeEpsilon && len < float.PositiveInfinity ? new Vector3(v.X / len, v.Y / len, v.Z / len) : Vector3.Zero;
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

    internal static Vector3 Avoidance(Vector3 look, ReadOnlySpan<CollisionArea> areas, float force)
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
    /// The neighbour scan of fish <paramref name="i"/> past the scalar prefix: among the fish from index
    /// <paramref name="lowest"/> on in the grid cells around <paramref name="p"/> (and the fish kept off the
    /// grid), the first ones in index order that the exact rule accepts, added in ascending index order.
    /// Fish are looked at in index windows: the first is sized, from how many fish the cells hold and the
    /// grid's <see cref="FlockNeighbourGrid.BallShare"/>, to be expected to hold the neighbours still needed
    /// one and a half times over (the whole school when none are to be expected, as at the start radius),
    /// and each further one is four times the last. A window is done once every cell has been read up to its
    /// end, and the search stops after the first window that yields enough neighbours, since every fish
    /// beyond it has a larger index. Start positions are screened against the grid's widened
    /// bound; every fish that passes is decided on its current record. True once the fourth neighbour has
    /// been added.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool ScanGrid(
        int i, int lowest, Vector3 p, float radius, float falloff, ReadOnlySpan<FishData> records,
        FlockNeighbourGrid grid, ref Neighbours found)
    {
        Span<int> from = stackalloc int[8];
        Span<int> to = stackalloc int[8];
        int cells = grid.Around(p, from, to);
        var loose = grid.Loose;
        int looseAt = 0;
        int need = MaxNeighbours + 1 - found.count;
        Span<int> best = stackalloc int[MaxNeighbours];
        int have = 0;
        int n = records.Length;
        float bound = grid.ScreenBoundSquared;
        ref int members = ref MemoryMarshal.GetReference(grid.Members);
        ref float xs = ref MemoryMarshal.GetReference(grid.X);
        ref float ys = ref MemoryMarshal.GetReference(grid.Y);
        ref float zs = ref MemoryMarshal.GetReference(grid.Z);
        ref FishData first = ref MemoryMarshal.GetReference(records);
        // The first window is sized to hold the neighbours still needed, from how many fish the cells hold.
        int held = 0;
        for (int c = 0; c < cells; c++) held += to[c] - from[c];
        double expected = grid.BallShare * held;
        int window = (int)Math.Clamp(1.5 * need * n / Math.Max(expected, 1e-9), 64, Math.Max(64, n));
        long end = (long)lowest + window;
        while (true)
        {
            int limit = (int)Math.Min(end, n);
            for (int c = 0; c < cells; c++)
            {
                int at = from[c], stop = to[c];
                if (Vector256.IsHardwareAccelerated)
                {
                    var vx = Vector256.Create(p.X);
                    var vy = Vector256.Create(p.Y);
                    var vz = Vector256.Create(p.Z);
                    var vb = Vector256.Create(bound);
                    var vlimit = Vector256.Create(limit);
                    // Blocks of eight: those below the window's end (a prefix, the cell being ascending) that
                    // pass the screen are decided one by one; a block that reaches the end closes the cell.
                    while (at < stop)
                    {
                        var ks = Vector256.LoadUnsafe(ref members, (nuint)at);
                        int valid = Math.Min(8, stop - at);
                        uint inWindow = Vector256.LessThan(ks, vlimit).ExtractMostSignificantBits() & ((1u << valid) - 1u);
                        var dx = vx - Vector256.LoadUnsafe(ref xs, (nuint)at);
                        var dy = vy - Vector256.LoadUnsafe(ref ys, (nuint)at);
                        var dz = vz - Vector256.LoadUnsafe(ref zs, (nuint)at);
                        // The screen only rejects: NaN distances pass it and meet the exact rule.
                        uint near = ~Vector256.GreaterThan((dx * dx + dy * dy) + dz * dz, vb).ExtractMostSignificantBits();
                        uint candidates = inWindow & near;
                        while (candidates != 0)
                        {
                            int lane = BitOperations.TrailingZeroCount(candidates);
                            candidates &= candidates - 1;
                            int k = Unsafe.Add(ref members, at + lane);
                            if (k < lowest || k == i) continue;
                            if (Inside(in Unsafe.Add(ref first, k), p, radius)) Keep(best, ref have, need, k);
                        }
                        int taken = BitOperations.PopCount(inWindow);
                        at += taken;
                        if (taken < valid) break;
                    }
                }
                else
                {
                    for (; at < stop; at++)
                    {
                        int k = Unsafe.Add(ref members, at);
                        if (k >= limit) break;
                        if (k < lowest || k == i) continue;
                        float dx = p.X - Unsafe.Add(ref xs, at), dy = p.Y - Unsafe.Add(ref ys, at), dz = p.Z - Unsafe.Add(ref zs, at);
                        // Only rejects: a fish below the bound (or a NaN distance) is decided by the exact rule.
                        if ((dx * dx + dy * dy) + dz * dz > bound) continue;
                        if (Inside(in Unsafe.Add(ref first, k), p, radius)) Keep(best, ref have, need, k);
                    }
                }
                from[c] = at;
            }
            for (; looseAt < loose.Length && loose[looseAt] < limit; looseAt++)
            {
                int k = loose[looseAt];
                if (k < lowest || k == i) continue;
                if (Inside(in Unsafe.Add(ref first, k), p, radius)) Keep(best, ref have, need, k);
            }
            if (have >= need || limit >= n) break;
            window *= 4;
            end = (long)lowest + window;
        }
        for (int j = 0; j < have; j++)
        {
            if (found.Accept(in Unsafe.Add(ref first, best[j]), p, radius, falloff)) return true;
        }
        return false;
    }

    /// <summary>The exact neighbour test of the rule: strictly closer than the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Inside(in FishData other, Vector3 p, float radius) => VecMag(p - other.position) < radius;

    /// <summary>Keeps the <paramref name="need"/> lowest indices seen, ascending.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Keep(Span<int> best, ref int have, int need, int k)
    {
        if (have == need)
        {
            if (k > best[have - 1]) return;
            have--;
        }
        int at = have++;
        while (at > 0 && best[at - 1] > k)
        {
            best[at] = best[at - 1];
            at--;
        }
        best[at] = k;
    }

    /// <summary>
    /// The neighbour scan of fish <paramref name="i"/> past the scalar prefix: fish [<paramref name="from"/>, i)
    /// and then (i, end), screened. Fills the position mirror from the records on its first use in a pass
    /// (<paramref name="mirrored"/> turns true; the pass then keeps it current). True once the fourth
    /// neighbour has been added.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool ScanRest(
        int i, int from, Vector3 p, float radius, float falloff, ReadOnlySpan<FishData> records,
        FlockPassScratch scratch, ref bool mirrored, ref Neighbours found)
    {
        int readable = records.Length;
        var px = scratch.px.AsSpan(0, readable);
        var py = scratch.py.AsSpan(0, readable);
        var pz = scratch.pz.AsSpan(0, readable);
        if (!mirrored)
        {
            for (int k = 0; k < readable; k++)
            {
                ref readonly var position = ref records[k].position;
                px[k] = position.X;
                py[k] = position.Y;
                pz[k] = position.Z;
            }
            // The block scan reads up to seven floats past the school: they can never pass the screen.
            scratch.px.AsSpan(readable, FlockPassScratch.MirrorPadding).Fill(float.NaN);
            scratch.py.AsSpan(readable, FlockPassScratch.MirrorPadding).Fill(float.NaN);
            scratch.pz.AsSpan(readable, FlockPassScratch.MirrorPadding).Fill(float.NaN);
            mirrored = true;
        }
        if (scratch.eightWide) return ScanBlocks(from, readable, i, p, radius, falloff, records, scratch, ref found);
        return (from < i && Scan(from, i, p, radius, falloff, records, px, py, pz, ref found))
            || Scan(Math.Max(from, i + 1), readable, p, radius, falloff, records, px, py, pz, ref found);
    }

    /// <summary>
    /// Fish [<paramref name="from"/>, <paramref name="to"/>) without <paramref name="skip"/>, in index order,
    /// in blocks of eight: each block's fish that pass the screen are appended, in index order and without a
    /// branch, to a short list of picks, and the scan stops at the first block after which the picks could
    /// hold the neighbours still needed. Only then are the picks decided one by one by the exact rule; if
    /// some fail it, the scan goes on after the last block read. <paramref name="to"/> is the end of the
    /// mirror, whose padding holds NaN; the fish itself is hidden the same way while the scan runs (a NaN
    /// distance never passes the screen). True once the fourth neighbour has been added.
    /// </summary>
    private static bool ScanBlocks(
        int from, int to, int skip, Vector3 p, float radius, float falloff, ReadOnlySpan<FishData> fish,
        FlockPassScratch scratch, ref Neighbours found)
    {
        float bound = ScreenBound(radius);
        var px = scratch.px;
        float own = px[skip];
        px[skip] = float.NaN;
        ref float rx = ref MemoryMarshal.GetArrayDataReference(px);
        ref float ry = ref MemoryMarshal.GetArrayDataReference(scratch.py);
        ref float rz = ref MemoryMarshal.GetArrayDataReference(scratch.pz);
        ref int lanes = ref MemoryMarshal.GetArrayDataReference(LaneLists);
        ref int pick = ref MemoryMarshal.GetArrayDataReference(scratch.picks);
        ref FishData records = ref MemoryMarshal.GetReference(fish);
        var bx = Vector256.Create(p.X);
        var by = Vector256.Create(p.Y);
        var bz = Vector256.Create(p.Z);
        var bb = Vector256.Create(bound);
        bool full = false;
        int k = from;
        while (k < to)
        {
            int need = MaxNeighbours + 1 - found.count;
            int count = 0;
            do
            {
                var dx = bx - Vector256.LoadUnsafe(ref rx, (nuint)k);
                var dy = by - Vector256.LoadUnsafe(ref ry, (nuint)k);
                var dz = bz - Vector256.LoadUnsafe(ref rz, (nuint)k);
                uint mask = Vector256.LessThanOrEqual((dx * dx + dy * dy) + dz * dz, bb).ExtractMostSignificantBits();
                var picked = Vector256.LoadUnsafe(ref lanes, (nuint)(mask * 8)) + Vector256.Create(k);
                picked.StoreUnsafe(ref pick, (nuint)count);
                count += BitOperations.PopCount(mask);
                k += 8;
            }
            while (count < need && k < to);
            for (int j = 0; j < count; j++)
            {
                if (found.Accept(in Unsafe.Add(ref records, Unsafe.Add(ref pick, j)), p, radius, falloff))
                {
                    full = true;
                    break;
                }
            }
            if (full) break;
        }
        px[skip] = own;
        return full;
    }

    /// <summary>For each 8-bit mask, the positions of its set bits in ascending order (then zeros), eight ints per mask.</summary>
    private static readonly int[] LaneLists = BuildLaneLists();

    private static int[] BuildLaneLists()
    {
        var lists = new int[256 * 8];
        for (int mask = 0; mask < 256; mask++)
        {
            int at = 0;
            for (int lane = 0; lane < 8; lane++)
            {
                if ((mask & (1 << lane)) != 0) lists[mask * 8 + at++] = lane;
            }
        }
        return lists;
    }

    /// <summary>
    /// Adds the neighbours among fish [<paramref name="from"/>, <paramref name="to"/>) in index order;
    /// true once the fourth has been added (the scan of this fish is over). Fish are screened four at a
    /// time (where 128-bit vectors are accelerated) by squared distance against a bound a little above the squared radius, and only
    /// fish that pass the screen are tested, in order, with the exact scalar rule.
    /// </summary>
    private static bool Scan(
        int from, int to, Vector3 p, float radius, float falloff, ReadOnlySpan<FishData> fish,
        ReadOnlySpan<float> px, ReadOnlySpan<float> py, ReadOnlySpan<float> pz, ref Neighbours found)
    {
        int k = from;
        float bound = ScreenBound(radius);
        ref float rx = ref MemoryMarshal.GetReference(px);
        ref float ry = ref MemoryMarshal.GetReference(py);
        ref float rz = ref MemoryMarshal.GetReference(pz);
        ref FishData records = ref MemoryMarshal.GetReference(fish);

        if (Vector128.IsHardwareAccelerated)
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
                    if (found.Accept(in Unsafe.Add(ref records, k + lane), p, radius, falloff)) return true;
                }
            }
        }

        for (; k < to; k++)
        {
            if (found.Accept(in Unsafe.Add(ref records, k), p, radius, falloff)) return true;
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

    /// <summary>
    /// The running neighbour sums of one fish: the count n (the group anchor is its first member), and the
    /// separation, alignment and cohesion sums, added to in index order.
    /// </summary>
    private struct Neighbours
    {
        public int count;
        public Vector3 separation;
        public Vector3 alignment;
        public Vector3 cohesion;

        public Neighbours(Vector3 anchor)
        {
            count = 1;
            separation = Vector3.Zero;
            alignment = Vector3.Zero;
            cohesion = anchor;
        }

        /// <summary>Tests a fish with the scalar rule and adds it when inside; true when it was the fourth neighbour.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Accept(in FishData other, Vector3 p, float radius, float falloff)
        {
            var d = p - other.position;
            float len = VecMag(d);
            if (!(len < radius)) return false;
            separation += Separation(d, len, falloff);
            alignment += other.velocity;
            cohesion += other.position;
            count++;
            return count > MaxNeighbours;
        }
    }
}
