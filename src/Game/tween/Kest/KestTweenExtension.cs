using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Kest.Tweening;

/// <summary>
/// Entry points for code outside the library. Each finds the object's driver of the right kind (adding
/// one the first time), starts it, clears its completion action and returns it; chain
/// <see cref="KestTweenDriverBase.OnComplete"/> after the call to be told of the end.
/// </summary>
public static class KestTweenExtension
{
    /// <summary>Grows or shrinks the local scale of <paramref name="transform"/>'s object to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public static KestTweenScaleDriver KestTweenDoScale(this Transform transform, Vector3 target, float duration)
    {
        var obj = transform.SceneObject;
        var driver = obj.Get<KestTweenScaleDriver>() ?? obj.Add<KestTweenScaleDriver>();
        driver.DoScale(target, duration);
        driver.ClearCompleteAction();
        return driver;
    }

    /// <summary>Fades the opacity of <paramref name="image"/> to <paramref name="targetFade"/> over <paramref name="duration"/> seconds; red, green and blue stay.</summary>
    public static KestTweenColorDriver KestTweenDoFade(this Image image, float targetFade, float duration)
    {
        var obj = image.SceneObject;
        var driver = obj.Get<KestTweenColorDriver>() ?? obj.Add<KestTweenColorDriver>();
        driver.DoFade(targetFade, duration);
        driver.ClearCompleteAction();
        return driver;
    }
}
