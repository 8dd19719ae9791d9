using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text in the shipped font laid out in its rectangle: <see cref="FontSize"/> is the glyph height in
/// canvas units; lines break at '\n' and, with <see cref="Wrap"/>, between words that would overflow the
/// width. Text that does not fit vertically still draws (overflows).
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>A text that does not catch presses (<see cref="Graphic.RaycastTarget"/> false).</summary>
    public Text()
    {
        RaycastTarget = false;
    }

    private string _value = "";
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private bool _inBuffer;

    /// <summary>
    /// The text shown. After <see cref="SetValue(ReadOnlySpan{char})"/> the string is built on the first
    /// read and kept until the text changes again.
    /// </summary>
    public string Value
    {
        get
        {
            if (_inBuffer)
            {
                _value = new string(_chars, 0, _length);
                _inBuffer = false;
            }
            return _value;
        }
        set
        {
            _value = value;
            _inBuffer = false;
        }
    }

    /// <summary>The text shown, read without building a string; valid until the text next changes.</summary>
    public ReadOnlySpan<char> Chars => _inBuffer ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>
    /// Shows <paramref name="chars"/> (for example a number formatted into a stack buffer) without building
    /// a string: nothing happens when they equal the text shown, otherwise they are copied into a buffer
    /// the text keeps (grown only past its longest content yet). Main thread only.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _inBuffer = true;
    }

    /// <summary>Glyph height in canvas units.</summary>
    public int FontSize { get; set; } = 32;

    /// <summary>Placement of the lines in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Drawn in the bold face of the font.</summary>
    public bool Bold { get; set; }

    /// <summary>Breaks lines between words that would overflow the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Outline around the glyphs; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <inheritdoc/>
    public override string ToString() => $"Text '{Value}'";

    internal override void Populate(UiDrawList list, Color color, System.Numerics.Matrix4x4 extra)
    {
        if (color.A <= 0f || Chars.IsEmpty) return;
        var item = list.Add(this, UiDrawKind.Text);
        item.Color = color;
        item.SetText(this);
        item.FontSize = FontSize;
        item.Bold = Bold;
        item.Wrap = Wrap;
        item.LineSpacing = LineSpacing;
        item.Alignment = Alignment;
        item.OutlineColor = OutlineColor with { A = OutlineColor.A * color.A };
        item.OutlineWidth = OutlineWidth;
        item.Rect = LayoutRect.Rect;
        item.LocalToWorld = Transform.LocalToWorld * extra;
    }
}
