using System.Numerics;
using Engine.Core;
using Engine.Tweening;

/// <summary>
/// Throws a token (a copy of <see cref="Coin"/> or <see cref="Fish"/>) from one transform to another
/// along a quadratic Bezier arc lifted 5 units above the midpoint of the line (so 2.5 units at its top),
/// in one second; the copy is destroyed when it lands. The ends are read once, at the throw. Counts are
/// not touched: callers change the stocks themselves before throwing. Main thread only.
/// </summary>
public class BeiSaiEr : SingletonMono<BeiSaiEr>
{
    /// <summary>Seconds a token flies.</summary>
    public const float FlightSeconds = 1f;

    /// <summary>Height of the control point above the midpoint of the line, world units.</summary>
    public const float ControlLift = 5f;

    /// <summary>Points sampled from the curve for the flight path, at t = 0.1 … 1.0.</summary>
    public const int PathPoints = 10;

    public SceneObject? Coin;
    public SceneObject? Fish;

    /// <summary>The point at <paramref name="t"/> of the quadratic Bezier curve from <paramref name="start"/> through <paramref name="center"/> to <paramref name="end"/>.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }

    /// <summary>Throws a coin token (<paramref name="isCoin"/>) or a fish token from <paramref name="trans"/> to <paramref name="target"/>.</summary>
    public void ThrowSelfCoin(Transform trans, Transform target, bool isCoin)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(target);
        var template = (isCoin ? Coin : Fish)
            ?? throw new InvalidOperationException($"The sale flight has no {(isCoin ? nameof(Coin) : nameof(Fish))} template.");
        var p0 = trans.Position;
        var p2 = target.Position;
        var c = (p0 + p2) * 0.5f + new Vector3(0f, ControlLift, 0f);
        var path = new Vector3[PathPoints];
        for (int k = 0; k < PathPoints; k++) path[k] = GetBezierPoint((k + 1) / (float)PathPoints, p0, c, p2);

        var token = World.Instantiate(template, p0, template.Transform.Rotation);
        token.Transform.TweenAlongPath(path, FlightSeconds, subdivisionsPerSegment: 10)
            .OnComplete(() => World.Destroy(token));
    }
}
