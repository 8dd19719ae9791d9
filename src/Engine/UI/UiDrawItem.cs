using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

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

    /// <summary>The graphic the item was made from.</summary>
    public Graphic? Source { get; internal set; }

    /// <summary>Whether the item is triangles or a text.</summary>
    public UiDrawKind Kind { get; internal set; }

    /// <summary>Texture for <see cref="UiDrawKind.Mesh"/> items.</summary>
    public Texture Texture { get; internal set; } = Texture.White;

    /// <summary>The vertices of a mesh item.</summary>
    public ArraySegment<UiVertex> Vertices => new(_vertices, 0, _vertexCount);

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle; either winding.</summary>
    public ArraySegment<int> Indices => new(_indices, 0, _indexCount);

    /// <summary>The colour drawn (opacity-group alpha and button tint included).</summary>
    public Color Color { get; internal set; } = Color.White;

    private Text? _text;

    /// <summary>In a pass of the current list.</summary>
    internal bool InUse { get; set; }

    /// <summary>Listed among the free items (possibly taken back by its graphic since).</summary>
    internal bool InFreeList { get; set; }

    /// <summary>The text of a <see cref="UiDrawKind.Text"/> item (its string is built on first read after a change).</summary>
    public string Text => _text?.Value ?? "";

    /// <summary>The text of a <see cref="UiDrawKind.Text"/> item, read without building a string.</summary>
    public ReadOnlySpan<char> TextChars => _text is { } t ? t.Chars : ReadOnlySpan<char>.Empty;

    internal void SetText(Text? text) => _text = text;

    /// <summary>Glyph height in the element's own units.</summary>
    public float FontSize { get; internal set; }

    /// <summary>Text drawn in the bold face.</summary>
    public bool Bold { get; internal set; }

    /// <summary>Text wraps between words at the width of its rectangle.</summary>
    public bool Wrap { get; internal set; }

    /// <summary>Line advance as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; internal set; } = 1.15f;

    /// <summary>Placement of the text lines in the rectangle.</summary>
    public TextAlignment Alignment { get; internal set; }

    /// <summary>Outline around the glyphs; fully transparent draws none.</summary>
    public Color OutlineColor { get; internal set; } = Color.Clear;

    /// <summary>Outline thickness in the element's own units.</summary>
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
        _text = null;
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
