/*
 * Starts iterator routines on an ActionComponent and steps a TestWorld frame by frame to see when
 * they resume and how they end. StartRoutine runs the iterator up to its first wait before it
 * returns; later passes happen inside Step, once the yielded wait is over. The tests compare a log
 * written by the iterator with the expected entries, and read the handle's State to tell
 * completed, stopped and faulted routines apart. Stopping is tried by handle, from inside the
 * routine, and through deactivation or destruction of the owning object.
 */
using System.Collections;
using Engine.Core;
using Engine.Timing;
using TestSupport;

namespace Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Logs "start", then "after0", "after1" and so on as each wait is over, then "end". As an
    /// iterator it runs no code until it is first advanced, so an empty log means the routine was
    /// never entered. A single bare null argument would be taken as the array itself, not as one
    /// wait, which is why one-frame waits are passed as Wait.NextFrame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("start");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after{i}");
        }
        log.Add("end");
    }

    [Fact]
    public void FirstPassRunsInsideTheStartCall()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var c = w.Create<ActionComponent>("o");
        var h = c.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "start" }, log);
        // The routine is suspended at its first wait, and that counts as running.
        Assert.True(h.IsRunning);

        w.Step();
        Assert.Equal(new[] { "start", "after0" }, log);
        w.Step();
        // The pass that ends the last wait also runs to the end of the iterator, so two waits take
        // two frames, not three.
        Assert.Equal(new[] { "start", "after0", "after1", "end" }, log);
        Assert.Equal(RoutineState.Completed, h.State);
    }

    [Fact]
    public void RoutineWithoutWaitsCompletesInsideTheStartCall()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // With no waits the array is empty and nothing is yielded, so the handle comes back
        // already completed.
        var h = w.Create<ActionComponent>("o").StartRoutine(Steps(log));
        Assert.Equal(new[] { "start", "end" }, log);
        Assert.Equal(RoutineState.Completed, h.State);
    }

    /// <summary>
    /// With 0.45 s, frame 4 is at 0.4 s and too early, so frame 5 resumes it. A wait of 0 s still
    /// costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.45f, 0.1f, 5)]
    [InlineData(0f, 0.1f, 1)]
    public void WaitSecondsResumesInTheFirstFrameAtWhichTheGameTimeHasPassed(float seconds, float frame, int expectedFrames)
    {
        using var w = new TestWorld(frameTime: frame);
        var log = new List<string>();
        w.Create<ActionComponent>("o").StartRoutine(Steps(log, Wait.Seconds(seconds)));
        int frames = 0;
        // The limit of 100 frames turns a routine that never resumes into a failed assertion
        // instead of an endless loop.
        while (!log.Contains("end") && frames < 100)
        {
            w.Step();
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void WaitSecondsIsFrozenAtTimeScaleZero()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var log = new List<string>();
        w.Create<ActionComponent>("o").StartRoutine(Steps(log, Wait.Seconds(0.2f)));
        w.World.Time.TimeScale = 0f;
        // Fifty frames pass but game time does not move, so the whole 0.2 s is still to come: two
        // frames of 0.1 s.
        w.Step(50);
        Assert.DoesNotContain("end", log);

        w.World.Time.TimeScale = 1f;
        w.Step(2);
        Assert.Contains("end", log);
    }

    [Fact]
    public void FrameEndWaitResumesAfterDrawingOfTheSameFrame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        var c = obj.Add<ActionComponent>();
        RoutineHandle? h = null;
        c.Frame = () =>
        {
            log.Add("frame");
            // The handler runs each frame, but ??= starts the routine in the first one only.
            h ??= c.StartRoutine(Steps(log, Wait.FrameEnd, Wait.FrameEnd));
        };
        c.AfterFrame = () => log.Add("after");

        w.Step();
        // The first wait ends in the frame that began it, after AfterFrame. The second is yielded
        // during that late pass and must hold until the end of the next frame.
        Assert.Equal(new[] { "frame", "start", "after", "after0" }, log);
        w.Step();
        Assert.Equal(new[] { "frame", "start", "after", "after0", "frame", "after", "after1", "end" }, log);
    }

    [Fact]
    public void NestedRoutineRunsToItsEndBeforeTheOuterOneGoesOn()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var c = w.Create<ActionComponent>("o");

        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return null;
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Inner();
            log.Add("outer-end");
        }

        c.StartRoutine(Outer());
        // Starting the outer routine also runs the inner one up to its first wait, within the same
        // call.
        Assert.Equal(new[] { "outer-start", "inner-start" }, log);
        w.Step();
        // The outer routine goes on in the very frame in which the inner one ends, with no extra
        // frame between them.
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, log);
    }

    [Fact]
    public void YieldingAHandleWaitsForThatRoutine()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var log = new List<string>();
        var c = w.Create<ActionComponent>("o");
        // The inner routine logs to a list of its own, so log holds entries from Outer alone.
        var inner = c.StartRoutine(Steps(new List<string>(), Wait.Seconds(0.3f)));

        IEnumerator Outer()
        {
            yield return inner;
            log.Add("outer-end");
        }

        c.StartRoutine(Outer());
        // Two frames reach 0.2 s of the 0.3 s. Four frames pass before the second check, so Outer
        // may resume in the third or the fourth.
        w.Step(2);
        Assert.Empty(log);
        w.Step(2);
        Assert.Equal(new[] { "outer-end" }, log);
    }

    [Fact]
    public void StopByHandleEndsTheRoutineAndLeavesOthersRunning()
    {
        using var w = new TestWorld();
        var a = new List<string>();
        var b = new List<string>();
        var c = w.Create<ActionComponent>("o");
        var ha = c.StartRoutine(Steps(a, null, null));
        var hb = c.StartRoutine(Steps(b, null, null));

        c.StopRoutine(ha);
        w.Step(3);

        Assert.Equal(new[] { "start" }, a);
        Assert.Equal(RoutineState.Stopped, ha.State);
        Assert.Equal(RoutineState.Completed, hb.State);
        // Stopping a routine that has already stopped, or null, must do nothing and not throw.
        c.StopRoutine(ha);
        c.StopRoutine(null);
    }

    [Fact]
    public void RoutineMayStopItselfFromInsideItsPass()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var c = w.Create<ActionComponent>("o");
        RoutineHandle? self = null;

        IEnumerator Body()
        {
            // The first pass runs before StartRoutine has returned, while self is still null, so
            // the routine must wait once before using it.
            yield return null;
            log.Add("stopping");
            // Stop does not cut the iterator off: the code runs on to the next yield and is not
            // resumed after it. The state must stay Stopped even though this pass ends normally.
            self!.Stop();
            yield return null;
            log.Add("never");
        }

        self = c.StartRoutine(Body());
        w.Step(3);
        Assert.Equal(new[] { "stopping" }, log);
        Assert.Equal(RoutineState.Stopped, self.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivationOrDestructionOfTheOwnerStopsItsRoutines(bool destroy)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = w.Create("p");
        // The routine belongs to a child while the parent is destroyed or deactivated, so the
        // effect has to reach down the hierarchy.
        var c = w.Create<ActionComponent>("c", parent);
        var h = c.StartRoutine(Steps(log, null, null, null));

        if (destroy) w.World.Destroy(parent);
        else parent.SetActive(false);
        w.Step(3);

        Assert.Equal(new[] { "start" }, log);
        Assert.Equal(RoutineState.Stopped, h.State);
        if (!destroy)
        {
            // Reactivation must not revive a routine that was stopped by deactivation.
            parent.SetActive(true);
            w.Step(3);
            Assert.Equal(new[] { "start" }, log);
        }
    }

    [Fact]
    public void DisablingTheComponentDoesNotStopItsRoutines()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var c = w.Create<ActionComponent>("o");
        var h = c.StartRoutine(Steps(log, Wait.NextFrame));
        // Disabling affects the component and leaves its object active, which is why the routine
        // still completes; compare the deactivation test above.
        c.Enabled = false;
        w.Step();
        Assert.Equal(RoutineState.Completed, h.State);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnError()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        var c = obj.Add<ActionComponent>();
        obj.SetActive(false);
        // Refusal still returns a handle, already Stopped, and not even the first pass runs.
        var h = c.StartRoutine(Steps(log, Wait.NextFrame));
        Assert.Empty(log);
        Assert.Equal(RoutineState.Stopped, h.State);
        Assert.Single(w.Errors);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndFaulted()
    {
        using var w = new TestWorld();
        var c = w.Create<ActionComponent>("o");

        IEnumerator Body()
        {
            // The wait moves the throw out of the StartRoutine call and into Step, which must log
            // it and return normally.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var h = c.StartRoutine(Body());
        w.Step(2);
        Assert.Equal(RoutineState.Faulted, h.State);
        // Two frames were stepped, so a single error also shows that the faulted routine was not
        // run again.
        Assert.Contains("routine broke", Assert.Single(w.Errors).Message);
    }

    [Fact]
    public void RoutineOfAComponentDestroyedThisFrameDoesNotResume()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        var c = obj.Add<ActionComponent>();
        c.StartRoutine(Steps(log, Wait.NextFrame));
        // A second component on the same object destroys it in the frame in which the wait would
        // end, and the routine must lose its turn in that same frame.
        obj.Add<ActionComponent>().Frame = () => w.World.Destroy(obj);
        w.Step();
        Assert.Equal(new[] { "start" }, log);
    }
}
