using Engine.Core;

namespace Kest.Tweening;

/// <summary>
/// Common state of the tween drivers: the time left of the running tween and the completion action.
/// A driver lives on the object whose value it animates; each kind of driver moves its value at a
/// constant rate in its own per-frame step (game time, so a time scale of 0 freezes it), snaps it onto
/// the target in the frame where the time runs out, and then runs the completion action. While the
/// object is inactive the driver makes no progress. Main thread only.
/// </summary>
public abstract class KestTweenDriverBase : Component
{
    /// <summary>Seconds left of the running tween; 0 or less means the driver is idle.</summary>
    public float tweenDuration;

    private Action? _onComplete;

    /// <summary>
    /// Stores the action run when the current tween reaches its target, replacing any earlier one.
    /// Call it after the entry point that starts the tween: the entry points clear the action.
    /// The action stays stored after it has run.
    /// </summary>
    public KestTweenDriverBase OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Forgets the completion action.</summary>
    public KestTweenDriverBase ClearCompleteAction()
    {
        _onComplete = null;
        return this;
    }

    /// <summary>Runs the completion action if one is stored; called by a driver right after its final snap.</summary>
    protected void InvokeCompleteAction() => _onComplete?.Invoke();
}
