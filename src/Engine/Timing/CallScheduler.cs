/*
 * Resolves a method name on a component to a delegate and keeps it in a list with a due time until
 * it has run or been cancelled. RunDue copies the due entries to a second list, sorts them and
 * runs them from there, so an action may schedule or cancel calls during the pass. A call
 * scheduled by an action waits for the next RunDue, even with zero delay.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.Logging;

namespace Engine.Timing;

/// <summary>
/// Delayed and repeating calls of a component's own parameterless operation by name, in game time.
/// Due calls run in the frame's routine phase in order of due time (then of scheduling). A repeating
/// call that fell behind runs once for every period that has passed. Main thread only.
/// </summary>
public sealed class CallScheduler
{
    /// <summary>
    /// Shared by all schedulers; a failed lookup is cached as null, so the same wrong name throws
    /// again without a new search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<ScheduledCall> _due = new();
    private readonly GameTime _time;
    private readonly EngineLog _log;
    private long _sequence;

    internal CallScheduler(GameTime time, EngineLog log)
    {
        _time = time;
        _log = log;
    }

    internal ScheduledCall Schedule(Component owner, string methodName, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key => Resolve(key.Item1, key.Item2))
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless operation named '{methodName}'.", nameof(methodName));
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        var call = new ScheduledCall(owner, methodName, action, _time.Now + Math.Max(0f, delay), period, _sequence++);
        _calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var c in _calls)
        {
            // The entry stays in the list, so cancelling doesn't disturb a pass in progress;
            // RunDue sweeps it out later.
            if (ReferenceEquals(c.Owner, owner) && (methodName is null || c.MethodName == methodName)) c.Cancel();
        }
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        foreach (var c in _calls)
        {
            if (c.State == ScheduledCallState.Pending && ReferenceEquals(c.Owner, owner) && (methodName is null || c.MethodName == methodName)) return true;
        }
        return false;
    }

    internal void RunDue()
    {
        double now = _time.Now + GameTime.DueTolerance;
        _due.Clear();
        foreach (var c in _calls)
        {
            if (c.State == ScheduledCallState.Pending && c.Due <= now) _due.Add(c);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var c in _due)
        {
            // With period 0.5, due 1.0 and now 2.1, this runs for 1.0, 1.5 and 2.0 and leaves the
            // due time at 2.5. Checking the state each round lets an action stop its own remaining
            // repeats.
            while (c.State == ScheduledCallState.Pending && c.Due <= now)
            {
                // A component asked to be destroyed this frame gets no further calls.
                if (c.Owner.IsDestroyed || c.Owner.IsDestroyPending)
                {
                    c.State = ScheduledCallState.Cancelled;
                    break;
                }
                // Updated before the action runs, so one that throws is not retried for the same
                // due time, and a one-shot no longer counts as pending inside its own action.
                if (c.Period > 0f) c.Due += c.Period;
                else c.State = ScheduledCallState.Done;
                try
                {
                    c.Action();
                }
                catch (Exception ex)
                {
                    _log.Error($"Delayed call {c.Owner.GetType().Name}.{c.MethodName} failed: {ex}");
                }
            }
        }
        _calls.RemoveAll(static c => c.State != ScheduledCallState.Pending);
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Reflection doesn't return a base class's private methods through a derived type, so
            // each level is searched for its own declarations, most derived first.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
