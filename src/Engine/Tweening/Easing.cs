namespace Engine.Tweening;

/// <summary>
/// Shape of a tween's progress over its duration. Every curve maps 0 to 0 and 1 to 1 and never
/// leaves [0, 1] in between.
/// </summary>
public enum Easing
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>
    /// Quadratic ease-out, <c>1 − (1 − t)²</c>: starts at twice the mean speed and slows to a stop.
    /// The library's default.
    /// </summary>
    OutQuad,

    /// <summary>Quadratic ease-in, <c>t²</c>: starts at rest and speeds up.</summary>
    InQuad,

    /// <summary>Quadratic ease-in-out: accelerates over the first half, decelerates over the second.</summary>
    InOutQuad,

    /// <summary>Smoothstep, <c>t²(3 − 2t)</c>: gentle start and stop.</summary>
    SmoothStep,
}
