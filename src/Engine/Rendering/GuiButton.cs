namespace Engine.Rendering;

/// <summary>A button laid out this frame.</summary>
public readonly record struct GuiButton(GuiRect Rect, string Text, GuiStyle Style);
