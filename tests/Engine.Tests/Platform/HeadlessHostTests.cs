/*
 * Runs worlds through HeadlessHost and checks when the run stops and what its result reports.
 * NewWorld registers a scene callback under the name "S" with console logging off, and the host
 * loads that scene by name before stepping. A run ends at its frame limit, its time limit or a
 * quit from the world, whichever comes first.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Platform;

public class HeadlessHostTests
{
    private static World NewWorld(Action<World> scene)
    {
        var world = new World(new WorldOptions { Log = new EngineLog { ConsoleEnabled = false } });
        world.Scenes.Register("S", scene);
        return world;
    }

    /// <summary>
    /// A time limit becomes frames by dividing by the step: 1 / 0.25 gives 4, and 0.5 / 0.1 gives
    /// 5, which beats the limit of 1000. In the last row 100 / 0.1 would be 1000 frames, so the
    /// limit of 2 wins.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, RunSettings.DefaultHeadlessFrames, 1f / 60f)]
    [InlineData(30, null, null, 30, 1f / 60f)]
    [InlineData(null, 1f, 0.25f, 4, 0.25f)]
    [InlineData(1000, 0.5f, 0.1f, 5, 0.1f)]
    [InlineData(2, 100f, 0.1f, 2, 0.1f)]
    public void Runs_fixed_length_frames_until_the_first_limit(int? frames, float? seconds, float? dt, int expectedFrames, float expectedDt)
    {
        using var world = NewWorld(_ => { });

        var result = HeadlessHost.Run(world, new RunSettings { Headless = true, Frames = frames, Seconds = seconds, FixedDt = dt }, "S");

        Assert.Equal(expectedFrames, result.Frames);
        Assert.Equal(expectedFrames, world.Time.FrameCount);
        Assert.Equal(expectedFrames * (double)expectedDt, result.GameTime, 4);
        Assert.False(result.QuitRequested);
        Assert.Null(result.MedianFps);
        Assert.False(world.HasQuit);
    }

    [Fact]
    public void Loads_the_scene_and_ends_early_when_the_world_quits()
    {
        int frames = 0;
        using var world = NewWorld(w =>
        {
            var c = w.CreateObject("quitter").Add<ActionComponent>();
            c.Frame = () =>
            {
                // The quit comes during the fifth frame, and that frame still counts, so the
                // result says 5 and not 4.
                if (++frames == 5) w.Quit();
            };
        });

        var result = HeadlessHost.Run(world, new RunSettings { Headless = true, Frames = 100 }, "S");

        Assert.Equal("S", world.ActiveSceneName);
        Assert.Equal(5, result.Frames);
        Assert.True(result.QuitRequested);
    }

    [Fact]
    public void Refuses_an_unknown_scene()
    {
        using var world = NewWorld(_ => { });
        Assert.Throws<ArgumentException>(() => HeadlessHost.Run(world, new RunSettings { Frames = 1 }, "Nowhere"));
    }
}
