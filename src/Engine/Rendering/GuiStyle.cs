using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Font size in pixels, colour and alignment of GUI text.</summary>
public sealed record GuiStyle(int FontSize, Color Color, TextAlignment Alignment)
{
    /// <summary>20-pixel white text at the upper left.</summary>
    public static GuiStyle Default { get; } = new(20, Color.White, TextAlignment.UpperLeft);
}
