using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Window;

/// <summary>
/// What a desktop window does besides showing the game: F11 switches full screen on and off (the portrait
/// game letterboxed in the middle of a wide screen, pointer input mapped into that area), losing focus
/// pauses a live game, and size, position and full-screen state are kept between runs in
/// <see cref="WindowPlacement.FileName"/> in the data folder (unless the size was given on the command line).
/// GL thread only, between the window's opening and closing.
/// </summary>
internal sealed class WindowHabits
{
    private static readonly Color Bars = new(0, 0, 0, 255);

    // Real seconds after a switch to or from full screen during which a loss of focus is not a pause.
    private const double FocusSettleSeconds = 0.75;

    private readonly World _world;
    private readonly Screen _screen;
    private readonly WindowInput? _input;
    private readonly string? _placementPath;
    private readonly bool _pauseOnFocusLoss;
    private bool _fullscreen;
    private bool _wasFocused;
    private double _ignoreFocusUntil;
    private (int X, int Y, int Width, int Height) _windowed;

    public WindowHabits(World world, RunSettings settings, WindowInput? input)
    {
        _world = world;
        _screen = Screen.Of(world);
        _input = input;
        _placementPath = PlacementPath(settings);
        // A replay is a script of game time: a window going to the background must not change its course.
        _pauseOnFocusLoss = settings.ReplayPath is null && input is not null;
    }

    /// <summary>The part of the window the game draws in and reads the pointer in.</summary>
    public Viewport Viewport { get; private set; } = new(0, 0, 1, 1);

    /// <summary>The saved placement the next window should take, or null when there is none or the size was given explicitly.</summary>
    public static WindowPlacement? SavedPlacement(RunSettings settings) =>
        PlacementPath(settings) is { } path ? WindowPlacement.Load(path) : null;

    /// <summary>Right after the window opened: takes the saved position (pulled onto a screen) and full-screen state.</summary>
    public void Restore(WindowPlacement? saved)
    {
        if (saved is not null)
        {
            var placed = saved.PulledOnScreen(Monitors());
            if (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            if (saved.Fullscreen) ToggleFullscreen();
        }
        _wasFocused = Raylib.IsWindowFocused();
        UpdateViewport();
    }

    /// <summary>Before each frame: F11, focus, and the drawing area after any change of the window's size.</summary>
    public void BeforeFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        bool focused = Raylib.IsWindowFocused();
        // Only a change counts: a window that never had focus (a virtual display) is not paused by it; nor
        // does the flicker of focus while the window changes to or from full screen.
        bool settling = Raylib.GetTime() < _ignoreFocusUntil;
        if (_pauseOnFocusLoss && _wasFocused && !focused && !settling) PauseSwitch.Of(_world).PauseForFocusLoss();
        _wasFocused = focused;
        UpdateViewport();
    }

    /// <summary>After the frame's drawing began: black bars, then drawing limited to the game's area.</summary>
    public void BeginDraw()
    {
        if (Viewport.Width == Raylib.GetScreenWidth() && Viewport.Height == Raylib.GetScreenHeight()) return;
        Raylib.ClearBackground(Bars);
        int fromBottom = Raylib.GetScreenHeight() - (Viewport.Y + Viewport.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(Viewport.X, fromBottom, Viewport.Width, Viewport.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(Viewport.X, fromBottom, Viewport.Width, Viewport.Height);
    }

    /// <summary>Before the frame is shown: drawing may use the whole window again.</summary>
    public void EndDraw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Before the window closes: writes size, position and full-screen state for the next run.</summary>
    public void Save()
    {
        if (_placementPath is null) return;
        var (x, y, w, h) = _fullscreen ? _windowed : Current();
        if (!new WindowPlacement(x, y, w, h, _fullscreen).Save(_placementPath))
        {
            _world.Log.Warning($"The window placement could not be saved to {_placementPath}.");
        }
    }

    private static string? PlacementPath(RunSettings settings) =>
        settings.WindowSizeGiven || settings.DataDir is null ? null : Path.Combine(settings.DataDir, WindowPlacement.FileName);

    private void ToggleFullscreen()
    {
        if (!_fullscreen) _windowed = Current();
        _ignoreFocusUntil = Raylib.GetTime() + FocusSettleSeconds;
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        if (!_fullscreen)
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    private void UpdateViewport()
    {
        Viewport = Viewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _fullscreen);
        _screen.Resize(Viewport.Width, Viewport.Height);
        if (_input is not null) _input.Viewport = Viewport;
    }

    private static (int X, int Y, int Width, int Height) Current()
    {
        var pos = Raylib.GetWindowPosition();
        return ((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
