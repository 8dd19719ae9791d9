using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Debug shapes for one frame, in world units: lines, wire boxes and wire spheres. Filled during the
/// drawing phase by components' debug-draw handlers while debug shapes are shown, drawn over the
/// scene, then cleared. Main thread only.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugShape> _shapes = new();

    /// <summary>Shapes recorded this frame, in order.</summary>
    public IReadOnlyList<DebugShape> Shapes => _shapes;

    /// <summary>Whether debug shapes are shown (toggled with F3 in the window).</summary>
    public bool Visible { get; set; }

    /// <summary>A line segment from <paramref name="from"/> to <paramref name="to"/> in world units, for this frame only.</summary>
    public void Line(Vector3 from, Vector3 to, Color color) =>
        _shapes.Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, color));

    /// <summary>A box outline around <paramref name="center"/> with full edge lengths <paramref name="size"/>, turned by <paramref name="rotation"/>.</summary>
    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        _shapes.Add(new DebugShape(DebugShapeKind.WireBox, center, size, rotation, color));

    /// <summary>An axis-aligned box outline around <paramref name="center"/> with full edge lengths <paramref name="size"/>.</summary>
    public void WireBox(Vector3 center, Vector3 size, Color color) => WireBox(center, size, Quaternion.Identity, color);

    /// <summary>A sphere outline (three great circles) of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public void WireSphere(Vector3 center, float radius, Color color) =>
        _shapes.Add(new DebugShape(DebugShapeKind.WireSphere, center, new Vector3(radius), Quaternion.Identity, color));

    internal void Clear() => _shapes.Clear();
}
