namespace FishFlock;

/// <summary>
/// The state one build of a school shares between the main thread and its worker.
/// <para>
/// How the shared flock state is protected: the worker never touches the controller's arrays. It keeps
/// the school in a private working array and runs every pass there, in place and in index order, exactly
/// as on the main thread. After each pass it copies the records into the back slot of a triple buffer
/// (<see cref="LatestValueExchange{T}"/>) and publishes it; once per frame the main thread takes the newest
/// published slot, if any, and copies it into <c>fishesData</c>, which it alone owns. In the other direction
/// the main thread publishes, each frame, a <see cref="FlockWorkerInput"/> with the frame's delta time, group
/// anchor, neighbour radius, obstacle areas and predator positions (captured on the main thread, where
/// transforms may be read); each pass takes the newest one before it starts. Neither side ever waits or
/// takes a lock, no record is ever read while it is being written, and every pass uses the latest frame's
/// values. A result that predates the newest scatter (<c>SetGroupPosition</c>) is not shown, so the
/// scattered school never flickers back to where it was. A rebuild cancels the link: the old worker's
/// running pass ends before its next fish and its results are never shown, while the arrays it still
/// reads stay alive (they are simply no longer referenced by the controller) until it returns.
/// </para>
/// </summary>
internal sealed class FlockWorkerLink
{
    private readonly int _count;
    private readonly FlockPassScratch _scratch = new();
    private FishData[]? _seed;
    private FishData[]? _working;
    private long _appliedScatter;

    public FlockWorkerLink(int count)
    {
        _count = Math.Max(count, 0);
        Inputs = new LatestValueExchange<FlockWorkerInput>(() => new FlockWorkerInput());
        Results = new LatestValueExchange<FlockWorkerResult>(() => new FlockWorkerResult(_count));
    }

    /// <summary>Main thread → worker.</summary>
    public LatestValueExchange<FlockWorkerInput> Inputs { get; }

    /// <summary>Worker → main thread.</summary>
    public LatestValueExchange<FlockWorkerResult> Results { get; }

    public FlockPassCancellation Cancellation { get; } = new();

    public int Count => _count;

    /// <summary>Hands the worker the freshly spawned records of this build. Main thread, once.</summary>
    public void Seed(FishData[] records)
    {
        var copy = new FishData[_count];
        Array.Copy(records, copy, Math.Min(records.Length, _count));
        Volatile.Write(ref _seed, copy);
    }

    /// <summary>One pass on the worker thread; does nothing until the build has its records.</summary>
    public void RunPass()
    {
        if (Cancellation.IsCancelled) return;
        if (_working is null)
        {
            var seed = Volatile.Read(ref _seed);
            if (seed is null) return;
            _working = seed;
        }

        Inputs.TryTakeLatest();
        var input = Inputs.Front;
        if (Inputs.FrontSequence == 0) return;
        if (!input.areasReadable) return;

        if (input.scatter is { } scatter && input.scatterId > _appliedScatter)
        {
            _appliedScatter = input.scatterId;
            for (int i = 0; i < _working.Length && i < scatter.Length; i++) _working[i].position = scatter[i];
        }

        bool completed = FlockPass.Run(
            _working, _count, input.settings,
            input.areas, input.areaCount,
            input.predators.AsSpan(0, input.predatorCount),
            _scratch, Cancellation);
        if (!completed) return;

        var result = Results.Back;
        _working.AsSpan().CopyTo(result.fish);
        result.scatterId = _appliedScatter;
        Results.Publish();
    }
}
