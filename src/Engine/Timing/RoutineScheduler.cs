/*
 * Drives enumerator-based routines by calling MoveNext and turning each yielded value into a wait
 * condition. Start adds a routine to the list and hands it to Step, which runs it until it must
 * wait or ends. The two phase methods then copy the list, pass the routines whose condition is met
 * back to Step, and finally drop the ended ones. Stopping only changes the state on the handle, so
 * the loops test that state before going on.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;

namespace Engine.Timing;

/// <summary>
/// Runs timed routines for one world. A routine's first pass runs inside <see cref="Start"/>; later
/// passes run in the frame's routine phase (waits for a frame or for seconds) or in its end-of-frame
/// phase. Routines started or re-armed during a phase are first considered in the next one.
/// Main thread only.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Copy that the phases iterate, so a routine body may call Start, which adds to the main list,
    /// without breaking the enumeration.
    /// </summary>
    private readonly List<Routine> _snapshot = new();
    private readonly GameTime _time;
    private readonly EngineLog _log;
    private bool _inFrameEndPass;

    internal RoutineScheduler(GameTime time, EngineLog log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Number of routines that have not ended.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            // Ended routines stay listed until the next Compact, so the list's own count could be
            // too high.
            foreach (var r in _routines) if (r.Handle.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts <paramref name="body"/> for <paramref name="owner"/>; see <see cref="Component.StartRoutine"/>.</summary>
    public RoutineHandle Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(owner);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            _log.Error($"Cannot start a routine on {owner}: its object is inactive.");
            handle.State = RoutineState.Stopped;
            return handle;
        }
        var routine = new Routine(handle, body);
        // Listed before its first pass, so a StopAll called from inside that pass finds it too.
        // The pass may also end the routine, so the returned handle need not be running.
        _routines.Add(routine);
        Step(routine);
        return handle;
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Handle.Owner, owner)) r.Handle.Stop();
        }
    }

    internal void RunFramePhase()
    {
        Snapshot();
        int frame = _time.FrameCount;
        double now = _time.Now;
        foreach (var r in _snapshot)
        {
            if (!r.Handle.IsRunning || OwnerLeaving(r)) continue;
            // Seconds needs both tests: a wait of 0 still resumes no earlier than the next frame.
            // Handle has no frame test, so a waiter placed after the awaited routine in the
            // snapshot resumes in the same pass in which that one ends. FrameEnd falls to the
            // default and is left to the other phase.
            bool due = r.Kind switch
            {
                WaitKind.NextFrame => frame >= r.TargetFrame,
                WaitKind.Seconds => frame >= r.TargetFrame && now + GameTime.DueTolerance >= r.ResumeAt,
                WaitKind.Handle => r.Awaited is null || !r.Awaited.IsRunning,
                _ => false,
            };
            if (due) Step(r);
        }
        Compact();
    }

    internal void RunFrameEndPhase()
    {
        Snapshot();
        int frame = _time.FrameCount;
        _inFrameEndPass = true;
        try
        {
            foreach (var r in _snapshot)
            {
                if (r.Handle.IsRunning && !OwnerLeaving(r) && r.Kind == WaitKind.FrameEnd && frame >= r.TargetFrame) Step(r);
            }
        }
        finally
        {
            _inFrameEndPass = false;
        }
        Compact();
    }

    /// <summary>Routines of a component whose destruction is pending do not resume; the destruction stops them.</summary>
    private static bool OwnerLeaving(Routine r) => r.Handle.Owner is { IsDestroyPending: true };

    private void Snapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
    }

    private void Compact() => _routines.RemoveAll(r => !r.Handle.IsRunning);

    /// <summary>
    /// Loops so that entering or finishing a nested enumerator, or yielding an ended handle, costs
    /// no frame; it returns only once a wait is set or the routine has ended.
    /// </summary>
    private void Step(Routine r)
    {
        while (r.Handle.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it on the stack cannot catch it.
                _log.Error($"Routine of {r.Handle.Owner?.ToString() ?? "the engine"} failed: {ex}");
                r.Handle.State = RoutineState.Faulted;
                return;
            }

            if (!r.Handle.IsRunning) return; // stopped from inside its own pass
            if (!moved)
            {
                // The finished enumerator gives way to the one that yielded it, which carries on
                // at once; an empty stack means the outermost body is done.
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Handle.State = RoutineState.Completed;
                    return;
                }
                continue;
            }

            int frame = _time.FrameCount;
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    r.Kind = WaitKind.NextFrame;
                    r.TargetFrame = frame + 1;
                    return;
                case Wait.SecondsWait s:
                    r.Kind = WaitKind.Seconds;
                    r.TargetFrame = frame + 1;
                    r.ResumeAt = _time.Now + s.Duration;
                    return;
                case Wait.FrameEndWait:
                    r.Kind = WaitKind.FrameEnd;
                    // Yielded in frame 7 before the end-of-frame pass, this resumes in frame 7;
                    // yielded during that pass, in frame 8.
                    r.TargetFrame = _inFrameEndPass ? frame + 1 : frame;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    r.Kind = WaitKind.Handle;
                    r.Awaited = other;
                    if (!other.IsRunning) continue;
                    return;
                default:
                    r.Kind = WaitKind.NextFrame;
                    r.TargetFrame = frame + 1;
                    return;
            }
        }
    }

    private enum WaitKind
    {
        NextFrame,
        Seconds,
        FrameEnd,
        Handle,
    }

    private sealed class Routine(RoutineHandle handle, IEnumerator body)
    {
        public RoutineHandle Handle { get; } = handle;
        /// <summary>
        /// The body sits at the bottom and the innermost nested enumerator on top; only the top one
        /// is advanced.
        /// </summary>
        public Stack<IEnumerator> Stack { get; } = new(new[] { body });
        public WaitKind Kind;
        public int TargetFrame;
        public double ResumeAt;
        public RoutineHandle? Awaited;
    }
}
