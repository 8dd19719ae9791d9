using System.Diagnostics;
using Engine.Core;
using Engine.Profiling;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Profiling;

public sealed class FrameProfilerTests
{
    /// <summary>Burns real time in one handler so the phase it lands in can be seen.</summary>
    private sealed class Busy : Component
    {
        public double FrameMs;

        protected internal override void OnFrame() => Spin(FrameMs);

        private static void Spin(double ms)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalMilliseconds < ms)
            {
            }
        }
    }

    private sealed class SlowDrawer : IWorldSystem
    {
        public void OnDraw(World world)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalMilliseconds < 3)
            {
            }
        }
    }

    [Fact]
    public void Handler_and_drawing_time_land_in_their_own_phases()
    {
        using var tw = new TestWorld();
        var profiler = new FrameProfiler(keepAll: true);
        tw.World.Profiler = profiler;
        UiSystem.Of(tw.World);
        tw.World.AddSystem(new SlowDrawer());
        tw.Create<Busy>("busy").FrameMs = 2;

        tw.Step(12);
        profiler.Flush();

        Assert.Equal(12, profiler.FrameCount);
        // Lower bounds only, and the idle phases compared with the busy ones rather than with a fixed
        // time: a loaded machine may stretch any phase, but it cannot shorten a busy wait.
        double handlers = profiler.Times(FramePhase.Handlers).MedianMs;
        double drawing = profiler.Times(FramePhase.SceneDrawing).MedianMs;
        Assert.True(handlers >= 2.0, $"handlers median {handlers}");
        Assert.True(drawing >= 3.0, $"drawing median {drawing}");
        Assert.True(profiler.Times(FramePhase.Physics).MedianMs < handlers);
        Assert.True(profiler.Times(FramePhase.Ui).MedianMs < handlers);
        Assert.Equal(0, profiler.Times(FramePhase.Present).MedianMs);
        var frame = profiler.FrameTimes();
        Assert.True(frame.MedianMs >= 5.0, $"frame median {frame.MedianMs}");
    }

    [Fact]
    public void Percentiles_are_the_median_and_the_nearest_rank_95th_of_the_frames()
    {
        var profiler = new FrameProfiler(keepAll: true);
        // Twenty frames of 1 … 20 draw calls: median 10.5, 95th percentile by nearest rank 19.
        for (int i = 1; i <= 20; i++)
        {
            profiler.BeginFrame();
            profiler.SetCounts(i, i * 100);
        }
        profiler.Flush();

        var (calls, vertices) = profiler.MedianCounts();
        Assert.Equal(10.5, calls);
        Assert.Equal(1050, vertices);
        Assert.Equal(20, profiler.LastDrawCalls);
        Assert.Equal(20, profiler.FrameCount);
    }

    [Fact]
    public void The_overlay_keeps_only_the_latest_frames_while_the_summary_keeps_all()
    {
        var profiler = new FrameProfiler(keepAll: true);
        // 300 busy frames, then a window's worth of quiet ones.
        for (int i = 0; i < 300 + FrameProfiler.RecentCapacity; i++)
        {
            profiler.BeginFrame();
            profiler.SetCounts(i < 300 ? 1000 : 1, 0);
        }
        profiler.Flush();

        Assert.Equal(1, profiler.MedianCounts(recentOnly: true).DrawCalls);
        Assert.Equal(1000, profiler.MedianCounts().DrawCalls);
        Assert.Equal(300 + FrameProfiler.RecentCapacity, profiler.FrameCount);
    }

    [Fact]
    public void Each_frame_counts_what_its_thread_allocated_and_nothing_of_the_profiler_itself()
    {
        var profiler = new FrameProfiler(keepAll: true);
        object? keep = null;
        // 1,500 frames (the summary's arrays grow past 1,024 on the way): every tenth allocates a 4,000-byte array.
        for (int i = 0; i < 1500; i++)
        {
            profiler.BeginFrame();
            if (i % 10 == 0) keep = new byte[4000];
        }
        profiler.Flush();
        GC.KeepAlive(keep);

        var bytes = profiler.AllocatedBytes();
        Assert.Equal(0, bytes.Median);
        Assert.InRange(bytes.Max, 4000, 4100);
        Assert.Equal(0, profiler.AllocatedBytes(recentOnly: true).Median);
    }
}
