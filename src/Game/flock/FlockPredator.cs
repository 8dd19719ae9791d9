using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace FishFlock;

/// <summary>
/// Something fish flee from: every school set up while it is active steers away from it when closer
/// than <see cref="fleeRadius"/>. Shows its radius as a faint blue wire sphere among the debug shapes.
/// </summary>
public sealed class FlockPredator : Component
{
    /// <summary>Fish closer than this to the predator's position flee from it, in world units.</summary>
    public float fleeRadius = 10f;

    /// <summary>Whether the flee radius is drawn among the debug shapes.</summary>
    public bool drawGizmos = true;

    /// <summary>Colour of the flee-radius sphere.</summary>
    public static readonly Color GizmoColor = new(0f, 0f, 1f, 0.2f);

    protected override void OnDebugDraw(DebugDraw draw)
    {
        if (!drawGizmos) return;
        draw.WireSphere(Transform.Position, fleeRadius, GizmoColor);
    }
}
