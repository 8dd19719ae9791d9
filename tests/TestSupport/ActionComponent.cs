/*
 * Passes the engine's handler calls on to actions that a test assigns. Each override looks up its
 * property at the moment of the call, so an action can be set, replaced or cleared between frames,
 * but one assigned after its handler has run waits for the next call.
 */
using Engine.Core;

namespace TestSupport;

/// <summary>A component whose handlers run the actions a test assigns; unassigned handlers do nothing.</summary>
public class ActionComponent : Component
{
    public Action? Created { get; set; }
    public Action? EnabledAction { get; set; }
    public Action? Disabled { get; set; }
    public Action? FirstFrame { get; set; }
    public Action? Frame { get; set; }
    public Action? AfterFrame { get; set; }
    public Action? PhysicsStep { get; set; }
    public Action? Destroyed { get; set; }

    /// <summary>
    /// An exception from the action leaves through the handler to its caller.
    /// </summary>
    protected internal override void OnCreated() => Created?.Invoke();
    protected internal override void OnEnabled() => EnabledAction?.Invoke();
    protected internal override void OnDisabled() => Disabled?.Invoke();
    protected internal override void OnFirstFrame() => FirstFrame?.Invoke();
    protected internal override void OnFrame() => Frame?.Invoke();
    protected internal override void OnAfterFrame() => AfterFrame?.Invoke();
    protected internal override void OnPhysicsStep() => PhysicsStep?.Invoke();
    protected internal override void OnDestroyed() => Destroyed?.Invoke();
}
