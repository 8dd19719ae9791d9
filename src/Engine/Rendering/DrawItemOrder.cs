namespace Engine.Rendering;

/// <summary>Orders of the draw list: opaque items by state (material, then mesh), blended ones farthest first.</summary>
internal sealed class DrawItemOrder : IComparer<DrawItem>
{
    public static readonly DrawItemOrder ByState = new(farthestFirst: false);
    public static readonly DrawItemOrder FarthestFirst = new(farthestFirst: true);

    /// <summary>The orders as cached delegates: sorting a span with them allocates nothing.</summary>
    public static readonly Comparison<DrawItem> ByStateComparison = ByState.Compare;
    public static readonly Comparison<DrawItem> FarthestFirstComparison = FarthestFirst.Compare;

    private readonly bool _farthestFirst;

    private DrawItemOrder(bool farthestFirst) => _farthestFirst = farthestFirst;

    public int Compare(DrawItem a, DrawItem b)
    {
        int c;
        if (_farthestFirst)
        {
            c = b.DistanceSquared.CompareTo(a.DistanceSquared);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
        c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        c = (a.Mesh?.Id ?? 0).CompareTo(b.Mesh?.Id ?? 0);
        if (c != 0) return c;
        c = a.SubMesh.CompareTo(b.SubMesh);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
