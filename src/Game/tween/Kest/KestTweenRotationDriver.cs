using System.Numerics;

namespace Kest.Tweening;

/// <summary>
/// Animates the world or local Euler angles (degrees) of its own object, each angle linearly and
/// without wrapping: from 350° to 10° it turns back through −340°, not forward through 20°.
/// </summary>
public sealed class KestTweenRotationDriver : KestTweenVector3DriverBase
{
    private bool _isLocal;

    /// <summary>Starts turning the world Euler angles to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenRotationDriver DoEuler(Vector3 target, float duration)
    {
        _isLocal = false;
        return Start(target, duration);
    }

    /// <summary>World x angle to <paramref name="targetX"/>; the current world y and z angles are kept as targets.</summary>
    internal KestTweenRotationDriver DoEulerX(float targetX, float duration)
    {
        var e = Transform.EulerAngles;
        return DoEuler(new Vector3(targetX, e.Y, e.Z), duration);
    }

    /// <summary>World y angle to <paramref name="targetY"/>; the current world x and z angles are kept as targets.</summary>
    internal KestTweenRotationDriver DoEulerY(float targetY, float duration)
    {
        var e = Transform.EulerAngles;
        return DoEuler(new Vector3(e.X, targetY, e.Z), duration);
    }

    /// <summary>World z angle to <paramref name="targetZ"/>; the current world x and y angles are kept as targets.</summary>
    internal KestTweenRotationDriver DoEulerZ(float targetZ, float duration)
    {
        var e = Transform.EulerAngles;
        return DoEuler(new Vector3(e.X, e.Y, targetZ), duration);
    }

    /// <summary>Starts turning the Euler angles relative to the parent to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenRotationDriver DoLocalEuler(Vector3 target, float duration)
    {
        _isLocal = true;
        return Start(target, duration);
    }

    /// <summary>Local x angle to <paramref name="targetX"/>; the current local y and z angles are kept as targets.</summary>
    internal KestTweenRotationDriver DoLocalEulerX(float targetX, float duration)
    {
        var e = Transform.LocalEulerAngles;
        return DoLocalEuler(new Vector3(targetX, e.Y, e.Z), duration);
    }

    /// <summary>Local y angle to <paramref name="targetY"/>; the current local x and z angles are kept as targets.</summary>
    internal KestTweenRotationDriver DoLocalEulerY(float targetY, float duration)
    {
        var e = Transform.LocalEulerAngles;
        return DoLocalEuler(new Vector3(e.X, targetY, e.Z), duration);
    }

    /// <summary>Local z angle to <paramref name="targetZ"/>; the current local x and y angles are kept as targets.</summary>
    internal KestTweenRotationDriver DoLocalEulerZ(float targetZ, float duration)
    {
        var e = Transform.LocalEulerAngles;
        return DoLocalEuler(new Vector3(e.X, e.Y, targetZ), duration);
    }

    private KestTweenRotationDriver Start(Vector3 target, float duration)
    {
        Begin(target, duration);
        return this;
    }

    protected override Vector3 Current
    {
        get => _isLocal ? Transform.LocalEulerAngles : Transform.EulerAngles;
        set
        {
            if (_isLocal) Transform.LocalEulerAngles = value;
            else Transform.EulerAngles = value;
        }
    }
}
