namespace FishFlock;

/// <summary>Lets the main thread end a pass that runs on a worker: the pass looks at it before each fish.</summary>
internal sealed class FlockPassCancellation
{
    private volatile bool _cancelled;

    public bool IsCancelled => _cancelled;

    public void Cancel() => _cancelled = true;
}
