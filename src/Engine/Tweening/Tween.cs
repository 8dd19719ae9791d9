using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A running animation of one value of a <see cref="Transform"/>, and the caller's handle on it.
/// Made by the start operations of <see cref="TransformTweens"/>; advanced by the world's tween runner
/// once per frame in the per-frame phase with the frame's game time (<see cref="Engine.Timing.GameTime.DeltaTime"/>, so a time
/// scale of 0 freezes it), starting with the frame after the one that started it. A tween keeps
/// running while its object is inactive; it ends quietly (state <see cref="TweenState.Killed"/>, no
/// callback) once its object is destroyed. Main thread only.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    private protected Tween(Transform target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        Duration = duration > 0f ? duration : 0f;
        StartFrame = target.SceneObject.World.Time.FrameCount;
    }

    /// <summary>The transform being animated.</summary>
    public Transform Target { get; }

    /// <summary>Length in seconds of game time; 0 means the end value is written on the first update.</summary>
    public float Duration { get; }

    /// <summary>Seconds of game time the tween has advanced, from 0 up to <see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Progress curve; <see cref="EasingCurves.Default"/> unless changed. May be changed while running.</summary>
    public Easing Easing { get; set; } = EasingCurves.Default;

    /// <summary>Running until the tween completes or is killed; it does not run again afterwards.</summary>
    public TweenState State { get; private set; } = TweenState.Running;

    /// <summary>True while the tween still advances.</summary>
    public bool IsRunning => State == TweenState.Running;

    /// <summary>Frame in which the tween was started; it first advances in the frame after.</summary>
    internal int StartFrame { get; }

    /// <summary>
    /// Sets the one action run when the tween completes, replacing any earlier one (null clears it).
    /// It runs once, inside the runner's update, after the end value has been written.
    /// </summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Sets <see cref="Easing"/> and returns the tween, for chaining after a start.</summary>
    public Tween WithEasing(Easing easing)
    {
        Easing = easing;
        return this;
    }

    /// <summary>
    /// Ends a running tween now. With <paramref name="complete"/> the end value is written and the
    /// completion action runs inside this call; without it the value stays where it is and the action
    /// never runs. Does nothing once the tween has ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (State != TweenState.Running) return;
        if (complete && Target.SceneObject.IsAlive())
        {
            Elapsed = Duration;
            Apply(1f);
            Finish();
        }
        else
        {
            End(TweenState.Killed);
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; completes when the duration is used up.</summary>
    internal void Advance(float dt)
    {
        if (!Target.SceneObject.IsAlive())
        {
            End(TweenState.Killed);
            return;
        }
        Elapsed += dt;
        if (Elapsed >= Duration)
        {
            Elapsed = Duration;
            Apply(1f);
            Finish();
            return;
        }
        Apply(EasingCurves.Evaluate(Easing, Elapsed / Duration));
    }

    /// <summary>Writes the value at eased progress <paramref name="progress"/>; exactly the end value at 1.</summary>
    private protected abstract void Apply(float progress);

    private void Finish()
    {
        var action = _onComplete;
        End(TweenState.Completed);
        action?.Invoke();
    }

    private void End(TweenState state)
    {
        State = state;
        _onComplete = null;
    }
}
