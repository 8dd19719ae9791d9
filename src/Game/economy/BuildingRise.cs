using System.Numerics;
using Engine.Core;

/// <summary>
/// The short raise animation of a building when its group is unlocked: it grows out of the ground
/// with a small overshoot over <see cref="Duration"/> seconds. A building shown at load stands at once.
/// Idle (disabled) except while it plays.
/// </summary>
public class BuildingRise : Component
{
    /// <summary>Length of the raise, seconds of game time.</summary>
    public const float Duration = 0.8f;

    private float _elapsed;

    /// <summary>True while the raise plays.</summary>
    public bool IsPlaying => Enabled && _elapsed < Duration;

    protected override void OnCreated()
    {
        _elapsed = Duration;
        Enabled = false;
    }

    /// <summary>Starts the raise from a flat footprint.</summary>
    public void Play()
    {
        _elapsed = 0f;
        Transform.LocalScale = Shape(0f);
        Enabled = true;
    }

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        float t = Math.Min(_elapsed / Duration, 1f);
        Transform.LocalScale = Shape(t);
        if (t >= 1f) Enabled = false;
    }

    /// <summary>Scale at progress t: height eases out with an overshoot, the footprint widens from 70 %.</summary>
    private static Vector3 Shape(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        float up = t <= 0f ? 0.02f : 1f + c3 * u * u * u + c1 * u * u;
        float wide = 0.7f + 0.3f * MathF.Min(1f, t * 1.6f);
        return new Vector3(wide, MathF.Max(0.02f, up), wide);
    }
}
