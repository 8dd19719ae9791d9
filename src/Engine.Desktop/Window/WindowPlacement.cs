using System.Text.Json;

namespace Engine.Desktop.Window;

/// <summary>
/// Where the window was and how big, kept between runs in a small file in the data folder (not in the
/// game's save): position of its top-left corner and size in pixels of the windowed state, and whether it
/// was full screen.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FileName = "window.json";

    // How much of the window must lie on a screen to count as reachable, in pixels each way.
    private const int Reachable = 48;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The placement saved in <paramref name="path"/>, or null when there is none or it cannot be read or makes no sense.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return p is { Width: >= 64 and <= 16384, Height: >= 64 and <= 16384 } ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement to <paramref name="path"/>; false when the file cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(this, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// This placement, moved onto a screen when no part of it of at least 48 × 48 pixels lies on any of
    /// <paramref name="screens"/> (desktop rectangles: x, y of the top-left corner, width, height): centred on
    /// the first screen, and no larger than it. Unchanged when it is reachable or there are no screens.
    /// </summary>
    public WindowPlacement PulledOnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        if (screens.Count == 0) return this;
        foreach (var s in screens)
        {
            int overlapW = Math.Min(X + Width, s.X + s.Width) - Math.Max(X, s.X);
            int overlapH = Math.Min(Y + Height, s.Y + s.Height) - Math.Max(Y, s.Y);
            // The top edge (the title bar) must be on the screen too, or the window cannot be dragged back.
            bool topOnScreen = Y >= s.Y && Y < s.Y + s.Height - Reachable / 2;
            if (overlapW >= Reachable && overlapH >= Reachable && topOnScreen) return this;
        }
        var first = screens[0];
        int w = Math.Min(Width, first.Width);
        int h = Math.Min(Height, first.Height);
        return this with
        {
            X = first.X + (first.Width - w) / 2,
            Y = first.Y + (first.Height - h) / 2,
            Width = w,
            Height = h,
        };
    }
}
