using System.Numerics;

namespace FishFlock;

/// <summary>A predator's position and flee radius as captured on the main thread for a pass; dead predators are skipped.</summary>
internal struct PredatorPoint
{
    public Vector3 position;

    public float fleeRadius;

    public bool alive;
}
