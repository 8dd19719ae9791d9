using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Placement of text in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text in the shipped font laid out in its rectangle: <see cref="FontSize"/> is the glyph height in
/// canvas units; lines break at '\n' and, with <see cref="Wrap"/>, between words that would overflow the
/// width. Text that does not fit vertically still draws (overflows).
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    public int FontSize { get; set; } = 32;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    public bool Wrap { get; set; } = true;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Outline around the glyphs; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public override string ToString() => $"Text '{Value}'";

    internal override void Populate(UiDrawList list, Color color, System.Numerics.Matrix4x4 extra)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(Value)) return;
        var item = list.Add(this, UiDrawKind.Text);
        item.Color = color;
        item.Text = Value;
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
