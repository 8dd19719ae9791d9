namespace FishFlock;

/// <summary>
/// One finished worker pass as handed to the main thread: the school's records and the number of the
/// last scatter (<c>SetGroupPosition</c>) the pass had already applied. Reused: the exchange recycles
/// three of them.
/// </summary>
internal sealed class FlockWorkerResult
{
    public FlockWorkerResult(int count) => fish = new FishData[count];

    public readonly FishData[] fish;

    /// <summary>Scatter number the records include; 0 before any scatter of this build.</summary>
    public long scatterId;
}
