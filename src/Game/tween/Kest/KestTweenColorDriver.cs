using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Kest.Tweening;

/// <summary>
/// Animates the colour of the UI image on its own object. It integrates its own running colour and
/// writes it to the image every frame, so colour changes made by other code during the tween are
/// overwritten.
/// </summary>
public sealed class KestTweenColorDriver : KestTweenDriverBase
{
    private Color _target;
    private Vector4 _speed;
    private Image? _image;
    private Vector4 _nowColor;
    private Vector4 _targetColor;

    /// <summary>Starts moving the image colour from its current value to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    internal KestTweenColorDriver DoColor(Color target, float duration)
    {
        var image = Image;
        tweenDuration = duration;
        _target = target;
        _targetColor = target.ToVector4();
        _nowColor = image.Color.ToVector4();
        _speed = (_targetColor - _nowColor) / duration;
        return this;
    }

    /// <summary>Starts moving the image's opacity to <paramref name="targetFade"/>; red, green and blue stay as they are.</summary>
    internal KestTweenColorDriver DoFade(float targetFade, float duration) =>
        DoColor(Image.Color.WithAlpha(targetFade), duration);

    private Image Image
    {
        get
        {
            if (!_image.IsAlive()) _image = Get<Image>();
            return _image ?? throw new InvalidOperationException($"The colour tween on '{Name}' needs a UI image on the same object.");
        }
    }

    protected override void OnFrame()
    {
        if (tweenDuration <= 0f) return;
        float dt = Time.DeltaTime;
        _nowColor += _speed * dt;
        var image = Image;
        image.Color = ToColor(_nowColor);
        tweenDuration -= dt;
        if (tweenDuration > 0f) return;
        image.Color = ToColor(_targetColor);
        InvokeCompleteAction();
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
