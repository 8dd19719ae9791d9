using Engine.Core;

namespace Engine.Timing;

/// <summary>Handle of a delayed or repeating call by name. Main thread only.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, string methodName, Action action, double due, float period, long sequence)
    {
        Owner = owner;
        MethodName = methodName;
        Action = action;
        Due = due;
        Period = period;
        Sequence = sequence;
    }

    /// <summary>The component whose method is called; its destruction cancels the call.</summary>
    public Component Owner { get; }

    /// <summary>Name of the method called, as given to the scheduling call; used to cancel by name.</summary>
    public string MethodName { get; }

    /// <summary>Game time of the next call, in seconds since start.</summary>
    public double Due { get; internal set; }

    /// <summary>Seconds between calls; 0 for a one-off call.</summary>
    public float Period { get; }

    /// <summary>Where the call stands; a repeating call stays pending until cancelled.</summary>
    public ScheduledCallState State { get; internal set; } = ScheduledCallState.Pending;

    internal Action Action { get; }

    internal long Sequence { get; }

    /// <summary>Cancels the call if it is still pending.</summary>
    public void Cancel()
    {
        if (State == ScheduledCallState.Pending) State = ScheduledCallState.Cancelled;
    }
}
