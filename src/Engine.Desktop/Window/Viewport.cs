using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Window;

/// <summary>
/// The part of the window the game draws in, in window pixels (origin top-left, y down). A windowed game
/// fills its window; a full-screen game on a screen wider than the portrait reference stands letterboxed
/// in the middle, as tall as the screen.
/// </summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>The area for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public static Viewport For(int windowWidth, int windowHeight, bool fullscreen)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!fullscreen) return new Viewport(0, 0, windowWidth, windowHeight);
        int width = (int)MathF.Round(windowHeight * Screen.ReferenceWidth / (float)Screen.ReferenceHeight);
        // A screen no wider than the portrait shape (give or take the rounding) is used whole.
        if (width >= windowWidth - 2) return new Viewport(0, 0, windowWidth, windowHeight);
        return new Viewport((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>
    /// A window position (origin top-left, y down) as a screen position of the game (origin at the area's
    /// bottom-left, y up), held inside the area so a press on a bar lands on its edge.
    /// </summary>
    public Vector2 ToScreen(Vector2 windowPos)
    {
        float x = Math.Clamp(windowPos.X - X, 0f, Width);
        float y = Math.Clamp(Y + Height - windowPos.Y, 0f, Height);
        return new Vector2(x, y);
    }
}
