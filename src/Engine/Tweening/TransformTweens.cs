using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Start operations of the engine's tweening library. Each reads the start value now, returns the
/// running <see cref="Tween"/> (eased with <see cref="EasingCurves.Default"/>, an ease-out quadratic,
/// unless changed) and leaves the advancing to the world's runner, which updates it in the per-frame
/// phase from the next frame on, with game time. Durations are seconds of game time; 0 or less writes
/// the end value on the first update. Several tweens may run on one transform; the later one then
/// writes last. Main thread only.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position in a straight line to <paramref name="target"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 target, float duration) =>
        Start(new PositionTween(transform, target, duration, local: false));

    /// <summary>Moves the position relative to the parent in a straight line to <paramref name="target"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 target, float duration) =>
        Start(new PositionTween(transform, target, duration, local: true));

    /// <summary>
    /// Moves the world position along a smooth curve (<see cref="CatmullRomPath"/>) that starts at the
    /// current position and passes through <paramref name="points"/> in order, ending exactly on the
    /// last. The speed along the curve is even (by a length table of
    /// <paramref name="subdivisionsPerSegment"/> samples per segment) before easing. The points are
    /// copied; later changes to the list do not bend the flight.
    /// </summary>
    /// <exception cref="ArgumentException">No points were given.</exception>
    public static Tween TweenAlongPath(this Transform transform, IReadOnlyList<Vector3> points, float duration, int subdivisionsPerSegment = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path tween needs at least one point.", nameof(points));
        var nodes = new Vector3[points.Count + 1];
        nodes[0] = transform.Position;
        for (int i = 0; i < points.Count; i++) nodes[i + 1] = points[i];
        return Start(new PathTween(transform, new CatmullRomPath(nodes, subdivisionsPerSegment), duration));
    }

    /// <summary>
    /// Ends every running tween of <paramref name="transform"/> (see <see cref="Tween.Kill"/>) and
    /// returns how many there were.
    /// </summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = transform.SceneObject.World.GetService<TweenRunner>();
        return runner.IsAlive() ? runner.KillAll(transform, complete) : 0;
    }

    /// <summary>Tweens of <paramref name="world"/> that are running or ended in the current frame and not yet dropped.</summary>
    public static int ActiveTweenCount(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var runner = world.GetService<TweenRunner>();
        return runner.IsAlive() ? runner.Count : 0;
    }

    private static Tween Start(Tween tween)
    {
        TweenRunner.For(tween.Target.SceneObject.World).Add(tween);
        return tween;
    }
}
