namespace FishFlock;

/// <summary>Where a school's flocking rules run.</summary>
public enum FlockComputationMode
{
    /// <summary>On the main thread, once per frame.</summary>
    CPU = 0,

    /// <summary>On one worker thread of the pool, woken once per frame.</summary>
    CPU_AND_ONE_THREAD = 1,

    /// <summary>In the compute kernel.</summary>
    GPU = 2,
}
