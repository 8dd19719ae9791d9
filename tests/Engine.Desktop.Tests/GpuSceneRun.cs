using Engine.Core;
using Engine.Platform;
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>Runs code inside a real window's frame, where the window's GL context and compute device are current.</summary>
internal static class GpuSceneRun
{
    /// <summary>Builds a scene with <paramref name="build"/>, runs it for <paramref name="frames"/> frames in a window and returns the world.</summary>
    public static TestWorld Run(Action<World> build, int frames, int width = 320, int height = 320, string? screenshot = null)
    {
        var tw = new TestWorld();
        tw.World.Scenes.Register("GpuTest", build);
        DesktopHost.RunForResult(tw.World, new RunSettings { Frames = frames, WindowWidth = width, WindowHeight = height, ScreenshotPath = screenshot, FixedDt = 1f / 60f }, "GpuTest");
        return tw;
    }

    /// <summary>A component that calls <see cref="Action"/> on its first frame.</summary>
    public sealed class OnFirstFrame : Component
    {
        public Action<World>? Action;
        private bool _done;

        protected override void OnFrame()
        {
            if (_done) return;
            _done = true;
            Action?.Invoke(World);
        }
    }

    /// <summary>Adds a component that runs <paramref name="action"/> in the first frame of the scene.</summary>
    public static void AtFirstFrame(World world, Action<World> action) => world.CreateObject("Probe").Add<OnFirstFrame>().Action = action;
}
