using Engine.Core;

namespace FishFlock;

/// <summary>
/// Working arrays of a pass, kept between passes so that a pass allocates nothing: the school's
/// positions as separate x, y and z float arrays, which the neighbour scan screens in SIMD blocks.
/// Their contents mean something only within one pass: a pass refills them before it first reads them.
/// Owned by one thread at a time; a copied controller gets its own.
/// </summary>
[CopiedWithOwner]
internal sealed class FlockPassScratch
{
    public float[] px = Array.Empty<float>();
    public float[] py = Array.Empty<float>();
    public float[] pz = Array.Empty<float>();

    /// <summary>Makes every array hold at least <paramref name="count"/> entries.</summary>
    public void Ensure(int count)
    {
        if (px.Length >= count) return;
        px = new float[count];
        py = new float[count];
        pz = new float[count];
    }
}
