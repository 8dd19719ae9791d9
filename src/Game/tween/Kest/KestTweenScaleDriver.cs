using System.Numerics;

namespace Kest.Tweening;

/// <summary>Animates the local scale of its own object.</summary>
public sealed class KestTweenScaleDriver : KestTweenDriverBase
{
    private Vector3 _target;
    private Vector3 _speed;

    /// <summary>Starts moving the local scale from its current value to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenScaleDriver DoScale(Vector3 target, float duration)
    {
        tweenDuration = duration;
        _target = target;
        _speed = (target - Transform.LocalScale) / duration;
        return this;
    }

    protected override void OnFrame()
    {
        if (tweenDuration <= 0f) return;
        float dt = Time.DeltaTime;
        Transform.LocalScale += _speed * dt;
        tweenDuration -= dt;
        if (tweenDuration > 0f) return;
        Transform.LocalScale = _target;
        InvokeCompleteAction();
    }
}
