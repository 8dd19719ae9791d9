using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Kest.Tweening;

/// <summary>Animates the anchored position of the UI rectangle on its own object.</summary>
public sealed class KestTweenAnchorPosDriver : KestTweenDriverBase
{
    private LayoutRect? _rectTransform;
    private Vector2 _target;
    private Vector2 _speed;

    private LayoutRect rectTransform
    {
        get
        {
            if (!_rectTransform.IsAlive()) _rectTransform = Get<LayoutRect>();
            return _rectTransform ?? throw new InvalidOperationException($"The anchored-position tween on '{Name}' needs a UI rectangle on the same object.");
        }
    }

    /// <summary>Starts moving the anchored position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenAnchorPosDriver DoAnchorPos(Vector2 target, float duration)
    {
        tweenDuration = duration;
        _target = target;
        _speed = (target - rectTransform.AnchoredPosition) / duration;
        return this;
    }

    /// <summary>Anchored x to <paramref name="targetX"/>; the current anchored y is kept as target.</summary>
    internal KestTweenAnchorPosDriver DoAnchorPosX(float targetX, float duration) =>
        DoAnchorPos(new Vector2(targetX, rectTransform.AnchoredPosition.Y), duration);

    /// <summary>Anchored y to <paramref name="targetY"/>; the current anchored x is kept as target.</summary>
    internal KestTweenAnchorPosDriver DoAnchorPosY(float targetY, float duration) =>
        DoAnchorPos(new Vector2(rectTransform.AnchoredPosition.X, targetY), duration);

    protected override void OnFrame()
    {
        if (tweenDuration <= 0f) return;
        float dt = Time.DeltaTime;
        var rect = rectTransform;
        rect.AnchoredPosition += _speed * dt;
        tweenDuration -= dt;
        if (tweenDuration > 0f) return;
        rect.AnchoredPosition = _target;
        InvokeCompleteAction();
    }
}
