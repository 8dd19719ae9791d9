using System.Numerics;

namespace Kest.Tweening;

/// <summary>Animates the world position, or the position relative to the parent, of its own object.</summary>
public sealed class KestTweenPositionDriver : KestTweenDriverBase
{
    private Vector3 _target;
    private Vector3 _speed;
    private bool _isLocal;

    /// <summary>Starts moving the world position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenPositionDriver DoMove(Vector3 target, float duration)
    {
        _isLocal = false;
        return Begin(target, duration);
    }

    /// <summary>Starts moving the position relative to the parent to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenPositionDriver DoLocalMove(Vector3 target, float duration)
    {
        _isLocal = true;
        return Begin(target, duration);
    }

    private KestTweenPositionDriver Begin(Vector3 target, float duration)
    {
        tweenDuration = duration;
        _target = target;
        _speed = (target - Current) / duration;
        return this;
    }

    private Vector3 Current
    {
        get => _isLocal ? Transform.LocalPosition : Transform.Position;
        set
        {
            if (_isLocal) Transform.LocalPosition = value;
            else Transform.Position = value;
        }
    }

    protected override void OnFrame()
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
