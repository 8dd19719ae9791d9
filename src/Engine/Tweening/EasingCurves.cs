namespace Engine.Tweening;

/// <summary>Evaluates <see cref="Easing"/> curves. Pure functions, safe on any thread.</summary>
public static class EasingCurves
{
    /// <summary>The easing a tween gets when its caller sets none: <see cref="Easing.OutQuad"/>.</summary>
    public const Easing Default = Easing.OutQuad;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/>; <paramref name="t"/> is clamped to
    /// [0, 1] first, so the result is exactly 0 at the start and exactly 1 at the end.
    /// </summary>
    public static float Evaluate(Easing easing, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (easing)
        {
            case Easing.OutQuad:
                {
                    float u = 1f - t;
                    return 1f - u * u;
                }
            case Easing.InQuad:
                return t * t;
            case Easing.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                {
                    float u = 1f - t;
                    return 1f - 2f * u * u;
                }
            case Easing.SmoothStep:
                return t * t * (3f - 2f * t);
            default:
                return t;
        }
    }
}
