using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A smooth curve through a list of nodes in order (uniform Catmull-Rom; the missing neighbours of the
/// two end nodes are their mirror images), with a length table for moving along it at constant speed.
/// Immutable once built; the queries allocate nothing and may be called from any thread.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _nodes;
    private readonly float[] _cumulative;
    private readonly int _subdivisions;

    /// <summary>
    /// Builds the curve through <paramref name="nodes"/> (at least one). The length table samples every
    /// segment at <paramref name="subdivisionsPerSegment"/> even steps of the curve parameter; more steps
    /// make the speed along strongly bent segments more even.
    /// </summary>
    public CatmullRomPath(IReadOnlyList<Vector3> nodes, int subdivisionsPerSegment = 10)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        if (nodes.Count == 0) throw new ArgumentException("A path needs at least one node.", nameof(nodes));
        if (subdivisionsPerSegment < 1) throw new ArgumentOutOfRangeException(nameof(subdivisionsPerSegment), "A path segment needs at least one subdivision.");
        _nodes = new Vector3[nodes.Count];
        for (int i = 0; i < _nodes.Length; i++) _nodes[i] = nodes[i];
        _subdivisions = subdivisionsPerSegment;

        int segments = SegmentCount;
        _cumulative = new float[segments * _subdivisions + 1];
        int k = 0;
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            Vector3 prev = _nodes[s];
            for (int j = 1; j <= _subdivisions; j++)
            {
                Vector3 p = j == _subdivisions ? _nodes[s + 1] : PointOnSegment(s, (float)j / _subdivisions);
                total += Vector3.Distance(prev, p);
                _cumulative[++k] = total;
                prev = p;
            }
        }
        Length = total;
    }

    /// <summary>Number of nodes the curve passes through.</summary>
    public int NodeCount => _nodes.Length;

    /// <summary>Number of segments (one fewer than the nodes; 0 for a single node).</summary>
    public int SegmentCount => _nodes.Length - 1;

    /// <summary>Node <paramref name="index"/> as given.</summary>
    public Vector3 Node(int index) => _nodes[index];

    /// <summary>The first node.</summary>
    public Vector3 Start => _nodes[0];

    /// <summary>The last node.</summary>
    public Vector3 End => _nodes[^1];

    /// <summary>Length along the curve as measured by the length table, in world units.</summary>
    public float Length { get; }

    /// <summary>Distance along the curve (by the length table) at which node <paramref name="index"/> lies.</summary>
    public float DistanceAtNode(int index) => _cumulative[index * _subdivisions];

    /// <summary>
    /// The point at parameter <paramref name="t"/> in [0, 1] of segment <paramref name="segment"/>
    /// (from node <paramref name="segment"/> to the next); t = 0 gives that node exactly.
    /// </summary>
    public Vector3 PointOnSegment(int segment, float t)
    {
        if (SegmentCount == 0) return _nodes[0];
        Vector3 p1 = _nodes[segment];
        Vector3 p2 = _nodes[segment + 1];
        Vector3 p0 = segment > 0 ? _nodes[segment - 1] : 2f * p1 - p2;
        Vector3 p3 = segment + 2 < _nodes.Length ? _nodes[segment + 2] : 2f * p2 - p1;
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1
            + (p2 - p0) * t
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
            + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// The point <paramref name="distance"/> units along the curve (clamped to [0, <see cref="Length"/>]);
    /// the distance of a node (<see cref="DistanceAtNode"/>) gives that node.
    /// </summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (!(distance > 0f)) return _nodes[0];
        if (distance >= Length) return _nodes[^1];

        // Largest table entry at or before the distance.
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = _cumulative[lo + 1] - _cumulative[lo];
        float f = span > 0f ? (distance - _cumulative[lo]) / span : 0f;
        int segment = lo / _subdivisions;
        int sub = lo % _subdivisions;
        return PointOnSegment(segment, (sub + f) / _subdivisions);
    }
}
