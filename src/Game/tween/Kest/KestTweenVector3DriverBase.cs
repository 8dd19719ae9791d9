using System.Numerics;

namespace Kest.Tweening;

/// <summary>
/// Shared step of the drivers that animate a three-component value of their object (position, Euler
/// angles, scale): a constant rate from the value at the start to the target, the exact target written in
/// the frame the duration runs out, then the completion action.
/// </summary>
public abstract class KestTweenVector3DriverBase : KestTweenDriverBase
{
    private Vector3 _target;
    private Vector3 _speed;

    /// <summary>The animated value as the object holds it now.</summary>
    protected abstract Vector3 Current { get; set; }

    /// <summary>Aims at <paramref name="target"/>, reached after <paramref name="duration"/> seconds at a constant rate from <see cref="Current"/>.</summary>
    protected void Begin(Vector3 target, float duration)
    {
        tweenDuration = duration;
        _target = target;
        _speed = (target - Current) / duration;
    }

    protected sealed override void OnFrame()
    {
        if (tweenDuration <= 0f) return;
        float dt = Time.DeltaTime;
        Current += _speed * dt;
        tweenDuration -= dt;
        if (tweenDuration > 0f) return;
        Current = _target;
        InvokeCompleteAction();
    }
}
