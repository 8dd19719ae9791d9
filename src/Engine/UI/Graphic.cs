using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the UI elements that draw something in their <see cref="LayoutRect"/>: a colour, and
/// whether presses stop at it (<see cref="RaycastTarget"/>). Drawn with the alpha of the <see cref="OpacityGroup"/>s
/// above it.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The draw item this graphic was given last; handed back while free, so its arrays already fit.</summary>
    internal UiDrawItem? LastDrawItem { get; set; }

    /// <summary>Tint; its alpha is multiplied by the opacity groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on it is caught (by it or a button above it) rather than passing through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (added on first use).</summary>
    public LayoutRect LayoutRect => LayoutRect.Of(SceneObject);

    /// <summary>The nearest canvas on this object or above it, or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetInParent<Canvas>();

    /// <summary>The colour actually drawn: <see cref="Color"/> with the alpha of the opacity groups above.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            return c with { A = c.A * OpacityGroup.AlphaFor(SceneObject) };
        }
    }

    /// <summary>
    /// True when the screen point (pixels, bottom-left origin) falls inside the rectangle as drawn by
    /// <paramref name="camera"/> (null: an overlay canvas, where world units are pixels).
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? camera)
    {
        Vector3 origin, dir;
        if (camera is null)
        {
            origin = new Vector3(screen, -1f);
            dir = WorldAxis.Forward;
        }
        else
        {
            (origin, dir) = camera.ScreenPointToRay(screen);
        }
        var inv = Transform.WorldToLocal;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        if (camera is not null && t < 0f) return false;
        var hit = o + d * t;
        return LayoutRect.Rect.Contains(new Vector2(hit.X, hit.Y));
    }

    /// <summary>
    /// Adds what this graphic draws to <paramref name="list"/> in <paramref name="color"/> (its colour with
    /// canvas-group alpha and button tint applied by the caller); <paramref name="extra"/> is applied after
    /// the element's own local-to-world matrix (a pressed button's scale).
    /// </summary>
    internal abstract void Populate(UiDrawList list, Color color, Matrix4x4 extra);
}
