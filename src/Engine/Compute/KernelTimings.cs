namespace Engine.Compute;

/// <summary>
/// The device's own time for recent dispatches, in milliseconds: measured on the device (GL timer queries,
/// which report a few frames late) or around the call on the CPU back end. Keeps the last
/// <see cref="Capacity"/> samples. Main thread only.
/// </summary>
public sealed class KernelTimings
{
    /// <summary>Samples kept for <see cref="MedianMilliseconds"/>.</summary>
    public const int Capacity = 120;

    private readonly double[] _samples = new double[Capacity];
    private readonly double[] _sorted = new double[Capacity];
    private int _count;
    private int _next;

    /// <summary>Number of dispatches timed since creation.</summary>
    public long Measured { get; private set; }

    /// <summary>The most recent sample, or null before the first.</summary>
    public double? LastMilliseconds => _count == 0 ? null : _samples[(_next + Capacity - 1) % Capacity];

    /// <summary>Median of the kept samples, or null before the first.</summary>
    public double? MedianMilliseconds
    {
        get
        {
            if (_count == 0) return null;
            Array.Copy(_samples, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            return _count % 2 == 1 ? _sorted[_count / 2] : (_sorted[_count / 2 - 1] + _sorted[_count / 2]) * 0.5;
        }
    }

    /// <summary>Adds one dispatch's time.</summary>
    public void Add(double milliseconds)
    {
        _samples[_next] = milliseconds;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        Measured++;
    }
}
