using Engine.Logging;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>
/// Runs each component's handlers exactly once per event and in order, tracks which lists it belongs
/// to, and dispatches the per-frame kinds of call. Every handler call is guarded: an exception is
/// logged as an error and the frame goes on.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly World _world;
    private readonly EngineLog _log;
    private readonly HandlerList _frame = new();
    private readonly HandlerList _afterFrame = new();
    private readonly HandlerList _physics = new();
    private readonly HandlerList _gui = new();
    private readonly HandlerList _debug = new();
    private readonly HandlerList _quit = new();
    private readonly List<Component> _pendingFirstFrame = new();
    private readonly List<Component> _firstFrameSnapshot = new();

    public ComponentLifecycle(World world, EngineLog log)
    {
        _world = world;
        _log = log;
    }

    public int FrameHandlerCount => _frame.Count;

    /// <summary>Runs creation (first time) and enable handlers for a component whose object is active in the hierarchy.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.State == ComponentState.Attached)
        {
            c.State = ComponentState.Created;
            Register(c);
            Guard(c, "creation", static x => x.OnCreated());
        }
        RefreshEnabled(c);
    }

    /// <summary>Runs the disable handler when due and stops the component's routines: its object stopped being active.</summary>
    public void Deactivate(Component c)
    {
        if (c.State == ComponentState.Attached || c.State == ComponentState.Destroyed) return;
        // Routines stop first, so that a disable handler that brings the object back keeps what it starts.
        _world.Routines.StopAll(c);
        RefreshEnabled(c);
    }

    /// <summary>Brings the enable notification in line with the component's current state.</summary>
    public void RefreshEnabled(Component c)
    {
        if (c.State == ComponentState.Attached || c.State == ComponentState.Destroyed) return;
        bool should = c.IsActiveAndEnabled;
        if (should && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Guard(c, "enable", static x => x.OnEnabled());
        }
        else if (!should && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, "disable", static x => x.OnDisabled());
        }
    }

    /// <summary>Runs the disable handler if the component is enabled and live.</summary>
    public void DisableForDestroy(Component c)
    {
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, "disable", static x => x.OnDisabled());
        }
    }

    /// <summary>Runs the destruction handler (only after creation) and takes the component out of every list.</summary>
    public void FinishDestroy(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        bool created = c.State != ComponentState.Attached;
        if (created) Guard(c, "destruction", static x => x.OnDestroyed());
        c.State = ComponentState.Destroyed;
        c.IsDestroyed = true;
        _world.Routines.StopAll(c);
        _world.Scheduler.Cancel(c, null);
        if (created) Unregister(c);
    }

    public void RunFirstFrame()
    {
        if (_pendingFirstFrame.Count == 0) return;
        _firstFrameSnapshot.Clear();
        _firstFrameSnapshot.AddRange(_pendingFirstFrame);
        foreach (var c in _firstFrameSnapshot)
        {
            if (c.State != ComponentState.Created || c.IsDestroyPending || !c.IsActiveAndEnabled) continue;
            c.State = ComponentState.Started;
            Guard(c, "first-frame", static x => x.OnFirstFrame());
        }
        _pendingFirstFrame.RemoveAll(static c => c.State != ComponentState.Created);
    }

    public void RunFrame()
    {
        foreach (var c in _frame.Snapshot())
        {
            if (Ready(c)) Guard(c, "per-frame", static x => x.OnFrame());
        }
    }

    public void RunAfterFrame()
    {
        foreach (var c in _afterFrame.Snapshot())
        {
            if (Ready(c)) Guard(c, "after-frame", static x => x.OnAfterFrame());
        }
    }

    public void RunPhysicsStep()
    {
        foreach (var c in _physics.Snapshot())
        {
            if (Ready(c)) Guard(c, "physics-step", static x => x.OnPhysicsStep());
        }
    }

    public void RunImmediateGui(ImmediateGui gui)
    {
        foreach (var c in _gui.Snapshot())
        {
            if (!Ready(c)) continue;
            try
            {
                c.OnImmediateGui(gui);
            }
            catch (Exception ex)
            {
                _log.Error($"GUI handler of {c} failed: {ex}");
            }
        }
    }

    public void RunDebugDraw(DebugDraw draw)
    {
        foreach (var c in _debug.Snapshot())
        {
            if (!Ready(c)) continue;
            try
            {
                c.OnDebugDraw(draw);
            }
            catch (Exception ex)
            {
                _log.Error($"Debug-draw handler of {c} failed: {ex}");
            }
        }
    }

    public void RunQuit()
    {
        foreach (var c in _quit.Snapshot())
        {
            if (c.State is ComponentState.Created or ComponentState.Started && !c.IsDestroyed) Guard(c, "quit", static x => x.OnQuit());
        }
    }

    /// <summary>Runs a trigger handler if the component takes calls now.</summary>
    public void NotifyTrigger(Component c, Physics.Collider other, bool entered)
    {
        if (c.State == ComponentState.Attached || c.State == ComponentState.Destroyed || c.IsDestroyPending || !c.IsActiveAndEnabled) return;
        try
        {
            if (entered) c.OnTriggerEntered(other);
            else c.OnTriggerLeft(other);
        }
        catch (Exception ex)
        {
            _log.Error($"Trigger {(entered ? "enter" : "leave")} handler of {c} failed: {ex}");
        }
    }

    private static bool Ready(Component c) =>
        c.State == ComponentState.Started && !c.IsDestroyPending && c.IsActiveAndEnabled;

    private void Register(Component c)
    {
        _pendingFirstFrame.Add(c);
        var h = c.Handlers;
        if ((h & HandlerMask.Frame) != 0) _frame.Add(c);
        if ((h & HandlerMask.AfterFrame) != 0) _afterFrame.Add(c);
        if ((h & HandlerMask.PhysicsStep) != 0) _physics.Add(c);
        if ((h & HandlerMask.ImmediateGui) != 0) _gui.Add(c);
        if ((h & HandlerMask.DebugDraw) != 0) _debug.Add(c);
        if ((h & HandlerMask.Quit) != 0) _quit.Add(c);
    }

    private void Unregister(Component c)
    {
        var h = c.Handlers;
        if ((h & HandlerMask.Frame) != 0) _frame.MarkDirty();
        if ((h & HandlerMask.AfterFrame) != 0) _afterFrame.MarkDirty();
        if ((h & HandlerMask.PhysicsStep) != 0) _physics.MarkDirty();
        if ((h & HandlerMask.ImmediateGui) != 0) _gui.MarkDirty();
        if ((h & HandlerMask.DebugDraw) != 0) _debug.MarkDirty();
        if ((h & HandlerMask.Quit) != 0) _quit.MarkDirty();
    }

    private void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            _log.Error($"The {what} handler of {c} failed: {ex}");
        }
    }
}
