using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Writes PNG files of the frame. <see cref="Request"/> may be called at any point of a frame; the file
/// is written at the end of that frame, after drawing, from the back end's <see cref="FrameSource"/>.
/// Without one (headless runs) the file still appears, filled with the main camera's clear colour, so
/// tools that count or name captures behave the same. Failures are logged as errors, never thrown.
/// Main thread only.
/// </summary>
public sealed class ScreenCapture : IWorldSystem
{
    private readonly List<string> _pending = new();
    private readonly List<string> _written = new();
    private bool _toldHeadless;

    /// <summary>Runs after the other systems' frame-end work.</summary>
    public int Order => 1000;

    /// <summary>Where frame pixels come from; null in headless runs.</summary>
    public IFrameSource? FrameSource { get; set; }

    /// <summary>Paths written so far, in order.</summary>
    public IReadOnlyList<string> Written => _written;

    /// <summary>Raised after each file is written, with its path.</summary>
    public event Action<string>? Captured;

    /// <summary>The capture service of <paramref name="world"/>, added as a system on first use.</summary>
    public static ScreenCapture Of(World world)
    {
        var c = world.GetSystem<ScreenCapture>();
        if (c is null)
        {
            c = new ScreenCapture();
            world.AddSystem(c);
        }
        return c;
    }

    /// <summary>Asks for the current frame to be written to <paramref name="path"/> (folders are created).</summary>
    public void Request(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pending.Add(path);
    }

    void IWorldSystem.OnFrameEnd(World world)
    {
        if (_pending.Count == 0) return;
        var paths = _pending.ToArray();
        _pending.Clear();
        int w, h;
        byte[] rgba;
        if (FrameSource is null || !FrameSource.TryReadFrame(out w, out h, out rgba))
        {
            var screen = Screen.Of(world);
            w = screen.Width;
            h = screen.Height;
            rgba = new byte[w * h * 4];
            var c = Camera.Main(world)?.ClearColor ?? Mathematics.Color.Black;
            byte r = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f), g = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), b = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
            for (int i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
            if (!_toldHeadless)
            {
                _toldHeadless = true;
                world.Log.Info("Screen capture without a window: files hold the clear colour only.");
            }
        }
        foreach (var path in paths)
        {
            try
            {
                PngWriter.Write(path, w, h, rgba);
                _written.Add(path);
                Captured?.Invoke(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                world.Log.Error($"Screen capture to '{path}' failed: {ex.Message}");
            }
        }
    }
}
