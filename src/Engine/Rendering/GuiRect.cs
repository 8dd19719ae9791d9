namespace Engine.Rendering;

/// <summary>A GUI rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    /// <summary>True when the pixel point (<paramref name="x"/>, <paramref name="y"/>) lies inside or on the edge.</summary>
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}
