using Engine.Core;

namespace FishFlock;

/// <summary>
/// Working state of a pass, kept between passes so that a pass allocates nothing once it has grown: the
/// neighbour grid, and the school's positions as separate x, y and z float arrays for the index-order
/// screened scan. Their contents mean something only within one pass: a pass refills what it reads.
/// Owned by one thread at a time; a copied controller gets its own.
/// </summary>
[CopiedWithOwner]
internal sealed class FlockPassScratch
{
    /// <summary>Look the neighbours up in the grid.</summary>
    public const int GridScan = 1;

    /// <summary>Screen the school in index order, eight fish at a time.</summary>
    public const int IndexScan = 2;

    /// <summary>
    /// The index-order scan is kept while a fish is expected to meet four neighbours within about this many
    /// fish; past that, the grid is cheaper.
    /// </summary>
    private const int IndexScanReach = 256;

    /// <summary>Floats past the school in each mirror array, so that a block of eight read at its end stays inside.</summary>
    public const int MirrorPadding = 8;

    public readonly FlockNeighbourGrid grid = new();

    /// <summary>
    /// Whether the index-order screen reads eight fish at a time (where 256-bit vectors are accelerated);
    /// otherwise it reads four (or one) at a time. Both give the same neighbours.
    /// </summary>
    public bool eightWide = System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated;
    public float[] px = Array.Empty<float>();
    public float[] py = Array.Empty<float>();
    public float[] pz = Array.Empty<float>();

    /// <summary>Fish picked by the screen of one block scan: up to three left below the stop, one block of eight, and room for an eight-wide write.</summary>
    public readonly int[] picks = new int[4 + 2 * 8];

    /// <summary>
    /// Picks how this pass looks past the scalar prefix, from how many fish the radius is expected to hold
    /// in a school of this size and extent: where neighbours are plentiful the index-order scan meets four
    /// of them quickly, where they are rare (a small radius, a school just spawned) the grid looks only
    /// near the fish. Both give exactly the same neighbours; only the speed differs. Also makes the mirror
    /// arrays hold at least the school.
    /// </summary>
    public int ChooseScan(ReadOnlySpan<FishData> records, float radius, System.Numerics.Vector3 anchor)
    {
        int n = records.Length;
        if (px.Length < n + MirrorPadding)
        {
            px = new float[n + MirrorPadding];
            py = new float[n + MirrorPadding];
            pz = new float[n + MirrorPadding];
        }
        // A sample of the school's extent is enough for the choice.
        var lo = new System.Numerics.Vector3(float.PositiveInfinity);
        var hi = new System.Numerics.Vector3(float.NegativeInfinity);
        int step = Math.Max(1, n / 64);
        for (int k = 0; k < n; k += step)
        {
            var p = records[k].position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                lo = System.Numerics.Vector3.Min(lo, p);
                hi = System.Numerics.Vector3.Max(hi, p);
            }
        }
        if (!(lo.X <= hi.X)) return GridScan;
        var e = System.Numerics.Vector3.Max(hi - lo, new System.Numerics.Vector3(radius));
        double volume = (double)e.X * e.Y * e.Z;
        double ball = 4.0 / 3.0 * Math.PI * radius * radius * radius;
        double expected = n * Math.Min(1.0, ball / volume);
        // Four neighbours are met after about 4n / expected fish of the index-order scan.
        return expected > 0 && 4.0 * n / expected <= IndexScanReach ? IndexScan : GridScan;
    }
}
