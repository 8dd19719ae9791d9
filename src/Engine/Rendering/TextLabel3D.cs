using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Text shown in the 3D scene at its object's position, in the shipped font (signs, prices over pads).
/// <see cref="Size"/> is the height of a line in world units before the object's scale; the text is
/// centred on the object. Drawn after opaque geometry, hidden by what lies in front of it.
/// </summary>
public sealed class TextLabel3D : Component
{
    /// <summary>The text shown; '\n' breaks lines.</summary>
    public string Text { get; set; } = "";

    /// <summary>Line height in world units (multiplied by the object's largest scale axis).</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Glyph colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Outline drawn around the glyphs; a fully transparent colour draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Drawn in the bold face of the font.</summary>
    public bool Bold { get; set; } = true;

    /// <summary>Whether the label turns to the camera or keeps its object's orientation.</summary>
    public LabelFacing Facing { get; set; } = LabelFacing.Billboard;

    /// <summary>Adds the label to the frame's draw list (see <see cref="RenderRegistry"/>).</summary>
    protected internal override void OnEnabled() => RenderRegistry.Of(World).Add(this);

    /// <summary>Removes the label from the draw list.</summary>
    protected internal override void OnDisabled() => RenderRegistry.Of(World).Remove(this);
}
