using System.Numerics;

namespace Kest.Tweening;

/// <summary>Animates the world position, or the position relative to the parent, of its own object.</summary>
public sealed class KestTweenPositionDriver : KestTweenVector3DriverBase
{
    private bool _isLocal;

    /// <summary>Starts moving the world position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenPositionDriver DoMove(Vector3 target, float duration)
    {
        _isLocal = false;
        return Start(target, duration);
    }

    /// <summary>Starts moving the position relative to the parent to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenPositionDriver DoLocalMove(Vector3 target, float duration)
    {
        _isLocal = true;
        return Start(target, duration);
    }

    private KestTweenPositionDriver Start(Vector3 target, float duration)
    {
        Begin(target, duration);
        return this;
    }

    protected override Vector3 Current
    {
        get => _isLocal ? Transform.LocalPosition : Transform.Position;
        set
        {
            if (_isLocal) Transform.LocalPosition = value;
            else Transform.Position = value;
        }
    }
}
