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

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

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
