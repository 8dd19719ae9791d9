using System.Numerics;

namespace FishFlock;

/// <summary>The controller values one pass of the rules reads, captured together so a pass sees one consistent set.</summary>
internal struct FlockPassSettings
{
    public FishMovementAxis axis;

    public int lookAheadSteps;

    /// <summary>Length of the obstacle-avoidance vector.</summary>
    public float force;

    public Vector3 groupAnchor;

    /// <summary>The smoothed radius within which other fish count as neighbours.</summary>
    public float neighbourRadius;

    /// <summary>The configured neighbour distance: the falloff length of separation.</summary>
    public float neighbourDistance;

    /// <summary>Time step of the pass, in seconds.</summary>
    public float deltaTime;
}
