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

/// <summary>
/// One thing to draw on a canvas, in drawing order. Items are reused from frame to frame: read them in
/// the frame's drawing phase and keep no reference past it.
/// </summary>
public sealed class UiDrawItem
{
    private UiVertex[] _vertices = new UiVertex[8];
    private int[] _indices = new int[12];
    private int _vertexCount;
    private int _indexCount;

    public Graphic? Source { get; internal set; }

    public UiDrawKind Kind { get; internal set; }

    /// <summary>Texture for <see cref="UiDrawKind.Mesh"/> items.</summary>
    public Texture Texture { get; internal set; } = Texture.White;

    /// <summary>The vertices of a mesh item.</summary>
    public ArraySegment<UiVertex> Vertices => new(_vertices, 0, _vertexCount);

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle; either winding.</summary>
    public ArraySegment<int> Indices => new(_indices, 0, _indexCount);

    /// <summary>The colour drawn (canvas-group alpha and button tint included).</summary>
    public Color Color { get; internal set; } = Color.White;

    public string Text { get; internal set; } = "";

    /// <summary>Glyph height in the element's own units.</summary>
    public float FontSize { get; internal set; }

    public bool Bold { get; internal set; }

    public bool Wrap { get; internal set; }

    public float LineSpacing { get; internal set; } = 1.15f;

    public TextAlignment Alignment { get; internal set; }

    public Color OutlineColor { get; internal set; } = Color.Clear;

    public float OutlineWidth { get; internal set; }

    /// <summary>Layout rectangle in the element's own space (the text box, or the image's drawn area).</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The element's own space to world: where the rectangle lies.</summary>
    public Matrix4x4 LocalToWorld { get; internal set; } = Matrix4x4.Identity;

    internal void Reset(Graphic source, UiDrawKind kind)
    {
        Source = source;
        Kind = kind;
        Texture = Texture.White;
        Color = Color.White;
        Text = "";
        FontSize = 0f;
        Bold = false;
        Wrap = false;
        LineSpacing = 1.15f;
        Alignment = TextAlignment.MiddleCenter;
        OutlineColor = Color.Clear;
        OutlineWidth = 0f;
        Rect = default;
        LocalToWorld = Matrix4x4.Identity;
        _vertexCount = 0;
        _indexCount = 0;
    }

    internal int AddVertex(UiVertex v)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount] = v;
        return _vertexCount++;
    }

    internal void AddTriangle(int a, int b, int c)
    {
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }
}

/// <summary>The items of one root canvas, drawn with its camera (null: screen pixels).</summary>
public sealed class UiCanvasPass
{
    internal UiCanvasPass()
    {
    }

    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>The camera the canvas is seen with; null for overlay canvases, whose world units are pixels.</summary>
    public Camera? Camera { get; internal set; }

    public List<UiDrawItem> Items { get; } = new();
}

/// <summary>
/// The UI of one frame in drawing order: canvas passes (camera and world canvases first, then overlay
/// canvases, each group by sort order), each with its items in sibling order. Built by
/// <see cref="UiSystem"/> in the drawing phase; read by the back end and by tests. Passes and items are
/// reused from frame to frame, so building the list allocates nothing once it has grown.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiCanvasPass> _passes = new();
    private readonly List<UiCanvasPass> _freePasses = new();
    private readonly List<UiDrawItem> _freeItems = new();

    public IReadOnlyList<UiCanvasPass> Passes => _passes;

    /// <summary>Every item of every pass, in drawing order.</summary>
    public IEnumerable<UiDrawItem> AllItems => _passes.SelectMany(p => p.Items);

    internal void Clear()
    {
        foreach (var p in _passes)
        {
            _freeItems.AddRange(p.Items);
            p.Items.Clear();
            _freePasses.Add(p);
        }
        _passes.Clear();
    }

    internal void BeginPass(Canvas canvas, Camera? camera)
    {
        UiCanvasPass pass;
        if (_freePasses.Count > 0)
        {
            pass = _freePasses[^1];
            _freePasses.RemoveAt(_freePasses.Count - 1);
        }
        else
        {
            pass = new UiCanvasPass();
        }
        pass.Canvas = canvas;
        pass.Camera = camera;
        _passes.Add(pass);
    }

    /// <summary>A cleared item appended to the current pass.</summary>
    internal UiDrawItem Add(Graphic source, UiDrawKind kind)
    {
        if (_passes.Count == 0) throw new InvalidOperationException("No canvas pass has begun.");
        UiDrawItem item;
        if (_freeItems.Count > 0)
        {
            item = _freeItems[^1];
            _freeItems.RemoveAt(_freeItems.Count - 1);
        }
        else
        {
            item = new UiDrawItem();
        }
        item.Reset(source, kind);
        _passes[^1].Items.Add(item);
        return item;
    }

    /// <summary>Takes back the last item added (one that ended up with nothing to draw).</summary>
    internal void DropLast()
    {
        var items = _passes[^1].Items;
        _freeItems.Add(items[^1]);
        items.RemoveAt(items.Count - 1);
    }
}
