/*
 * Steps a TestWorld with a chosen frame time and checks the clock and the handlers it drives. A
 * frame's real time is scaled and capped to give game time, and physics then catches up with that
 * time in fixed steps of 0.02 s. Handlers set on an ActionComponent count or log their calls,
 * which shows both the number of steps and their order within a frame. Most expected numbers
 * follow from dividing game time by 0.02.
 */
using Engine.Timing;
using TestSupport;

namespace Engine.Tests.Timing;

public class GameTimeTests
{
    /// <summary>
    /// The cap of 1/3 s applies after scaling: 0.2 at scale 2 gives 0.4 and is cut, while 0.1 at
    /// scale 2 stays 0.2. Negative and NaN frame times count as 0.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(0.5f, 1f, 1f / 3f)]
    [InlineData(0.1f, 2f, 0.2f)]
    [InlineData(0.2f, 2f, 1f / 3f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(-0.1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void FrameTimeIsScaledThenCapped(float real, float scale, float expected)
    {
        using var w = new TestWorld(frameTime: real);
        w.World.Time.TimeScale = scale;
        w.Step();
        Assert.Equal(expected, w.World.Time.DeltaTime, 6);
        Assert.Equal(expected, w.World.Time.Now, 6);
    }

    /// <summary>
    /// The rows expecting 50 all add up to one second of game time, and 1 / 0.02 = 50. The last row
    /// stays below one step, so nothing runs.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(1f / 3f, 3, 50)]
    [InlineData(2f, 3, 50)] // capped at 1/3 s: at most 16 or 17 steps a frame
    [InlineData(0.01f, 1, 0)]
    public void PhysicsStepsCatchUpWithGameTime(float frame, int frames, int expectedSteps)
    {
        using var w = new TestWorld(frameTime: 0f);
        int steps = 0;
        var c = w.Create<ActionComponent>("o");
        c.PhysicsStep = () =>
        {
            steps++;
            // Inside a physics step DeltaTime reads as the fixed step, whatever the frame time is.
            Assert.Equal(0.02f, c.Time.DeltaTime);
        };
        w.Step(); // a frame of no time, so that the component has started
        w.FrameTime = frame;
        w.Step(frames);
        Assert.Equal(expectedSteps, steps);
        // Physics time may not run ahead of game time, apart from rounding, and may lag by less
        // than one step.
        Assert.True(w.World.Time.FixedNow <= w.World.Time.Now + 1e-6);
        Assert.True(w.World.Time.Now - w.World.Time.FixedNow < 0.02);
    }

    [Fact]
    public void FirstFrameHandlerRunsBeforeTheFirstPhysicsStepOfTheFirstFrame()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var log = new List<string>();
        var c = w.Create<ActionComponent>("o");
        c.PhysicsStep = () => log.Add("physics");
        c.FirstFrame = () => log.Add("first");
        c.Frame = () => log.Add("frame");
        w.Step(2);
        // A frame of 0.1 s holds 0.1 / 0.02 = 5 steps; "first" appears once, in the first frame.
        Assert.Equal(
            new[] { "first", "physics", "physics", "physics", "physics", "physics", "frame",
                    "physics", "physics", "physics", "physics", "physics", "frame" },
            log);
    }

    [Theory]
    [InlineData(1f / 3f, 3)]
    [InlineData(0.1f, 10)]
    [InlineData(1f / 60f, 60)]
    public void AComponentCreatedWithTheSceneGetsEveryStepOfItsFirstFrame(float frame, int frames)
    {
        using var w = new TestWorld(frameTime: frame);
        int steps = 0;
        // No empty frame comes first here, unlike in the catch-up test. If the component missed
        // its first frame at 1/3 s, about 16 of the 50 steps would be lost.
        w.Create<ActionComponent>("o").PhysicsStep = () => steps++;
        w.Step(frames); // one second of play
        Assert.Equal(50, steps);
    }

    [Fact]
    public void AComponentCreatedByAPhysicsStepGetsTheLaterStepsOfThatFrame()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var log = new List<string>();
        var spawner = w.Create<ActionComponent>("spawner");
        int spawnerSteps = 0;
        spawner.PhysicsStep = () =>
        {
            // Spawns once, during step 2 of the 5 in this frame, which leaves steps 3 to 5 for the
            // new component.
            if (++spawnerSteps != 2) return;
            var late = w.Create<ActionComponent>("late");
            late.FirstFrame = () => log.Add($"late:first@{spawnerSteps}");
            late.PhysicsStep = () => log.Add($"late:physics@{spawnerSteps}");
        };
        w.Step();
        Assert.Equal(new[] { "late:first@2", "late:physics@3", "late:physics@4", "late:physics@5" }, log);
    }

    [Fact]
    public void NoPhysicsStepsWhileTimeIsFrozen()
    {
        using var w = new TestWorld();
        int steps = 0;
        w.Create<ActionComponent>("o").PhysicsStep = () => steps++;
        w.World.Time.TimeScale = 0f;
        w.Step(120);
        Assert.Equal(0, steps);
        // Frames are still counted while game time stands still.
        Assert.Equal(120, w.World.Time.FrameCount);
    }

    [Fact]
    public void FrameTimeInsidePerFrameHandlersIsTheFrameTime()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        // No frame time is negative, so a handler that never ran would fail the assertion.
        float seen = -1f;
        var c = w.Create<ActionComponent>("o");
        // Five physics steps run in this same frame, so DeltaTime must be back at 0.1 and not 0.02
        // by now.
        c.Frame = () => seen = c.Time.DeltaTime;
        w.Step();
        Assert.Equal(0.1f, seen, 6);
    }

    [Fact]
    public void SmoothedFrameTimeFollowsTheFrameTimeExponentially()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var t = w.World.Time;
        w.Step();
        // The first frame sets the value outright; it is not blended up from 0.
        Assert.Equal(0.1f, t.SmoothDeltaTime, 6);

        w.FrameTime = 0.2f;
        w.Step();
        // One frame covers a fifth of the gap: 0.1 + 0.2 * (0.2 - 0.1) = 0.12. After 60 more
        // frames the gap has shrunk to almost nothing.
        Assert.Equal(0.12f, t.SmoothDeltaTime, 5);
        w.Step(60);
        Assert.Equal(0.2f, t.SmoothDeltaTime, 4);
    }

    [Fact]
    public void NegativeTimeScaleReadsAsZero()
    {
        var t = new GameTime { TimeScale = -1f };
        Assert.Equal(0f, t.TimeScale);
    }
}
