namespace Engine.Profiling;

/// <summary>Median and 95th percentile of one phase over the profiled frames, in milliseconds.</summary>
public readonly record struct PhaseTimes(double MedianMs, double P95Ms);
