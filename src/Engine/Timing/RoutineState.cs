namespace Engine.Timing;

/// <summary>State of a timed routine.</summary>
public enum RoutineState
{
    /// <summary>Waiting to resume.</summary>
    Running,

    /// <summary>Ran to its end.</summary>
    Completed,

    /// <summary>Stopped by its handle, by its owner's deactivation or destruction.</summary>
    Stopped,

    /// <summary>Threw; the exception was logged and the routine ended.</summary>
    Faulted,
}
