using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FishFlock;

/// <summary>
/// The neighbour grid of one pass: a dense grid of cubic cells over the school, built from the positions
/// at the start of the pass, each cell listing its fish in ascending index order beside copies of their
/// positions, so that a fish's neighbours can be looked for in the 3 × 3 × 3 cells around it and taken in
/// index order.
/// <para>
/// Records change while the pass runs (fish 0 … i − 1 already hold their new positions when fish i looks),
/// so the cells are made wider than the radius by the largest distance any fish can move in the pass: its
/// step (speed × dt, the heading being at most unit length) plus how far holding it to the movement plane
/// moves it. A fish within the radius of a point now was then within radius + that distance of it when the
/// grid was built, so it lies in the block around the point's cell; whether it counts is always decided on
/// its current record. A fish that could move farther than <see cref="LooseLimit"/> (or an unbounded
/// distance) is kept off the grid and looked at by every query.
/// </para>
/// <para>
/// Cells are at least that wide (a little more, against rounding), and never so small that the grid would
/// have more cells than about twice the fish: at the start radius of 0.00001 the school sizes them. The grid
/// spans the finite start positions within <see cref="FarLimit"/> of the group anchor; a position outside
/// it, or one that is not finite, is held to the nearest border cell. Holding cell coordinates to the
/// border never moves two of them further apart, so the block search stays complete. Rebuilt by every pass
/// that needs it (the radius changes every frame). Owned by the pass's scratch; one thread at a time.
/// </para>
/// </summary>
[Engine.Core.CopiedWithOwner]
internal sealed class FlockNeighbourGrid
{
    /// <summary>Largest distance from the group anchor, per axis, that the grid spans; farther fish sit in border cells.</summary>
    public const float FarLimit = 4096f;

    /// <summary>A fish that could move farther than this in one pass is kept off the grid.</summary>
    public const float LooseLimit = 16f;

    /// <summary>Most cells along one axis (keeps cell coordinates well inside float precision).</summary>
    private const int MaxCellsPerAxis = 1024;

    /// <summary>Cells are this much wider than needed, far more than the rounding of a cell coordinate.</summary>
    private const float WidthMargin = 1.001f;

    /// <summary>Entries past the last member, so that a block of eight read at a range's end stays in the arrays.</summary>
    public const int Padding = 8;

    private int[] _cellStart = Array.Empty<int>();
    private int[] _members = Array.Empty<int>();
    private float[] _x = Array.Empty<float>();
    private float[] _y = Array.Empty<float>();
    private float[] _z = Array.Empty<float>();
    private int[] _cellOf = Array.Empty<int>();
    private int[] _loose = Array.Empty<int>();
    private int _looseCount;
    private Vector3 _min;
    private float _inverseSize;
    private int _nx, _ny, _nz;

    /// <summary>The widened radius the start positions are screened with (radius + the largest move), squared with a margin.</summary>
    public float ScreenBoundSquared { get; private set; }

    /// <summary>
    /// The share of a query's 2 × 2 × 2 cells that the neighbour ball fills (its volume over theirs): a query
    /// whose cells hold m fish can expect about m times this many within the radius.
    /// </summary>
    public double BallShare { get; private set; }

    /// <summary>Fish kept off the grid, ascending; every query looks at them.</summary>
    public ReadOnlySpan<int> Loose => _loose.AsSpan(0, _looseCount);

    /// <summary>
    /// Builds the grid over the current records for neighbour radius <paramref name="radius"/> (above 0),
    /// time step <paramref name="dt"/> and movement restriction <paramref name="axis"/>.
    /// </summary>
    public void Build(ReadOnlySpan<FishData> records, float radius, float dt, FishMovementAxis axis, Vector3 anchor)
    {
        int n = records.Length;
        if (!(float.IsFinite(anchor.X) && float.IsFinite(anchor.Y) && float.IsFinite(anchor.Z))) anchor = Vector3.Zero;
        if (_cellOf.Length < n)
        {
            // The member arrays are padded by one SIMD block, so a block read at a range's end stays inside.
            _cellOf = new int[n];
            _members = new int[n + Padding];
            _x = new float[n + Padding];
            _y = new float[n + Padding];
            _z = new float[n + Padding];
            _loose = new int[n];
        }

        // The largest move of a fish this pass, and the extent of the start positions.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var farLo = anchor - new Vector3(FarLimit);
        var farHi = anchor + new Vector3(FarLimit);
        float reach = 0f;
        int looseCount = 0;
        var cellOf = _cellOf.AsSpan(0, n);
        var loose = _loose.AsSpan();
        float step = MathF.Abs(dt);
        for (int k = 0; k < n; k++)
        {
            ref readonly var f = ref records[k];
            var p = f.position;
            float offPlane = axis == FishMovementAxis.XY ? MathF.Abs(p.Z) : axis == FishMovementAxis.XZ ? MathF.Abs(p.Y) : 0f;
            float move = offPlane + MathF.Abs(f.speed) * step;
            if (!(move <= LooseLimit))
            {
                cellOf[k] = -1;
                loose[looseCount++] = k;
                continue;
            }
            cellOf[k] = 0;
            reach = MathF.Max(reach, move);
            if (Vector3.GreaterThanOrEqualAll(p, farLo) && Vector3.LessThanOrEqualAll(p, farHi))
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }
        _looseCount = looseCount;
        if (!(lo.X <= hi.X))
        {
            lo = anchor;
            hi = anchor;
        }
        float widened = radius + reach;
        double bound = (double)widened * widened * (1.0 + 1e-5);
        ScreenBoundSquared = (float)Math.Max(bound, 1e-30);

        var extent = hi - lo;
        // Cells two reaches wide: the ball of one reach around any point lies in the 2 × 2 × 2 cells nearest it.
        float size = 2f * widened * WidthMargin;
        int maxCells = Math.Max(64, 2 * n);
        while (true)
        {
            _nx = Cells(extent.X, size);
            _ny = Cells(extent.Y, size);
            _nz = Cells(extent.Z, size);
            if ((long)_nx * _ny * _nz <= maxCells) break;
            size *= 1.25f;
        }
        _min = lo;
        _inverseSize = 1f / size;
        double ball = 4.0 / 3.0 * Math.PI * radius * radius * radius;
        BallShare = Math.Min(1.0, ball / (8.0 * size * size * size));

        int cells = _nx * _ny * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        var start = _cellStart.AsSpan(0, cells + 1);
        start.Clear();
        for (int k = 0; k < n; k++)
        {
            if (cellOf[k] < 0) continue;
            int c = CellOf(records[k].position);
            cellOf[k] = c;
            start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        // Filled in index order, so every cell lists its fish ascending; start[c] ends up at the next cell's start.
        var members = _members.AsSpan();
        var xs = _x.AsSpan();
        var ys = _y.AsSpan();
        var zs = _z.AsSpan();
        for (int k = 0; k < n; k++)
        {
            int c = cellOf[k];
            if (c < 0) continue;
            int at = start[c]++;
            members[at] = k;
            var p = records[k].position;
            xs[at] = p.X;
            ys[at] = p.Y;
            zs[at] = p.Z;
        }
        for (int c = cells; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
    }

    /// <summary>
    /// Writes the ranges (into the member arrays) of the non-empty cells among the 2 × 2 × 2 nearest to
    /// <paramref name="p"/> (along each axis its own cell and the neighbour on the side of the cell's half it
    /// lies in), start in <paramref name="from"/> and end in <paramref name="to"/>; returns how many (at most
    /// 8). Cells are two reaches wide, so every fish whose start position lies within one reach of
    /// <paramref name="p"/> is in them. Each range lists its fish in ascending index order.
    /// </summary>
    public int Around(Vector3 p, Span<int> from, Span<int> to)
    {
        Pair((p.X - _min.X) * _inverseSize, _nx, out int x0, out int x1);
        Pair((p.Y - _min.Y) * _inverseSize, _ny, out int y0, out int y1);
        Pair((p.Z - _min.Z) * _inverseSize, _nz, out int z0, out int z1);
        int count = 0;
        ref int start = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        for (int z = z0; z <= z1; z++)
        {
            for (int y = y0; y <= y1; y++)
            {
                int row = (z * _ny + y) * _nx;
                for (int x = x0; x <= x1; x++)
                {
                    int a = Unsafe.Add(ref start, row + x);
                    int b = Unsafe.Add(ref start, row + x + 1);
                    if (a < b)
                    {
                        from[count] = a;
                        to[count] = b;
                        count++;
                    }
                }
            }
        }
        return count;
    }

    /// <summary>
    /// The two cells along one axis nearest to cell coordinate <paramref name="c"/>, held to the grid; a
    /// coordinate that is not a number takes the first two.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Pair(float c, int cells, out int lo, out int hi)
    {
        int cell = Axis(c, cells);
        // Below the cell's middle (or outside the grid below it) the lower neighbour is the second cell.
        bool lower = !(c - cell >= 0.5f);
        lo = lower ? Math.Max(cell - 1, 0) : cell;
        hi = lower ? cell : Math.Min(cell + 1, cells - 1);
    }

    /// <summary>Fish indices in cell order (ascending within each cell).</summary>
    public ReadOnlySpan<int> Members => _members;

    /// <summary>Start positions in cell order.</summary>
    public ReadOnlySpan<float> X => _x;

    public ReadOnlySpan<float> Y => _y;

    public ReadOnlySpan<float> Z => _z;

    private static int Cells(float extent, float size)
    {
        float cells = extent / size;
        return cells >= MaxCellsPerAxis - 1 ? MaxCellsPerAxis : (int)cells + 1;
    }

    private int CellOf(Vector3 p)
    {
        Coordinates(p, out int x, out int y, out int z);
        return (z * _ny + y) * _nx + x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Coordinates(Vector3 p, out int x, out int y, out int z)
    {
        x = Axis((p.X - _min.X) * _inverseSize, _nx);
        y = Axis((p.Y - _min.Y) * _inverseSize, _ny);
        z = Axis((p.Z - _min.Z) * _inverseSize, _nz);
    }

    /// <summary>The cell along one axis, held to [0, cells − 1]; a value that is not a number goes to the first cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Axis(float c, int cells)
    {
        if (!(c >= 0f)) return 0;
        return c >= cells - 1 ? cells - 1 : (int)c;
    }
}
