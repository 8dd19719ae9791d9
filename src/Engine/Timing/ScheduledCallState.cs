namespace Engine.Timing;

/// <summary>State of a delayed or repeating call.</summary>
public enum ScheduledCallState
{
    /// <summary>Waiting for its time (a repeating call stays here between calls).</summary>
    Pending,

    /// <summary>A one-off call that has been made.</summary>
    Done,

    /// <summary>Cancelled by its handle, by name, or by its component's destruction.</summary>
    Cancelled,
}
