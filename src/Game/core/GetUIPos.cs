using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Older screen/canvas conversions, used through the static members only. Unlike
/// <see cref="OrvaneToolkit"/> they halve the screen size with integer division, so on screens of odd
/// width or height they sit half a pixel apart from it. Main thread only.
/// </summary>
public class GetUIPos : Component
{
    private static Vector2 uisize = Vector2.Zero;

    /// <summary>
    /// Size of the root canvas of the active scene in canvas units: while nothing is cached, every root
    /// object carrying a canvas is visited in order and the last one wins. Stays (0, 0) without one.
    /// </summary>
    public static Vector2 UISize
    {
        get
        {
            if (uisize.X == 0f)
            {
                foreach (var root in World.Current.Roots)
                {
                    // The active scene's own roots only: objects surviving loads or hidden from scenes
                    // belong to no scene, and their canvases must not win over the scene's.
                    if (root.Membership != SceneMembership.Scene) continue;
                    var canvas = root.Get<Canvas>();
                    if (canvas is not null) uisize = canvas.Size;
                }
            }
            return uisize;
        }
    }

    /// <summary>Canvas anchor position of a world point as the main camera sees it.</summary>
    public static Vector2 WorldToCanvas(Vector3 world)
    {
        var camera = Camera.Main() ?? throw new InvalidOperationException("No main camera in the scene.");
        return ScreenToCanvas(camera.WorldToScreen(world));
    }

    /// <summary>Canvas anchor position of a screen point (pixels from the bottom-left).</summary>
    public static Vector2 ScreenToCanvas(Vector3 screen)
    {
        var s = Screen.Of(World.Current);
        return ScreenToCanvas(screen, s.Width, s.Height, UISize);
    }

    /// <summary>Screen position in pixels of a canvas anchor position.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Screen.Of(World.Current);
        return CanvasToScreen(canvas, s.Width, s.Height, UISize);
    }

    /// <summary>Forgets the cached canvas size (tests).</summary>
    internal static void ResetCache() => uisize = Vector2.Zero;

    internal static Vector2 ScreenToCanvas(Vector3 p, int width, int height, Vector2 u) =>
        new((p.X - width / 2) / width * u.X, (p.Y - height / 2) / height * u.Y);

    internal static Vector2 CanvasToScreen(Vector2 q, int width, int height, Vector2 u) =>
        new(q.X / u.X * width + width / 2, q.Y / u.Y * height + height / 2);
}
