using Engine.Rendering;

namespace Engine.UI;

/// <summary>The items of one root canvas, drawn with its camera (null: screen pixels).</summary>
public sealed class UiCanvasPass
{
    internal UiCanvasPass()
    {
    }

    /// <summary>The root canvas whose items these are.</summary>
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>The camera the canvas is seen with; null for overlay canvases, whose world units are pixels.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The canvas's items in drawing order (first behind).</summary>
    public List<UiDrawItem> Items { get; } = new();
}
