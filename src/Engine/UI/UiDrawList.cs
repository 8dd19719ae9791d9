using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>Textured, coloured triangles (<see cref="UiDrawItem.Vertices"/>, <see cref="UiDrawItem.Indices"/>).</summary>
    Mesh,

    /// <summary>A text laid out by the back end in <see cref="UiDrawItem.Rect"/> with its font.</summary>
    Text,
}

/// <summary>One UI vertex: world position, texture coordinate (0, 0 bottom-left), colour.</summary>
public readonly record struct UiVertex(Vector3 Position, Vector2 Uv, Color Color);

/// <summary>One thing to draw on a canvas, in drawing order.</summary>
public sealed class UiDrawItem
{
    public Graphic? Source { get; init; }

    public UiDrawKind Kind { get; init; }

    /// <summary>Texture for <see cref="UiDrawKind.Mesh"/> items.</summary>
    public Texture Texture { get; init; } = Texture.White;

    public UiVertex[] Vertices { get; init; } = Array.Empty<UiVertex>();

    /// <summary>Three per triangle; either winding.</summary>
    public int[] Indices { get; init; } = Array.Empty<int>();

    public Color Color { get; init; } = Color.White;

    public string Text { get; init; } = "";

    /// <summary>Glyph height in the element's own units.</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    public bool Wrap { get; init; }

    public float LineSpacing { get; init; } = 1.15f;

    public TextAlignment Alignment { get; init; }

    public Color OutlineColor { get; init; } = Color.Clear;

    public float OutlineWidth { get; init; }

    /// <summary>Layout rectangle of a text in the element's own space.</summary>
    public UiRect Rect { get; init; }

    /// <summary>The element's own space to world: where the text's rectangle lies.</summary>
    public Matrix4x4 LocalToWorld { get; init; } = Matrix4x4.Identity;
}

/// <summary>The items of one root canvas, drawn with its camera (null: screen pixels).</summary>
public sealed class UiCanvasPass
{
    internal UiCanvasPass(Canvas canvas, Camera? camera)
    {
        Canvas = canvas;
        Camera = camera;
    }

    public Canvas Canvas { get; }

    /// <summary>The camera the canvas is seen with; null for overlay canvases, whose world units are pixels.</summary>
    public Camera? Camera { get; }

    public List<UiDrawItem> Items { get; } = new();
}

/// <summary>
/// The UI of one frame in drawing order: canvas passes (camera and world canvases first, then overlay
/// canvases, each group by sort order), each with its items in sibling order. Built by
/// <see cref="UiSystem"/> in the drawing phase; read by the back end and by tests.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiCanvasPass> _passes = new();

    public IReadOnlyList<UiCanvasPass> Passes => _passes;

    /// <summary>Every item of every pass, in drawing order.</summary>
    public IEnumerable<UiDrawItem> AllItems => _passes.SelectMany(p => p.Items);

    internal void Clear() => _passes.Clear();

    internal void BeginPass(Canvas canvas, Camera? camera) => _passes.Add(new UiCanvasPass(canvas, camera));

    internal void Add(UiDrawItem item)
    {
        if (_passes.Count == 0) throw new InvalidOperationException("No canvas pass has begun.");
        _passes[^1].Items.Add(item);
    }
}
