using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A polyline through <see cref="Points"/>, drawn as a flat band of <see cref="Width"/> world units that
/// turns to face the camera. Points are world positions, or positions in the object's own space when
/// <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineVisual : Renderer
{
    /// <summary>A line with its own white unlit material.</summary>
    public LineVisual()
    {
        Material = new Material(Color.White, ShaderKind.Unlit, "Line");
    }

    /// <summary>The points the line passes through, in order; changes show from the next drawing phase.</summary>
    public List<Vector3> Points { get; set; } = new();

    /// <summary>Band width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>Multiplied with the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True: <see cref="Points"/> are world positions; false: they are in the object's local space and follow it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPoints()
    {
        if (UseWorldSpace)
        {
            foreach (var p in Points) yield return p;
            yield break;
        }
        var m = Transform.LocalToWorld;
        foreach (var p in Points) yield return Vector3.Transform(p, m);
    }
}
