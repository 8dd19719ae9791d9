namespace Engine.Rendering;

/// <summary>
/// Immediate-mode GUI for tools, rebuilt every frame in the drawing phase. Rectangles are in screen
/// pixels with the origin at the top-left and y down. Main thread only.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiLabel> _labels = new();
    private readonly List<GuiButton> _buttons = new();

    /// <summary>Labels laid out this frame, in order.</summary>
    public IReadOnlyList<GuiLabel> Labels => _labels;

    /// <summary>Buttons laid out this frame, in order.</summary>
    public IReadOnlyList<GuiButton> Buttons => _buttons;

    /// <summary>Pointer position in GUI pixels (top-left origin) this frame, when the pointer was pressed.</summary>
    internal (float X, float Y)? PressedAt { get; set; }

    /// <summary>Shows <paramref name="text"/> in <paramref name="rect"/>.</summary>
    public void Label(GuiRect rect, string text, GuiStyle style) => _labels.Add(new GuiLabel(rect, text, style));

    /// <summary>Shows <paramref name="text"/> in <paramref name="rect"/> with the default style.</summary>
    public void Label(GuiRect rect, string text) => Label(rect, text, GuiStyle.Default);

    /// <summary>A push button; true in the frame the pointer is pressed inside it.</summary>
    public bool Button(GuiRect rect, string text, GuiStyle? style = null)
    {
        _buttons.Add(new GuiButton(rect, text, style ?? GuiStyle.Default));
        return PressedAt is { } p && rect.Contains(p.X, p.Y);
    }

    internal void Clear()
    {
        _labels.Clear();
        _buttons.Clear();
    }
}
