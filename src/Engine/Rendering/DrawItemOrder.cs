namespace Engine.Rendering;

/// <summary>Orders of the draw list: opaque items by state (material, then mesh), blended ones farthest first.</summary>
internal static class DrawItemOrder
{
    /// <summary>The orders as cached delegates: sorting a span with them allocates nothing.</summary>
    public static readonly Comparison<DrawItem> ByStateComparison = ByState;
    public static readonly Comparison<DrawItem> FarthestFirstComparison = FarthestFirst;

    /// <summary>Material, then mesh, then submesh; ties in the order the items were added.</summary>
    private static int ByState(DrawItem a, DrawItem b)
    {
        int c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        c = (a.Mesh?.Id ?? 0).CompareTo(b.Mesh?.Id ?? 0);
        if (c != 0) return c;
        c = a.SubMesh.CompareTo(b.SubMesh);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Farthest from the camera first; ties in the order the items were added.</summary>
    private static int FarthestFirst(DrawItem a, DrawItem b)
    {
        int c = b.DistanceSquared.CompareTo(a.DistanceSquared);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
