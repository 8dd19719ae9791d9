namespace Engine.Rendering;

/// <summary>
/// Size of the drawing surface in pixels. The desktop back end updates it when the window is resized
/// (before the frame's input phase); headless runs keep the size they were given. Main thread only.
/// Reach it through <see cref="Of"/>.
/// </summary>
public sealed class Screen
{
    /// <summary>Portrait reference width the UI is laid out for.</summary>
    public const int ReferenceWidth = 750;

    /// <summary>Portrait reference height the UI is laid out for.</summary>
    public const int ReferenceHeight = 1334;

    /// <summary>Width in pixels (at least 1).</summary>
    public int Width { get; private set; } = ReferenceWidth;

    /// <summary>Height in pixels (at least 1).</summary>
    public int Height { get; private set; } = ReferenceHeight;

    /// <summary>Width divided by height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Raised after <see cref="Resize"/> changed the size, with the new width and height.</summary>
    public event Action<int, int>? Resized;

    /// <summary>Sets the size; values below 1 are raised to 1.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>
    /// The screen of <paramref name="world"/>, created on first use at the window size of the run's
    /// <see cref="Platform.RunSettings"/> when the world has them (so a headless run lays out its UI and
    /// maps replayed pointers exactly as the same run in a window), otherwise at the reference size.
    /// </summary>
    public static Screen Of(Core.World world)
    {
        var s = world.GetService<Screen>();
        if (s is null)
        {
            s = new Screen();
            if (world.GetService<Platform.RunSettings>() is { } run) s.Resize(run.WindowWidth, run.WindowHeight);
            world.SetService(s);
        }
        return s;
    }
}
