/*
 * Runs whole worlds through DesktopHost in a real window and checks what is left once the loop has
 * ended. The first test starts from a saved full-screen placement and compares screen size, click
 * count, captured pixels and the placement written back. The second sends the process a
 * termination signal in the middle of a run and follows the analytics events through the shutdown.
 * Both block in RunForResult, so anything that must happen during the run is set up before it.
 */
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Desktop.Window;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>The window's habits in a real window under a (virtual) display.</summary>
[Collection("Window")]
public sealed class WindowHabitsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fh-habits-window-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The monitor can only be asked for while the window is open, so a component reads it in each
    /// frame and the test uses the last value after the run.
    /// </summary>
    private sealed class MonitorProbe : Component
    {
        public (int Width, int Height) Monitor;

        protected override void OnFrame()
        {
            int m = Raylib_cs.Raylib.GetCurrentMonitor();
            Monitor = (Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m));
        }
    }

    [WindowFact]
    public void A_run_saved_in_full_screen_comes_back_letterboxed_and_a_replayed_click_still_hits_its_button()
    {
        // The position lies far off any ordinary screen, so the run also has to pull it back.
        // DataDir below points to the same folder, which is how the host finds the file.
        new WindowPlacement(9000, 9000, 360, 640, Fullscreen: true).Save(Path.Combine(_dir, WindowPlacement.FileName));
        using var tw = new TestWorld();
        tw.World.Scenes.Register("Shown", w =>
        {
            PlaceholderScene.Build(w);
            w.CreateObject("Probe").Add<MonitorProbe>();
        });
        string shot = Path.Combine(_dir, "full.png");
        var script = ReplayScript.Parse("0.20 down 375 230\n0.30 up\n", "click.replay");
        tw.World.Input.Source = new ReplayInputSource(script, Screen.Of(tw.World));
        var settings = new RunSettings { Frames = 40, ScreenshotPath = shot, ReplayPath = "click.replay", DataDir = _dir };

        DesktopHost.RunForResult(tw.World, settings, "Shown");

        var monitor = tw.World.FindComponent<MonitorProbe>()!.Monitor;
        var area = Viewport.For(monitor.Width, monitor.Height, fullscreen: true);
        Assert.Equal((area.Width, area.Height), (Screen.Of(tw.World).Width, Screen.Of(tw.World).Height));
        Assert.Equal("1", tw.World.FindObject(PlaceholderScene.CounterName)!.Get<Text>()!.Value);
        var png = PngImage.Read(shot);
        Assert.Equal(monitor, (png.Width, png.Height));
        // A portrait monitor may have no bars to sample. On a 1600 by 1600 screen the area is 900
        // wide and starts at x = 350, so the bars are sampled at 175 and 1425.
        if (area.X > 0)
        {
            // The bars either side are black; the game's sky fills the top of the area.
            Assert.Equal(((byte)0, (byte)0, (byte)0), png.AtBottomLeft(area.X / 2, png.Height / 2));
            Assert.Equal(((byte)0, (byte)0, (byte)0), png.AtBottomLeft(png.Width - area.X / 2, png.Height / 2));
            Assert.NotEqual(((byte)0, (byte)0, (byte)0), png.AtBottomLeft(area.X + area.Width / 2, png.Height - 4));
        }
        // The run goes on in full screen next time; the windowed size and the position pulled back on screen are kept.
        var saved = WindowPlacement.Load(Path.Combine(_dir, WindowPlacement.FileName))!;
        Assert.True(saved.Fullscreen);
        // The size must still be the windowed one, not the monitor's, or leaving full screen later
        // would give a window of the wrong size.
        Assert.Equal((360, 640), (saved.Width, saved.Height));
        Assert.InRange(saved.X, 0, monitor.Width);
    }

    [WindowFact]
    public void Being_asked_to_stop_ends_the_loop_normally_so_the_game_still_writes_its_finished_event()
    {
        if (!OperatingSystem.IsLinux()) return;
        var tw = new TestWorld();
        var analytics = new AnalyticsLog(null);
        tw.World.SetService(analytics);
        GameScenes.Register(tw.World);
        // Sends SIGTERM (15) to this very process after two seconds, from a timer thread because
        // the test thread is inside the loop. Unless the host handles the signal, its default
        // action ends the whole test run.
        using var signal = new Timer(_ => kill(getpid(), 15), null, 2000, Timeout.Infinite);

        var result = DesktopHost.RunForResult(tw.World, new RunSettings { Seconds = 120f, WindowWidth = 225, WindowHeight = 400 }, GameScenes.DefaultScene);

        Assert.True(result.QuitRequested);
        // The run was allowed 120 seconds, so stopping below 60 shows that the signal ended it and
        // not the time limit.
        Assert.True(tw.World.Time.Now < 60);
        Assert.DoesNotContain(analytics.Lines, l => l.Contains(AnalyticsLog.GameFinishedEvent));
        // What the app does once the loop has ended.
        GameScenes.EndRun(tw.World);
        // Disposed by hand before the last checks, so that a second finished event written during
        // disposal would be caught too.
        tw.Dispose();
        Assert.Single(analytics.Lines, l => l.Contains(AnalyticsLog.GameFinishedEvent));
        Assert.Single(analytics.Lines, l => l.Contains(AnalyticsLog.GameStartedEvent));
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    [DllImport("libc")]
    private static extern int getpid();
}
