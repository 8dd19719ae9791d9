using Engine.Core;

namespace Engine.Timing;

/// <summary>Handle of a started routine: its state and a way to stop it. Main thread only.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner)
    {
        Owner = owner;
    }

    /// <summary>The component that started the routine.</summary>
    public Component? Owner { get; }

    /// <summary>Where the routine stands; leaves <see cref="RoutineState.Running"/> once, never to return.</summary>
    public RoutineState State { get; internal set; } = RoutineState.Running;

    /// <summary>True while the routine has not ended.</summary>
    public bool IsRunning => State == RoutineState.Running;

    /// <summary>Stops the routine; it will not resume. A routine that has ended is left as it is.</summary>
    public void Stop()
    {
        if (State == RoutineState.Running) State = RoutineState.Stopped;
    }
}
