using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Stateless helpers for building UI: screen-to-canvas conversion, the standard portrait canvas and a
/// few general utilities. The cached values (language, aspect, canvas size) fill on first use and are
/// kept for the life of the process. Main thread only.
/// </summary>
public static class OrvaneToolkit
{
    private static string _language = "";
    private static bool _firstGetLanguage = true;
    private static float _ratio;
    private static bool _firstGetRatio = true;
    private static Vector2 _canvasSize = Vector2.Zero;

    /// <summary>The device's system language, read from the platform on the first query and cached.</summary>
    public static string Language
    {
        get
        {
            if (_firstGetLanguage)
            {
                _language = World.Current.Platform.Language;
                _firstGetLanguage = false;
            }
            return _language;
        }
    }

    /// <summary>Screen height divided by width, taken on the first query; later resizes are not seen.</summary>
    public static float Ratio
    {
        get
        {
            if (_firstGetRatio)
            {
                var screen = Screen.Of(World.Current);
                _ratio = (float)screen.Height / screen.Width;
                _firstGetRatio = false;
            }
            return _ratio;
        }
    }

    /// <summary>
    /// Size in canvas units of the first canvas in the loaded scene. Cached once it is at least 10 units
    /// wide; a narrower one is looked up again on every query.
    /// </summary>
    public static Vector2 CanvasSize
    {
        get
        {
            if (_canvasSize.X < 10f)
            {
                var canvas = World.Current.FindComponent<Canvas>()
                    ?? throw new InvalidOperationException("No canvas in the loaded scene.");
                _canvasSize = canvas.Size;
            }
            return _canvasSize;
        }
    }

    /// <summary>
    /// Creates "StandardCanvas": a screen overlay canvas scaled with the screen against the 750 × 1334
    /// portrait reference (matching the width), whose widgets receive pointer presses.
    /// </summary>
    public static Canvas CreateSimpleStandardCanvas()
    {
        var obj = World.Current.CreateObject("StandardCanvas");
        var canvas = obj.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        var scaler = obj.Add<CanvasFit>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(750f, 1334f);
        obj.Add<PointerRouter>();
        return canvas;
    }

    /// <summary>
    /// Canvas anchor position (canvas units from the canvas centre, y up) of a screen point (pixels
    /// from the bottom-left). The depth of <paramref name="screenPos"/> is ignored. Without
    /// <paramref name="canvasSize"/> the scene canvas's size is used.
    /// </summary>
    public static Vector2 ScreenToAnchorPos(Vector3 screenPos, Vector2? canvasSize = null)
    {
        var screen = Screen.Of(World.Current);
        return ScreenToAnchorPos(screenPos, screen.Width, screen.Height, canvasSize ?? CanvasSize);
    }

    /// <summary>The conversion of <see cref="ScreenToAnchorPos(Vector3, Vector2?)"/> for a given screen size in pixels.</summary>
    public static Vector2 ScreenToAnchorPos(Vector3 screenPos, int screenWidth, int screenHeight, Vector2 canvasSize)
    {
        float w = screenWidth;
        float h = screenHeight;
        float nx = (screenPos.X - w * 0.5f) / w;
        float ny = (screenPos.Y - h * 0.5f) / h;
        return new Vector2(nx * canvasSize.X, ny * canvasSize.Y);
    }

    /// <summary>
    /// Canvas anchor position of a world point as <paramref name="camera"/> (the main camera when null)
    /// sees it; the depth is dropped.
    /// </summary>
    public static Vector2 WorldToAnchorPos(Vector3 world, Camera? camera = null, Vector2? canvasSize = null)
    {
        camera ??= Camera.Main() ?? throw new InvalidOperationException("No main camera in the scene.");
        var screen = camera.WorldToScreen(world);
        return ScreenToAnchorPos(new Vector3(screen.X, screen.Y, 0f), canvasSize);
    }

    /// <summary>
    /// The world point under the pointer at <paramref name="depth"/> world units along the view of
    /// <paramref name="camera"/> (the main camera when null).
    /// </summary>
    public static Vector3 GetMouseWorldPoint(float depth, Camera? camera = null)
    {
        camera ??= Camera.Main() ?? throw new InvalidOperationException("No main camera in the scene.");
        var pointer = World.Current.Input.PointerPosition;
        return camera.ScreenToWorld(new Vector3(pointer.X, pointer.Y, depth));
    }

    /// <summary>The point at <paramref name="t"/> on the quadratic Bézier curve from start through centre to end.</summary>
    public static Vector3 GetBezierPos(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }

    /// <summary>
    /// Index of the level to play for level number <paramref name="level"/> (from 1) out of
    /// <paramref name="levelCount"/>; levels past the last loop back to <paramref name="loopStart"/>.
    /// Expects levelCount &gt; 0 and levelCount &gt; loopStart.
    /// </summary>
    public static int GetCurrentLevelIndex(int level, int levelCount, int loopStart)
    {
        // C#'s % keeps the sign of the dividend, which is the remainder wanted here.
        if (level <= levelCount) return (level - 1) % levelCount;
        return loopStart + (level - levelCount - 1) % (levelCount - loopStart);
    }

    /// <summary>The direction of an angle in [0, 360] degrees as an angle in (−180, 180] (32-bit arithmetic).</summary>
    public static float FormatAngle(float angle)
    {
        float u = angle - 180f;
        if (u > 0f) return u - 180f;
        if (angle == 0f) return 0f;
        return u + 180f;
    }

    /// <summary>
    /// Appends the full path of every file below <paramref name="directory"/>: a directory's own files in
    /// listing order first, then each subdirectory's in turn. A null list is replaced by a new one.
    /// </summary>
    public static void GetAllFilePath(string directory, ref List<string>? files)
    {
        files ??= new List<string>();
        foreach (var f in Directory.GetFiles(directory)) files.Add(Path.GetFullPath(f));
        foreach (var d in Directory.GetDirectories(directory)) GetAllFilePath(d, ref files);
    }

    /// <summary>Asks the store to show its rating prompt; desktops have none, so this does nothing.</summary>
    public static void RequestInAppRate()
    {
    }

    /// <summary>Maps <paramref name="value"/>, clamped to [a, b], linearly onto [c, d].</summary>
    public static float GetFloatMapping(float a, float b, float c, float d, float value)
    {
        float clamped = value < a ? a : value > b ? b : value;
        return c + (d - c) / (b - a) * (clamped - a);
    }

    /// <summary>Forgets the cached language, aspect and canvas size (tests that change the screen).</summary>
    internal static void ResetCaches()
    {
        _firstGetLanguage = true;
        _firstGetRatio = true;
        _canvasSize = Vector2.Zero;
    }
}
