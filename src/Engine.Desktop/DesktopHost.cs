using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.Desktop.Audio;
using Engine.Desktop.Window;
using Engine.Platform;
using Engine.Profiling;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: opens a resizable portrait window titled with the product name,
/// installs the UI, camera, capture and drawing systems, loads the scene and runs one frame per
/// displayed frame (target 60 per second) until the window is closed, the world quits, or a frame or
/// game-time limit of the settings is reached. With a replay or a fixed frame time in the settings every
/// frame gets that frame time (1/60 s for a replay without one), so the game's time line matches a
/// headless run; otherwise frames get the measured time. An input source already set on the world (a
/// replay) is kept; otherwise the window's mouse, touches, keyboard and gamepad drive it. The window's
/// habits (<see cref="WindowHabits"/>: F11 full screen, pause on focus loss, placement kept between runs)
/// and pausing from input (<see cref="PauseSwitch"/>) are installed; sound goes to the machine's sound
/// device when it has one (<see cref="DesktopAudioOutput"/>). Closing the window, or the process being
/// asked to stop (SIGINT, SIGTERM, SIGHUP), ends the loop normally, so the caller still shuts the world
/// down cleanly. The world is left running so the caller can read its end state. Call on the main thread.
/// </summary>
public static class DesktopHost
{
    private const float ReplayFrameTime = 1f / 60f;

    /// <summary>Shortest real time between frames without --profile: 60 frames per second at most.</summary>
    private const double CappedFrameSeconds = 1.0 / 60.0;

    /// <summary>Runs the world and returns the process exit code: 0 after a normal end, 1 when no window can be opened (the reason is written to standard error).</summary>
    public static int Run(World world, RunSettings settings, string sceneName)
    {
        try
        {
            RunForResult(world, settings, sceneName);
            return 0;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"{world.Platform.ProductName}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs the world and reports frames, game time and the median frame rate.</summary>
    /// <exception cref="WindowUnavailableException">There is no display, or the window could not be opened.</exception>
    public static RunResult RunForResult(World world, RunSettings settings, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        if (DisplayCheck.WhyNoWindow() is { } reason) throw new WindowUnavailableException(reason);

        var saved = WindowHabits.SavedPlacement(settings);
        var (width, height) = saved is null ? WindowSize(settings) : (saved.Width, saved.Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling on the window itself: the scene's sample count is chosen once the renderer is known.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, world.Platform.ProductName);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened: run with --headless, or start it under a virtual display, for example: xvfb-run -a dotnet run --project src/App");
        }

        SceneRenderer? renderer = null;
        GlComputeDevice? compute = null;
        var drawQueue = IndirectDrawQueue.Of(world);
        bool instancingBefore = drawQueue.Supported;
        PauseOverlay? overlay = null;
        WindowHabits? habits = null;
        IAudioOutput? audio = null;
        var stop = new StopRequest();
        try
        {
            // Escape is the game's key (a phone's back button), not a way to close the window; the close button still quits.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (saved is null) FitToMonitor(settings);
            Raylib.SetWindowMinSize(120, 200);
            // The frame cap is applied by the loop, after the present, so the present can be timed without it.
            Raylib.SetTargetFPS(0);
            renderer = new SceneRenderer(FontPath("DejaVuSans.ttf"), FontPath("DejaVuSans-Bold.ttf"), ChooseMultisampling(world, settings));
            // Compute kernels and instanced drawing run on the window's own context when it can.
            var gl = GlLoader.TryLoad(out var loaderProblem);
            compute = GlComputeDevice.Start(world, gl, loaderProblem);
            drawQueue.Supported = compute is not null;
            if (compute is not null) renderer.Instanced = new InstancedDrawer(compute.Gl);

            var screen = Screen.Of(world);
            screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UiSystem.Of(world);
            CameraDirector.Of(world);
            DrawList.Of(world);
            world.Profiler ??= new FrameProfiler(keepAll: settings.Profile);
            var capture = ScreenCapture.Of(world);
            capture.FrameSource = renderer;
            world.AddSystem(renderer);
            var windowInput = world.Input.Source is null ? new WindowInput() : null;
            world.Input.Source ??= windowInput;
            PauseSwitch.Of(world);
            habits = new WindowHabits(world, settings, windowInput);
            habits.Restore(saved);
            overlay = new PauseOverlay(FontPath("DejaVuSans-Bold.ttf"));
            audio = DesktopAudioOutput.Open(world.Log);
            AudioService.Install(world, audio);

            world.MakeCurrent();
            world.LoadSceneNow(sceneName);
            var result = Loop(world, settings, renderer, habits, overlay, stop);
            habits.Save();
            return result;
        }
        finally
        {
            stop.Dispose();
            // The device closes with the window; the world goes on with silence.
            if (audio is not null && world.GetService<AudioService>() is { } service && ReferenceEquals(service.Output, audio))
            {
                AudioService.Install(world, new NullAudioOutput());
            }
            overlay?.Dispose();
            var capture = world.GetSystem<ScreenCapture>();
            if (capture is not null && ReferenceEquals(capture.FrameSource, renderer)) capture.FrameSource = null;
            if (world.Input.Source is WindowInput) world.Input.Source = null;
            renderer?.Dispose();
            compute?.Lose();
            drawQueue.Supported = instancingBefore;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Decides the scene's multisampling from the settings and the GL renderer and logs the choice once.</summary>
    private static MultisampleTarget? ChooseMultisampling(World world, RunSettings settings)
    {
        var gl = GlEntryPoints.TryGet();
        if (gl is null)
        {
            world.Log.Info("Multisampling: off (the GL functions of the window could not be loaded).");
            return null;
        }
        string rendererName = GlEntryPoints.RendererName(gl);
        var choice = MultisampleChoice.Decide(settings.Msaa, rendererName, MultisampleTarget.MaxSamples(gl));
        world.Log.Info($"Multisampling: {choice.Reason}.");
        return choice.Samples >= 2 ? new MultisampleTarget(gl, choice.Samples) : null;
    }

    /// <summary>The window size: the settings' size, portrait 450 × 800 by default.</summary>
    internal static (int Width, int Height) WindowSize(RunSettings settings) =>
        (Math.Max(1, settings.WindowWidth), Math.Max(1, settings.WindowHeight));

    private static RunResult Loop(World world, RunSettings settings, SceneRenderer renderer, WindowHabits habits, PauseOverlay overlay, StopRequest stop)
    {
        float? fixedDt = settings.FixedDt ?? (settings.ReplayPath is not null ? ReplayFrameTime : null);
        int frames = 0;
        double start = world.Time.Now;
        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        double frameStart = 0;
        bool quit = false;
        bool shotWritten = false;
        while (true)
        {
            if (settings.Frames is { } limit && frames >= limit) break;
            if (settings.Seconds is { } seconds && world.Time.Now - start >= seconds - 1e-9) break;
            if (world.HasQuit || Raylib.WindowShouldClose() || stop.Requested)
            {
                quit = true;
                break;
            }
            habits.BeforeFrame();

            float dt = fixedDt ?? MeasuredFrameTime();
            Raylib.BeginDrawing();
            habits.BeginDraw();
            world.RunFrame(dt);
            if (world.Paused) overlay.Draw(habits.Viewport);
            frames++;
            bool last = (settings.Frames is { } l && frames >= l)
                || (settings.Seconds is { } s && world.Time.Now - start >= s - 1e-9)
                || world.HasQuit || Raylib.WindowShouldClose() || stop.Requested;
            if (last && settings.ScreenshotPath is { } shot)
            {
                // The back buffer still holds this frame until it is shown.
                shotWritten = WriteScreenshot(world, renderer, shot);
            }
            habits.EndDraw();
            long presentStart = FrameProfiler.Now;
            Raylib.EndDrawing();
            world.Profiler?.AddSince(FramePhase.Present, presentStart);
            if (!settings.Profile)
            {
                double left = CappedFrameSeconds - (clock.Elapsed.TotalSeconds - frameStart);
                if (left > 0) Raylib.WaitTime(left);
            }

            double now = clock.Elapsed.TotalSeconds;
            frameStart = now;
            frameTimes.Add(now);
        }
        world.Profiler?.Flush();
        if (!shotWritten && settings.ScreenshotPath is { } path && frames > 0)
        {
            world.Log.Warning($"No frame was drawn after the last limit check; the screenshot '{path}' was not written.");
        }
        return new RunResult(frames, world.Time.Now, MedianFps(frameTimes), quit);
    }

    private static bool WriteScreenshot(World world, SceneRenderer renderer, string path)
    {
        if (!renderer.TryReadFrame(out int w, out int h, out var rgba))
        {
            world.Log.Error($"The frame could not be read back; the screenshot '{path}' was not written.");
            return false;
        }
        try
        {
            PngWriter.Write(path, w, h, rgba);
            world.Log.Info($"Screenshot written to {path} ({w}x{h}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Median frames per second from the end times of the frames; null with fewer than two frames.</summary>
    internal static double? MedianFps(IReadOnlyList<double> frameEndTimes)
    {
        if (frameEndTimes.Count < 2) return null;
        var deltas = new List<double>(frameEndTimes.Count - 1);
        for (int i = 1; i < frameEndTimes.Count; i++) deltas.Add(frameEndTimes[i] - frameEndTimes[i - 1]);
        deltas.Sort();
        double mid = deltas.Count % 2 == 1 ? deltas[deltas.Count / 2] : (deltas[deltas.Count / 2 - 1] + deltas[deltas.Count / 2]) * 0.5;
        return mid > 0 ? Math.Round(1.0 / mid, 1) : null;
    }

    private static float MeasuredFrameTime()
    {
        float dt = Raylib.GetFrameTime();
        return dt > 0f ? dt : 1f / 60f;
    }

    private static void FitToMonitor(RunSettings settings)
    {
        // Only the default size adapts: an explicit --window size is taken as asked.
        if (settings.WindowWidth != RunSettings.DefaultWindowWidth || settings.WindowHeight != RunSettings.DefaultWindowHeight) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0) return;
        int maxH = (int)(mh * 0.88f);
        if (settings.WindowHeight <= maxH) return;
        int h = maxH;
        int w = (int)MathF.Round(h * Screen.ReferenceWidth / (float)Screen.ReferenceHeight);
        Raylib.SetWindowSize(w, h);
    }

    private static string? FontPath(string file)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", file);
        if (File.Exists(shipped)) return shipped;
        var system = Path.Combine("/usr/share/fonts/truetype/dejavu", file);
        return File.Exists(system) ? system : null;
    }

    /// <summary>Turns the process being asked to stop into a normal end of the loop, for as long as it is held.</summary>
    private sealed class StopRequest : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = new();
        private volatile bool _requested;

        public StopRequest()
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
                }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException)
                {
                    // Where a signal cannot be caught the process simply ends as before.
                }
            }
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
            _registrations.Clear();
        }

        private void OnSignal(PosixSignalContext context)
        {
            // A second request while the first is still being honoured ends the process at once.
            if (_requested) return;
            context.Cancel = true;
            _requested = true;
        }
    }
}
