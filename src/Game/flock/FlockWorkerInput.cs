using System.Numerics;

namespace FishFlock;

/// <summary>
/// What the main thread hands a flock's worker each frame: the pass settings, a copy of the obstacle
/// areas in use and the predators' positions. Reused: the exchange recycles three of them.
/// </summary>
internal sealed class FlockWorkerInput
{
    public FlockPassSettings settings;

    public CollisionArea[] areas = Array.Empty<CollisionArea>();

    public int areaCount;

    /// <summary>False when the controller's area count exceeded its array: the pass must stop as it would on the main thread.</summary>
    public bool areasReadable = true;

    public PredatorPoint[] predators = Array.Empty<PredatorPoint>();

    public int predatorCount;

    /// <summary>New positions for every fish (from <c>SetGroupPosition</c>), applied once per <see cref="scatterId"/>.</summary>
    public Vector3[]? scatter;

    public long scatterId;
}
