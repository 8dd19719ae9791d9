namespace Engine.Rendering;

/// <summary>A label laid out this frame.</summary>
public readonly record struct GuiLabel(GuiRect Rect, string Text, GuiStyle Style);
