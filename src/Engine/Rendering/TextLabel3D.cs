using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a 3D label is turned.</summary>
public enum LabelFacing
{
    /// <summary>Always faces the camera, upright.</summary>
    Billboard,

    /// <summary>
    /// Lies in the object's x–y plane, reading along its +x with its +y up, so a viewer looking along
    /// the object's +z reads it.
    /// </summary>
    Fixed,
}

/// <summary>
/// Text shown in the 3D scene at its object's position, in the shipped font (signs, prices over pads).
/// <see cref="Size"/> is the height of a line in world units before the object's scale; the text is
/// centred on the object. Drawn after opaque geometry, hidden by what lies in front of it.
/// </summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";

    /// <summary>Line height in world units (multiplied by the object's largest scale axis).</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Outline drawn around the glyphs; a fully transparent colour draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public bool Bold { get; set; } = true;

    public LabelFacing Facing { get; set; } = LabelFacing.Billboard;

    protected internal override void OnEnabled() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Of(World).Remove(this);
}
