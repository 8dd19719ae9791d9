namespace Engine.Threading;

/// <summary>
/// The work of one <see cref="WorkerPool.For"/> loop, run once per index. Implement it on a long-lived
/// object (one per loop site, with its per-call inputs in fields) so a loop allocates nothing.
/// </summary>
public interface IParallelBody
{
    /// <summary>
    /// Runs item <paramref name="index"/> (0 ≤ index &lt; the loop's count). Called on the pool's worker threads
    /// and on the calling thread at once, each index exactly once, in no fixed order: items must not depend on
    /// one another's results and must write disjoint data.
    /// </summary>
    void Invoke(int index);
}
