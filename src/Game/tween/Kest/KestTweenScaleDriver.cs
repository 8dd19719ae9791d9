using System.Numerics;

namespace Kest.Tweening;

/// <summary>Animates the local scale of its own object.</summary>
public sealed class KestTweenScaleDriver : KestTweenVector3DriverBase
{
    protected override Vector3 Current
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Starts moving the local scale from its current value to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenScaleDriver DoScale(Vector3 target, float duration)
    {
        Begin(target, duration);
        return this;
    }
}
